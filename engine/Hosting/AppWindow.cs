namespace Morvane.Engine;

/// <summary>What switches the real window between a normal window and borderless fullscreen.</summary>
public interface IWindowBackend
{
    bool IsFullscreen { get; }

    /// <summary>Borderless fullscreen on the monitor the window is on, or back to the window it was.</summary>
    void SetFullscreen(bool fullscreen);
}

/// <summary>
/// The game window as the game sees it: fullscreen on and off (F11 and Alt+Enter go through here) and a
/// notification when it changes. Without a window (headless runs, tests) the state is only remembered.
/// </summary>
public static class AppWindow
{
    private static IWindowBackend? _backend;
    private static bool _fullscreen;

    /// <summary>Raised with the new state after every change.</summary>
    public static event Action<bool>? FullscreenChanged;

    /// <summary>The desktop host sets its window here while it is open.</summary>
    public static IWindowBackend? Backend
    {
        get => _backend;
        set => _backend = value;
    }

    public static bool IsFullscreen => _backend?.IsFullscreen ?? _fullscreen;

    /// <summary>Frames the window has been switched in (or resized by the host); input sources settle after it.</summary>
    public static int Changes { get; private set; }

    public static void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        if (_backend is not null) _backend.SetFullscreen(fullscreen);
        _fullscreen = fullscreen;
        Changes++;
        EngineLog.Info(fullscreen ? "[AppWindow] Fullscreen." : "[AppWindow] Windowed.");
        FullscreenChanged?.Invoke(IsFullscreen);
    }

    public static void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    /// <summary>The host resized the window (the player dragged its border, or the desktop did).</summary>
    public static void NoteResized() => Changes++;

    /// <summary>A new run in the same process: no subscribers, and without a window, windowed again.</summary>
    public static void ResetEvents()
    {
        FullscreenChanged = null;
        if (_backend is null) _fullscreen = false;
    }
}
