namespace Morvane.Engine.Platform;

public enum CursorLockMode
{
    /// <summary>The cursor moves freely.</summary>
    None,
    /// <summary>The cursor is held in the window's centre and hidden; only mouse motion is reported (first-person look).</summary>
    Locked,
    /// <summary>The cursor stays within the window (where the back-end cannot confine it, it moves freely).</summary>
    Confined,
}

/// <summary>What shows, hides and locks the mouse cursor: the desktop window, or nothing at all.</summary>
public interface ICursorBackend
{
    void Apply(bool visible, CursorLockMode lockState);
}

/// <summary>No window: the state is only remembered.</summary>
public sealed class NullCursorBackend : ICursorBackend
{
    public static readonly NullCursorBackend Instance = new();

    public void Apply(bool visible, CursorLockMode lockState) { }
}

/// <summary>The mouse cursor: whether it shows and whether it is locked to the window.</summary>
public static class Cursor
{
    private static ICursorBackend _backend = NullCursorBackend.Instance;
    private static bool _visible = true;
    private static CursorLockMode _lockState;

    /// <summary>The desktop host sets its window's back-end; the current state is applied to it at once.</summary>
    public static ICursorBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? NullCursorBackend.Instance;
            _backend.Apply(_visible, _lockState);
        }
    }

    public static bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            _backend.Apply(_visible, _lockState);
        }
    }

    public static CursorLockMode LockState
    {
        get => _lockState;
        set
        {
            if (_lockState == value) return;
            _lockState = value;
            _backend.Apply(_visible, _lockState);
        }
    }

    /// <summary>Back to a visible, free cursor on the null back-end (a new run in the same process).</summary>
    public static void Reset()
    {
        _backend = NullCursorBackend.Instance;
        _visible = true;
        _lockState = CursorLockMode.None;
    }
}
