using Morvane.Engine.Input.Actions;

namespace Morvane.Engine.Input;

/// <summary>Where device input comes from: the window, a script, or nothing.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's device state into <paramref name="raw"/> (start of the frame).</summary>
    void Poll(RawInput raw, InputModule input);
}

/// <summary>
/// Polls the input source at the start of every frame, updates the devices, then the enabled input actions.
/// Without a source the devices only change through <see cref="Raw"/> (tests feed input there).
/// </summary>
public sealed class InputModule : EngineModule
{
    private readonly List<InputAction> _enabledActions = new();
    private bool _actionsChanged;
    private InputAction[] _actionSnapshot = Array.Empty<InputAction>();

    public override int Order => -100;

    public static InputModule Current => Runtime.Current.GetModule<InputModule>();

    public IInputSource? Source { get; set; }

    /// <summary>The state the devices are read from; write here to feed input by hand.</summary>
    public RawInput Raw { get; } = new();

    public Keyboard Keyboard { get; } = new();
    public Mouse Mouse { get; } = new();
    public Touchscreen Touchscreen { get; } = new();
    public Gamepad Gamepad { get; } = new();

    /// <summary>Phone layout: the left mouse button is finger 0 and the mouse itself reports nothing.</summary>
    public bool MouseAsTouch { get; set; }

    /// <summary>Frames polled so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>F11 and Alt+Enter switch the window to fullscreen and back (on by default).</summary>
    public bool FullscreenShortcuts { get; set; } = true;

    private bool _f11Before, _enterBefore;

    public override void FrameStart()
    {
        FrameCount++;
        Source?.Poll(Raw, this);
        bool toggle = ReadFullscreenShortcut();
        UpdateDevices();
        UpdateActions();
        if (toggle) AppWindow.ToggleFullscreen();
    }

    // The Enter of Alt+Enter belongs to the shortcut: no menu button or action sees it.
    private bool ReadFullscreenShortcut()
    {
        bool f11 = Raw.Keys[(int)Key.F11], enter = Raw.Keys[(int)Key.Enter];
        bool alt = Raw.Keys[(int)Key.LeftAlt] || Raw.Keys[(int)Key.RightAlt];
        bool chord = enter && !_enterBefore && alt;
        bool toggle = FullscreenShortcuts && ((f11 && !_f11Before) || chord);
        if (chord && FullscreenShortcuts) Keyboard.SuppressUntilReleased(Key.Enter);
        _f11Before = f11;
        _enterBefore = enter;
        return toggle;
    }

    /// <summary>Reads <see cref="Raw"/> into the devices (FrameStart does this; tests may call it between frames).</summary>
    public void UpdateDevices()
    {
        Keyboard.Update(Raw.Keys);
        Mouse.Update(Raw, MouseAsTouch);
        bool finger = MouseAsTouch && Raw.MouseButtons[(int)MouseButton.Left];
        Touchscreen.Update(Raw.Touches, Raw.Touches.Length, finger, Raw.MousePosition);
        Gamepad.Update(Raw);
        Raw.MouseMotion = default;
        Raw.Wheel = 0f;
    }

    private void UpdateActions()
    {
        if (_actionsChanged)
        {
            _actionSnapshot = _enabledActions.ToArray();
            _actionsChanged = false;
        }
        var list = _actionSnapshot;
        for (int i = 0; i < list.Length; i++)
            if (list[i].Enabled) list[i].Evaluate(this);
    }

    internal void ActionEnabled(InputAction action)
    {
        if (_enabledActions.Contains(action)) return;
        _enabledActions.Add(action);
        _actionsChanged = true;
    }

    internal void ActionDisabled(InputAction action)
    {
        if (_enabledActions.Remove(action)) _actionsChanged = true;
    }

    public override void Shutdown()
    {
        foreach (var a in _enabledActions.ToArray()) a.Disable();
        _enabledActions.Clear();
        _actionSnapshot = Array.Empty<InputAction>();
    }
}
