/*
 * Runs the window manager on a headless runtime and records, in order, the calls that the
 * framework makes on windows and their controllers. WindowBed registers the templates, creates the
 * manager and binds it; a test then drives the manager and reads the record through TakeCalls. The
 * windows and controllers append to one static list, and the injector's objects and the resource
 * registrations are reached statically too. Beds must therefore be used one at a time and
 * disposed, or the calls of two tests would mix.
 */
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Framework.Tests.Windows;

internal sealed class ClickModel : Model
{
    public readonly ObservableEvent ClickEvent = new();
}

internal sealed class RecordingController : Controller<ClickModel>
{
    private readonly string _name;
    public RecordingController(string name) => _name = name;
    /// <summary>
    /// The entry follows the base call, so a base call that throws leaves no entry.
    /// </summary>
    public override void Initialize(MenuManager? menuManager) { base.Initialize(menuManager); RecordingWindow.Calls.Add(_name + ".ctrl.Initialize"); }
    public override void Subscribe() => RecordingWindow.Calls.Add(_name + ".ctrl.Subscribe");
    public override void Unsubscribe() => RecordingWindow.Calls.Add(_name + ".ctrl.Unsubscribe");
    public override void Setup() => RecordingWindow.Calls.Add(_name + ".ctrl.Setup");
}

/// <summary>A window that writes down every call the framework makes on it and counts clicks of its one button.</summary>
internal abstract class RecordingWindow : Window<ClickModel>
{
    /// <summary>
    /// Windows and controllers are created by the framework and get no reference to the bed, so
    /// they write to a static list. Sharing it also puts the calls of different objects in one
    /// comparable order.
    /// </summary>
    public static readonly List<string> Calls = new();
    public int Clicks;

    /// <summary>
    /// GetType gives the concrete class, so code inherited by ShownWindow writes
    /// "ShownWindow.Awake", not the name of this base.
    /// </summary>
    private string N => GetType().Name;

    protected override Controller<ClickModel>? CreateController() => new RecordingController(N);

    protected override void Awake()
    {
        // Written before base.Awake, so whatever the base call sets off is listed after it. The
        // tests expect Awake ahead of the controller's Initialize.
        Calls.Add(N + ".Awake");
        base.Awake();
    }

    public override void Initialize(MenuManager menuManager)
    {
        Calls.Add(N + ".Initialize");
        base.Initialize(menuManager);
    }

    public override void Subscribe()
    {
        // Base goes first because the tests expect the controller's Subscribe ahead of the
        // window's. Model must exist by now, as the next statement uses it unchecked.
        base.Subscribe();
        Model.ClickEvent.RequestedEvent += HandleClick;
        Calls.Add(N + ".Subscribe");
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        // Model can be null here, unlike in Subscribe. Removing a handler that is not attached
        // changes nothing, so repeated Unsubscribe calls do no harm.
        if (Model is not null) Model.ClickEvent.RequestedEvent -= HandleClick;
        Calls.Add(N + ".Unsubscribe");
    }

    public override void Setup()
    {
        base.Setup();
        Calls.Add(N + ".Setup");
    }

    private void HandleClick() => Clicks++;
}

internal sealed class ShownWindow : RecordingWindow { }
internal sealed class HiddenWindow : RecordingWindow { }
internal sealed class TemplateWindow : RecordingWindow { }
internal sealed class OtherWindow : RecordingWindow { }

internal sealed class FailingWindow : RecordingWindow
{
    /// <summary>
    /// Replaces the recording Setup without calling it, so the exception goes to the framework and
    /// no Setup entry of this window is written.
    /// </summary>
    public override void Setup() => throw new InvalidOperationException("the window could not set itself up");
}

/// <summary>A runtime with a window manager made from a four-canvas template, and window templates by type.</summary>
internal sealed class WindowBed : IDisposable
{
    public readonly Runtime Rt;
    public readonly LogCapture Log = new();
    public readonly MenuManager Manager;

    public WindowBed()
    {
        Rt = new Runtime();
        Rt.Graphics = new NullGraphics { Width = 1280, Height = 720 };
        // Static state outlives a bed, so both collections are emptied before the new manager can
        // add to them.
        Injector.GetObjects().Clear();
        RecordingWindow.Calls.Clear();
        // Templates are registered as factories, ahead of the manager's creation, so that they can
        // be found once it asks for them.
        Resources.Register(MenuManager.TemplatePath, BuildManagerTemplate);
        Register<ShownWindow>(WindowState.Show);
        Register<HiddenWindow>(WindowState.Hide);
        Register<TemplateWindow>(WindowState.Template);
        Register<OtherWindow>(WindowState.Show);
        Register<FailingWindow>(WindowState.Show);
        Manager = MenuManager.CreateInstance();
        Injector.Bind(Manager);
    }

    public static SceneObject BuildManagerTemplate()
    {
        var root = SceneObject.CreateTemplate("[MenuManager]");
        var manager = root.AddComponent<MenuManager>();
        var types = new[] { MenuCanvasType.CanvasScreen, MenuCanvasType.CanvasUnder, MenuCanvasType.CanvasWindow, MenuCanvasType.CanvasOver };
        // ToArray runs the lambda once per type. A lazy query would build four more canvases at
        // each enumeration.
        manager._menuCanvas = types.Select(t =>
        {
            var c = UIBuild.Canvas(t.ToString(), (int)t, root.Transform);
            var mc = c.SceneObject.AddComponent<MenuCanvas>();
            mc._type = t;
            return mc;
        }).ToArray();
        return root;
    }

    private static void Register<T>(WindowState state) where T : RecordingWindow, new()
    {
        // The key is the path plus the type name, the same key that Template builds; the two must
        // change together.
        Resources.Register(MenuManager.WindowsTemplatePath + typeof(T).Name, () =>
        {
            var root = SceneObject.CreateTemplate(typeof(T).Name);
            UIRect.Of(root);
            var w = root.AddComponent<T>();
            w._windowState = state;
            w._menuCanvasType = MenuCanvasType.CanvasWindow;
            return root;
        });
    }

    public static SceneObject Template<T>() where T : RecordingWindow
        => Resources.Load<SceneObject>(MenuManager.WindowsTemplatePath + typeof(T).Name)!;

    public static SceneConfig Config(int scene, params SceneObject?[] templates) => new(scene, templates);

    public T? Find<T>() where T : class, IWindow => Manager.Windows.OfType<T>().FirstOrDefault();

    /// <summary>
    /// First throws if no canvas has this type.
    /// </summary>
    public Transform WindowCanvas => Manager._menuCanvas.First(c => c.Type == MenuCanvasType.CanvasWindow).Transform;

    public void Frame() => Rt.Tick(1f / 60f);

    public List<string> TakeCalls()
    {
        // The copy is taken before clearing, so the result stays fixed and the next call returns
        // only newer entries.
        var copy = new List<string>(RecordingWindow.Calls);
        RecordingWindow.Calls.Clear();
        return copy;
    }

    public void Dispose()
    {
        // The log capture is released last, so it is still listening while the runtime is torn
        // down.
        Rt.Dispose();
        Injector.GetObjects().Clear();
        Log.Dispose();
    }
}
