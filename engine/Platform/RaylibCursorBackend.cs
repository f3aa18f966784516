using Raylib_cs;

namespace Morvane.Engine.Platform;

/// <summary>
/// The cursor of the Raylib window. Locking uses Raylib's disabled cursor (hidden, centred, relative motion);
/// Raylib cannot confine a visible cursor, so Confined behaves as None.
/// </summary>
public sealed class RaylibCursorBackend : ICursorBackend
{
    private bool _locked;

    public void Apply(bool visible, CursorLockMode lockState)
    {
        if (!Raylib.IsWindowReady()) return;
        bool lockNow = lockState == CursorLockMode.Locked;
        if (lockNow)
        {
            if (!_locked) Raylib.DisableCursor();
            _locked = true;
            return;
        }
        if (_locked)
        {
            Raylib.EnableCursor();
            _locked = false;
        }
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }
}
