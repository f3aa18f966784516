namespace Morvane.Engine;

/// <summary>
/// Process-level services: frame rate, quitting, and the pause/focus/quit notifications the host raises.
/// (Platform services such as the system language and opening links sit beside it in Platform/.)
/// </summary>
public static partial class Application
{
    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate
    {
        get => Runtime.Current.TargetFrameRate;
        set => Runtime.Current.TargetFrameRate = value;
    }

    public static bool IsHeadless => Runtime.Current.IsHeadless;

    /// <summary>Raised with true when the application is paused (minimised), false when it resumes.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised with true when the window gains focus, false when it loses it.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised once, before the application quits.</summary>
    public static event Action? Quitting;

    public static void Quit(int exitCode = 0) => Runtime.Current.RequestQuit(exitCode);

    public static void RaisePauseChanged(bool paused) => PauseChanged?.Invoke(paused);
    public static void RaiseFocusChanged(bool focused) => FocusChanged?.Invoke(focused);
    public static void RaiseQuitting() => Quitting?.Invoke();

    /// <summary>Drops every subscriber (a new run in the same process).</summary>
    public static void ResetEvents()
    {
        PauseChanged = null;
        FocusChanged = null;
        Quitting = null;
    }
}
