using Morvane.Engine;

namespace Morvane.Framework;

/// <summary>
/// The long-lived window manager: builds each scene's windows from its configuration, shows and hides windows
/// by type, creates on demand the windows whose template is only registered by path, and forgets destroyed ones.
/// Its windows live under its canvases and survive scene loads.
/// </summary>
public sealed class MenuManager : Component
{
    private const string _MENU_MANAGER_TEMPLATE_PATH = "Templates/[MenuManager]";
    private const string _WINDOWS_TEMPLATE_PATH = "Templates/Menu/Windows/";

    /// <summary>The canvases of the template; set in the template.</summary>
    public MenuCanvas[] _menuCanvas = Array.Empty<MenuCanvas>();

    private Dictionary<Type, IWindow> _windows = null!;
    private Dictionary<Type, string> _templates = null!;
    private Action<IWindow> _hiddenHandler = null!;
    private Action<IWindow> _destroyedHandler = null!;

    /// <summary>Resource path of the manager's own template.</summary>
    public static string TemplatePath => _MENU_MANAGER_TEMPLATE_PATH;

    /// <summary>Folder of the window templates: a window template is registered at this path plus its object name.</summary>
    public static string WindowsTemplatePath => _WINDOWS_TEMPLATE_PATH;

    /// <summary>Every created window, one per type.</summary>
    public IReadOnlyCollection<IWindow> Windows => _windows.Values;

    protected override void Awake()
    {
        // Made per instance: a field initialiser would be shared with the template it was cloned from.
        _windows = new Dictionary<Type, IWindow>();
        _templates = new Dictionary<Type, string>();
        _hiddenHandler = HandleWindowHidden;
        _destroyedHandler = HandleWindowDestroyed;
    }

    /// <summary>Creates the manager from its template, named like it and kept across scene loads.</summary>
    public static MenuManager CreateInstance()
    {
        var template = Resources.Load<SceneObject>(_MENU_MANAGER_TEMPLATE_PATH)
            ?? throw new InvalidOperationException($"The template '{_MENU_MANAGER_TEMPLATE_PATH}' is missing.");
        if (template.GetComponent<MenuManager>() is null)
            throw new InvalidOperationException($"The template '{_MENU_MANAGER_TEMPLATE_PATH}' has no MenuManager at its root.");
        var instance = SceneObject.Instantiate(template);
        instance.Name = template.Name;
        KeepAcrossLoads(instance);
        return instance.GetComponent<MenuManager>()!;
    }

    /// <summary>Replaces the window set with the one a scene's configuration lists.</summary>
    public void CreateMenu(ISceneConfig config)
    {
        var templates = config.WindowTemplates;
        var existing = new List<IWindow>(_windows.Values);
        // A template window hidden this frame is already gone; it does not count as existing.
        existing.RemoveAll(static w => IsGone(w));
        foreach (var window in _windows.Values.ToArray())
            if (IsGone(window)) Forget(window);
        foreach (var window in existing)
        {
            if (templates.ContainsWindow(window))
            {
                window.Setup();
                continue;
            }
            _windows.Remove(window.GetType());
            Destroy(window.SceneObject);
        }
        foreach (var template in templates)
        {
            if (template is null) continue;
            if (template.WindowState == WindowState.Template)
            {
                _templates[template.GetType()] = _WINDOWS_TEMPLATE_PATH + template.SceneObject.Name;
                continue;
            }
            if (!existing.ContainsWindow(template)) CreateWindow(template);
        }
    }

    /// <summary>Activates the window, then subscribes it and sets it up.</summary>
    public IWindow ShowWindow(IWindow window)
    {
        window.SceneObject.SetActive(true);
        Subscribe(window);
        window.Setup();
        return window;
    }

    /// <summary>Shows the window of type T, creating it from its registered template when there is none yet.</summary>
    public T? ShowWindow<T>() where T : class, IWindow
    {
        IWindow? window = null;
        if (_windows.TryGetValue(typeof(T), out var existing))
        {
            // A template window hidden earlier this frame is already destroyed: make a new one.
            if (IsGone(existing)) _windows.Remove(typeof(T));
            else
            {
                if (!existing.IsActive) existing.Show().RunAsync();
                window = existing;
            }
        }
        if (window is null)
        {
            if (!_templates.TryGetValue(typeof(T), out var path) || string.IsNullOrEmpty(path))
            {
                Log.PrintError("Couldn't find window of type " + typeof(T).Name + " for opening");
                return null;
            }
            var template = Resources.Load<SceneObject>(path)?.GetComponent<IWindow>();
            if (template is null)
            {
                Log.PrintError($"[MenuManager] The template '{path}' of {typeof(T).Name} is missing or has no window component.");
                return null;
            }
            window = CreateWindow(template);
        }
        Subscribe(window);
        window.Setup();
        return (T)window;
    }

    /// <summary>Hides the window of type T (a template window is destroyed) and unsubscribes it; null when there is none.</summary>
    public T? HideWindow<T>() where T : class, IWindow
    {
        if (!_windows.TryGetValue(typeof(T), out var window) || IsGone(window)) return null;
        window.Hide().RunAsync();
        window.Unsubscribe();
        return (T)window;
    }

    private IWindow CreateWindow(IWindow template)
    {
        var templateObject = template.SceneObject;
        bool wasActive = templateObject.ActiveSelf;
        // The copy starts inactive, so it does not wake before it knows its manager.
        templateObject.SetActive(false);
        try
        {
            var parent = FindCanvas(template.MenuCanvasType);
            var copy = SceneObject.Instantiate(templateObject, parent?.Transform);
            copy.Name = templateObject.Name;
            var window = copy.GetComponent<IWindow>()!;
            window.Initialize(this);
            if (window.WindowState != WindowState.Hide) ShowWindow(window);
            _windows[window.GetType()] = window;
            window.HiddenEvent -= _hiddenHandler;
            window.HiddenEvent += _hiddenHandler;
            window.DestroyedEvent -= _destroyedHandler;
            window.DestroyedEvent += _destroyedHandler;
            return window;
        }
        finally
        {
            templateObject.SetActive(wasActive);
        }
    }

    private MenuCanvas? FindCanvas(MenuCanvasType type)
    {
        foreach (var canvas in _menuCanvas)
            if (canvas && canvas.Type == type) return canvas;
        return null;
    }

    // Re-wiring rather than wiring again: a second show of a shown window must not add its handlers twice.
    private static void Subscribe(IWindow window)
    {
        if (window.IsSubscribed) window.Unsubscribe();
        window.Subscribe();
    }

    private void HandleWindowHidden(IWindow window) => window.Unsubscribe();

    private void HandleWindowDestroyed(IWindow window)
    {
        window.Unsubscribe();
        window.HiddenEvent -= _hiddenHandler;
        window.DestroyedEvent -= _destroyedHandler;
        if (window.WindowState == WindowState.Template) Forget(window);
    }

    // Only the entry of this very window: a replacement made in the same frame stays.
    private void Forget(IWindow window)
    {
        var type = window.GetType();
        if (_windows.TryGetValue(type, out var current) && ReferenceEquals(current, window)) _windows.Remove(type);
    }

    private static bool IsGone(IWindow window) => window is EngineObject o && !o;
}
