using Morvane.Engine;

namespace Morvane.Framework;

/// <summary>
/// A screen or dialog: the view component of a window, with its model and controller. The manager calls, in
/// order: <see cref="Initialize"/> before it wakes, then on every show <see cref="Subscribe"/> and <see cref="Setup"/>,
/// and on every hide <see cref="Unsubscribe"/>. Concrete windows override those three and call the base first.
/// </summary>
public abstract class Window<T> : View<T>, IWindow where T : Model, new()
{
    public MenuCanvasType _menuCanvasType;
    public WindowState _windowState;

    private MenuManager? _menuManager;

    /// <summary>Input gate: button handlers act only while it is on.</summary>
    protected bool _isInput;

    private bool _isSubscribed;

    public event Action<IWindow>? HiddenEvent;
    public event Action<IWindow>? DestroyedEvent;

    public virtual MenuManager? MenuManager => _menuManager;
    public virtual MenuCanvasType MenuCanvasType => _menuCanvasType;
    public virtual WindowState WindowState => _windowState;
    public virtual bool IsActive => SceneObject.ActiveSelf;
    public bool IsSubscribed => _isSubscribed;

    protected override void Awake()
    {
        base.Awake();
        Controller?.Initialize(_menuManager);
    }

    /// <summary>Shows at once; completes one frame later.</summary>
    public virtual async Task<IWindow> Show()
    {
        ShowInstantly();
        await Runtime.Current.MainThread.NextFrame();
        return this;
    }

    /// <summary>Hides at once; completes one frame later.</summary>
    public virtual async Task<IWindow> Hide()
    {
        HideInstantly();
        await Runtime.Current.MainThread.NextFrame();
        return this;
    }

    public virtual void Initialize(MenuManager menuManager) => _menuManager = menuManager;

    public virtual void Setup() => Controller?.Setup();

    public virtual void Subscribe()
    {
        _isSubscribed = true;
        Controller?.Subscribe();
    }

    public virtual void Unsubscribe()
    {
        _isSubscribed = false;
        Controller?.Unsubscribe();
    }

    /// <summary>Activates the window and draws it above the other windows of its canvas.</summary>
    public IWindow ShowInstantly()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        return this;
    }

    /// <summary>Destroys a template window (at the end of the frame), deactivates any other, then reports it hidden.</summary>
    public IWindow HideInstantly()
    {
        if (_windowState == WindowState.Template) Destroy(SceneObject);
        else SceneObject.SetActive(false);
        OnHide();
        return this;
    }

    protected virtual void OnHide() => HiddenEvent?.Invoke(this);

    protected override void OnDestroy() => DestroyedEvent?.Invoke(this);
}

/// <summary>A window without a controller.</summary>
public abstract class Window : Window<Model>
{
    protected override Controller<Model>? CreateController() => null;
}
