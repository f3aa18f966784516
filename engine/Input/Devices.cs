using System.Numerics;

namespace Morvane.Engine.Input;

/// <summary>Keys held, pressed this frame and released this frame.</summary>
public sealed class Keyboard
{
    private readonly bool[] _now = new bool[(int)Key.Count];
    private readonly bool[] _before = new bool[(int)Key.Count];
    private readonly bool[] _suppressed = new bool[(int)Key.Count];

    /// <summary>The keyboard of the current runtime.</summary>
    public static Keyboard Current => InputModule.Current.Keyboard;

    public bool IsHeld(Key key) => _now[(int)key];
    public bool WasPressedThisFrame(Key key) => _now[(int)key] && !_before[(int)key];
    public bool WasReleasedThisFrame(Key key) => !_now[(int)key] && _before[(int)key];

    public bool IsHeld(string name) => KeyNames.TryParse(name, out var k) && IsHeld(k);
    public bool WasPressedThisFrame(string name) => KeyNames.TryParse(name, out var k) && WasPressedThisFrame(k);
    public bool WasReleasedThisFrame(string name) => KeyNames.TryParse(name, out var k) && WasReleasedThisFrame(k);

    public bool AnyKeyHeld
    {
        get
        {
            for (int i = 1; i < _now.Length; i++) if (_now[i]) return true;
            return false;
        }
    }

    /// <summary>
    /// Hides a key that is down now until it is let go (the Enter of Alt+Enter, say), so the one press is not
    /// read twice, once as the shortcut and once as itself.
    /// </summary>
    public void SuppressUntilReleased(Key key)
    {
        if (key > Key.None && key < Key.Count) _suppressed[(int)key] = true;
    }

    internal void Update(bool[] raw)
    {
        Array.Copy(_now, _before, _now.Length);
        Array.Copy(raw, _now, _now.Length);
        _now[0] = false;
        for (int i = 1; i < _now.Length; i++)
        {
            if (!_suppressed[i]) continue;
            if (_now[i]) _now[i] = false;
            else _suppressed[i] = false;
        }
    }
}

/// <summary>
/// Cursor position in window pixels (Y down), motion with Y up (for looking), buttons and wheel.
/// </summary>
public sealed class Mouse
{
    private readonly bool[] _now = new bool[3];
    private readonly bool[] _before = new bool[3];
    private bool _suppressButtons;
    private bool _locked;
    private bool _dropNextDelta;

    public static Mouse Current => InputModule.Current.Mouse;

    public Vector2 Position { get; private set; }

    /// <summary>Motion this frame in window pixels with Y up: moving the mouse up gives a positive Y.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Wheel steps this frame (positive away from the user).</summary>
    public float Scroll { get; private set; }

    /// <summary>Hides the cursor and keeps it in the window for mouse look. The first motion after locking is dropped, since the warp to the centre is not the player's.</summary>
    public bool CursorLocked
    {
        get => _locked;
        set
        {
            if (value && !_locked) _dropNextDelta = true;
            _locked = value;
        }
    }

    public bool CursorVisible { get; set; } = true;

    public bool IsHeld(MouseButton b) => _now[(int)b];
    public bool WasPressedThisFrame(MouseButton b) => _now[(int)b] && !_before[(int)b];
    public bool WasReleasedThisFrame(MouseButton b) => !_now[(int)b] && _before[(int)b];

    /// <summary>Hides the buttons held now until all are let go (the click that gave the window its focus back).</summary>
    public void SuppressButtonsUntilReleased() => _suppressButtons = true;

    public bool LeftButton => _now[0];
    public bool RightButton => _now[1];
    public bool MiddleButton => _now[2];

    internal void Update(RawInput raw, bool idle)
    {
        Array.Copy(_now, _before, 3);
        Position = raw.MousePosition;
        if (idle)
        {
            Array.Clear(_now);
            Delta = Vector2.Zero;
            Scroll = 0f;
            return;
        }
        Array.Copy(raw.MouseButtons, _now, 3);
        if (_suppressButtons)
        {
            if (_now[0] || _now[1] || _now[2]) Array.Clear(_now);
            else _suppressButtons = false;
        }
        var d = new Vector2(raw.MouseMotion.X, -raw.MouseMotion.Y);
        if (_dropNextDelta && d != Vector2.Zero)
        {
            d = Vector2.Zero;
            _dropNextDelta = false;
        }
        Delta = d;
        Scroll = raw.Wheel;
    }
}

public enum TouchPhase { None, Began, Moved, Stationary, Ended }

/// <summary>One finger: its id, window position (Y down), motion this frame (Y up) and phase.</summary>
public struct Touch
{
    public int Id;
    public Vector2 Position;
    public Vector2 StartPosition;
    public Vector2 Delta;
    public TouchPhase Phase;

    /// <summary>Down this frame or earlier and not yet lifted.</summary>
    public readonly bool IsPressed => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}

/// <summary>
/// Fingers on the screen. Each finger keeps its slot (touch0, touch1, …) from touching down until it lifts;
/// a lifted finger is reported once with phase Ended.
/// </summary>
public sealed class Touchscreen
{
    private readonly Touch[] _slots = new Touch[RawInput.MAX_TOUCHES];
    private int _primary = -1;

    public static Touchscreen Current => InputModule.Current.Touchscreen;

    public int SlotCount => _slots.Length;

    /// <summary>The finger in slot <paramref name="slot"/> (phase None when the slot is empty).</summary>
    public Touch GetSlot(int slot) => slot >= 0 && slot < _slots.Length ? _slots[slot] : default;

    /// <summary>Fingers down now (not counting ones that lifted this frame).</summary>
    public int TouchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slots.Length; i++) if (_slots[i].IsPressed) n++;
            return n;
        }
    }

    /// <summary>The first finger that went down and is still down (or lifted this frame).</summary>
    public Touch PrimaryTouch => _primary >= 0 ? _slots[_primary] : default;

    /// <summary>Finds a finger by id among the slots.</summary>
    public bool TryGetTouch(int id, out Touch touch)
    {
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].Phase != TouchPhase.None && _slots[i].Id == id) { touch = _slots[i]; return true; }
        touch = default;
        return false;
    }

    internal void Update(RawTouch[] raw, int rawCount, bool mouseFinger, Vector2 mousePosition)
    {
        // Slots that ended last frame are free now.
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].Phase == TouchPhase.Ended) _slots[i] = default;

        for (int i = 0; i < _slots.Length; i++)
        {
            ref var s = ref _slots[i];
            if (s.Phase == TouchPhase.None) continue;
            if (FindRaw(raw, rawCount, s.Id, mouseFinger, mousePosition, out var pos))
            {
                var d = pos - s.Position;
                s.Delta = new Vector2(d.X, -d.Y);
                s.Position = pos;
                s.Phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                s.Delta = Vector2.Zero;
                s.Phase = TouchPhase.Ended;
            }
        }

        for (int r = 0; r < rawCount; r++)
            if (raw[r].Active) Begin(raw[r].Id, raw[r].Position);
        if (mouseFinger) Begin(0, mousePosition);

        // The primary finger stays primary until it lifts (and is reported once as ended).
        if (_primary >= 0 && _slots[_primary].Phase == TouchPhase.None) _primary = -1;
        if (_primary < 0) _primary = Earliest();
    }

    private int _order;
    private readonly int[] _begunAt = new int[RawInput.MAX_TOUCHES];

    private int Earliest()
    {
        int best = -1;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (!_slots[i].IsPressed) continue;
            if (best < 0 || _begunAt[i] < _begunAt[best]) best = i;
        }
        return best;
    }

    private void Begin(int id, Vector2 pos)
    {
        int free = -1;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Phase != TouchPhase.None && _slots[i].Phase != TouchPhase.Ended && _slots[i].Id == id) return;
            if (_slots[i].Phase == TouchPhase.None && free < 0) free = i;
        }
        if (free < 0) return;
        _slots[free] = new Touch { Id = id, Position = pos, StartPosition = pos, Phase = TouchPhase.Began };
        _begunAt[free] = ++_order;
    }

    private static bool FindRaw(RawTouch[] raw, int count, int id, bool mouseFinger, Vector2 mousePosition, out Vector2 pos)
    {
        if (mouseFinger && id == 0) { pos = mousePosition; return true; }
        for (int r = 0; r < count; r++)
            if (raw[r].Active && raw[r].Id == id) { pos = raw[r].Position; return true; }
        pos = default;
        return false;
    }
}

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStickPress, RightStickPress,
    Count
}

/// <summary>The first connected gamepad: sticks (Y up), triggers 0..1 and buttons.</summary>
public sealed class Gamepad
{
    private readonly bool[] _now = new bool[(int)GamepadButton.Count];
    private readonly bool[] _before = new bool[(int)GamepadButton.Count];

    public static Gamepad Current => InputModule.Current.Gamepad;

    public bool IsConnected { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public float LeftTrigger { get; private set; }
    public float RightTrigger { get; private set; }

    /// <summary>The d-pad as a vector (Y up).</summary>
    public Vector2 Dpad => new((_now[(int)GamepadButton.DpadRight] ? 1 : 0) - (_now[(int)GamepadButton.DpadLeft] ? 1 : 0),
                               (_now[(int)GamepadButton.DpadUp] ? 1 : 0) - (_now[(int)GamepadButton.DpadDown] ? 1 : 0));

    public bool IsHeld(GamepadButton b) => _now[(int)b];
    public bool WasPressedThisFrame(GamepadButton b) => _now[(int)b] && !_before[(int)b];
    public bool WasReleasedThisFrame(GamepadButton b) => !_now[(int)b] && _before[(int)b];

    internal void Update(RawInput raw)
    {
        Array.Copy(_now, _before, _now.Length);
        IsConnected = raw.GamepadConnected;
        if (!IsConnected)
        {
            Array.Clear(_now);
            LeftStick = RightStick = Vector2.Zero;
            LeftTrigger = RightTrigger = 0f;
            return;
        }
        Array.Copy(raw.GamepadButtons, _now, _now.Length);
        LeftStick = raw.LeftStick;
        RightStick = raw.RightStick;
        LeftTrigger = Math.Clamp(raw.LeftTrigger, 0f, 1f);
        RightTrigger = Math.Clamp(raw.RightTrigger, 0f, 1f);
    }
}
