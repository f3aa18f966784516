/*
 * Turns control paths from a description into small values that can be read against an InputModule
 * later. Parse checks the shape of a path, strips a trailing x or y, hands the rest to the helper
 * for its device and puts the axis back on the result. Read then switches on the stored kind and
 * index, so no text is handled while input is sampled. A refused path comes back as null with the
 * reason in the out parameter, and the caller decides whether that is an exception or a plain
 * refusal.
 */
using System.Numerics;

namespace Morvane.Engine.Input.Actions;

/// <summary>
/// The kind decides what Index means and whether the reading is a vector. A new member needs an arm
/// in Read, a place in IsVector if it has two axes, and a name in one of the device helpers;
/// without an arm it reads as zero.
/// </summary>
internal enum ControlKind
{
    Key, MouseButton, MouseDelta, MousePosition, MouseScroll,
    TouchDelta, TouchPosition, TouchPress,
    PadButton, PadStick, PadTrigger, PadDpad
}

/// <summary>One device control named by a path such as "&lt;Keyboard&gt;/w" or "&lt;Touchscreen&gt;/touch1/delta".</summary>
internal readonly struct Control
{
    /// <summary>Touch slot for the primary finger.</summary>
    public const int PRIMARY = -1;

    public readonly ControlKind Kind;
    /// <summary>
    /// Holds a key, mouse button or gamepad button cast to int, a touch slot or PRIMARY, or 0 for
    /// left and 1 for right on sticks and triggers. The remaining kinds carry 0 and ignore it.
    /// </summary>
    public readonly int Index;
    /// <summary>0 = the whole control, 1 = its X axis, 2 = its Y axis.</summary>
    public readonly int Axis;

    public Control(ControlKind kind, int index, int axis = 0)
    {
        Kind = kind;
        Index = index;
        Axis = axis;
    }

    /// <summary>
    /// A single axis of a vector control counts as a scalar: leftStick is a vector, leftStick/x is
    /// not. InputAction uses this to choose between taking the length and taking X.
    /// </summary>
    public bool IsVector => Axis == 0 && Kind is ControlKind.MouseDelta or ControlKind.MousePosition or ControlKind.MouseScroll
        or ControlKind.TouchDelta or ControlKind.TouchPosition or ControlKind.PadStick or ControlKind.PadDpad;

    /// <summary>The control's value: a vector, or a scalar in X.</summary>
    public Vector2 Read(InputModule m)
    {
        // Buttons become 1 or 0 in X. The wheel goes into Y, so scroll/y gives the wheel and
        // scroll/x gives 0.
        Vector2 v = Kind switch
        {
            ControlKind.Key => new Vector2(m.Keyboard.IsHeld((Key)Index) ? 1f : 0f, 0f),
            ControlKind.MouseButton => new Vector2(m.Mouse.IsHeld((MouseButton)Index) ? 1f : 0f, 0f),
            ControlKind.MouseDelta => m.Mouse.Delta,
            ControlKind.MousePosition => m.Mouse.Position,
            ControlKind.MouseScroll => new Vector2(0f, m.Mouse.Scroll),
            ControlKind.TouchDelta => TouchOf(m).Delta,
            ControlKind.TouchPosition => TouchOf(m).Position,
            ControlKind.TouchPress => new Vector2(TouchOf(m).IsPressed ? 1f : 0f, 0f),
            ControlKind.PadButton => new Vector2(m.Gamepad.IsHeld((GamepadButton)Index) ? 1f : 0f, 0f),
            ControlKind.PadStick => Index == 0 ? m.Gamepad.LeftStick : m.Gamepad.RightStick,
            ControlKind.PadTrigger => new Vector2(Index == 0 ? m.Gamepad.LeftTrigger : m.Gamepad.RightTrigger, 0f),
            ControlKind.PadDpad => m.Gamepad.Dpad,
            _ => Vector2.Zero
        };
        // The chosen axis moves into X because scalar readers look only there. A stick at (0.3,
        // -0.8) read with Axis 2 gives (-0.8, 0).
        return Axis switch { 1 => new Vector2(v.X, 0f), 2 => new Vector2(v.Y, 0f), _ => v };
    }

    private Touch TouchOf(InputModule m) => Index == PRIMARY ? m.Touchscreen.PrimaryTouch : m.Touchscreen.GetSlot(Index);

    /// <summary>Parses a control path; null with a reason when it names nothing we know.</summary>
    public static Control? Parse(string path, out string error)
    {
        error = "";
        var p = path.Trim();
        if (p.Length < 3 || p[0] != '<')
        {
            error = $"'{path}' is not a control path (expected <Device>/control)";
            return null;
        }
        int close = p.IndexOf('>');
        // The length test comes before p[close + 1], so a path that ends at the bracket is refused
        // instead of being indexed past its end.
        if (close < 0 || close + 1 >= p.Length || p[close + 1] != '/')
        {
            error = $"'{path}' is not a control path (expected <Device>/control)";
            return null;
        }
        // In a Keyboard path for w the bracket closes at 9, so characters 1 to 8 give the device
        // and the text from 11 on gives the control.
        var device = p[1..close];
        var parts = p[(close + 2)..].Split('/');
        int axis = 0;
        // More than one part is required, so the keyboard key x stays a key while position/x
        // becomes position with axis 1. Stripping the axis here means the device helpers never
        // have to deal with it.
        if (parts.Length > 1 && (parts[^1] == "x" || parts[^1] == "y"))
        {
            axis = parts[^1] == "x" ? 1 : 2;
            parts = parts[..^1];
        }
        Control? c = device switch
        {
            "Keyboard" => KeyboardControl(parts, out error),
            "Mouse" => MouseControl(parts, out error),
            "Touchscreen" => TouchControl(parts, out error),
            "Gamepad" => PadControl(parts, out error),
            _ => Fail($"unknown device <{device}> (known: <Keyboard>, <Mouse>, <Touchscreen>, <Gamepad>)", out error)
        };
        if (c is null) return null;
        if (axis != 0)
        {
            // The helpers leave Axis at 0, so IsVector still describes the whole control here.
            // This is what refuses leftButton/x.
            if (!c.Value.IsVector) return Fail($"'{path}': only vector controls have /x and /y", out error);
            c = new Control(c.Value.Kind, c.Value.Index, axis);
        }
        return c;
    }

    /// <summary>
    /// Sets the message and returns null in one expression, so a refusal fits in a switch arm or a
    /// return statement.
    /// </summary>
    private static Control? Fail(string message, out string error)
    {
        error = message;
        return null;
    }

    private static Control? KeyboardControl(string[] parts, out string error)
    {
        error = "";
        if (parts.Length == 1 && KeyNames.TryParse(parts[0], out var key)) return new Control(ControlKind.Key, (int)key);
        return Fail($"unknown key '{string.Join('/', parts)}' on <Keyboard>", out error);
    }

    private static Control? MouseControl(string[] parts, out string error)
    {
        error = "";
        if (parts.Length == 1)
        {
            switch (parts[0])
            {
                case "delta": return new Control(ControlKind.MouseDelta, 0);
                case "position": return new Control(ControlKind.MousePosition, 0);
                case "scroll": return new Control(ControlKind.MouseScroll, 0);
                case "leftButton": case "press": return new Control(ControlKind.MouseButton, (int)MouseButton.Left);
                case "rightButton": return new Control(ControlKind.MouseButton, (int)MouseButton.Right);
                case "middleButton": return new Control(ControlKind.MouseButton, (int)MouseButton.Middle);
            }
        }
        return Fail($"unknown control '{string.Join('/', parts)}' on <Mouse> (known: delta, position, scroll, leftButton, rightButton, middleButton)", out error);
    }

    private static Control? TouchControl(string[] parts, out string error)
    {
        error = "";
        int slot = PRIMARY;
        int at = 0;
        // With two parts the first names the finger; with one the primary finger is meant. So
        // touch1/delta reads slot 1 and delta alone reads PRIMARY.
        if (parts.Length == 2)
        {
            var t = parts[0];
            // The digits after "touch" must parse to a number from 0 to MAX_TOUCHES - 1, which
            // bounds the slot TouchOf later passes to GetSlot. A bare "touch" has no number and is
            // refused.
            if (t == "primaryTouch") slot = PRIMARY;
            else if (t.StartsWith("touch", StringComparison.Ordinal) && int.TryParse(t.AsSpan(5), out var n) && n >= 0 && n < RawInput.MAX_TOUCHES) slot = n;
            else return Fail($"unknown finger '{t}' on <Touchscreen> (touch0 … touch{RawInput.MAX_TOUCHES - 1} or primaryTouch)", out error);
            at = 1;
        }
        else if (parts.Length != 1) return Fail($"unknown control '{string.Join('/', parts)}' on <Touchscreen>", out error);
        switch (parts[at])
        {
            case "delta": return new Control(ControlKind.TouchDelta, slot);
            case "position": return new Control(ControlKind.TouchPosition, slot);
            case "press": return new Control(ControlKind.TouchPress, slot);
        }
        return Fail($"unknown control '{parts[at]}' on <Touchscreen> (known: delta, position, press)", out error);
    }

    private static Control? PadControl(string[] parts, out string error)
    {
        error = "";
        // The parts are joined again because names such as dpad/up contain a slash of their own.
        var name = string.Join('/', parts);
        switch (name)
        {
            case "leftStick": return new Control(ControlKind.PadStick, 0);
            case "rightStick": return new Control(ControlKind.PadStick, 1);
            case "leftTrigger": return new Control(ControlKind.PadTrigger, 0);
            case "rightTrigger": return new Control(ControlKind.PadTrigger, 1);
            case "dpad": return new Control(ControlKind.PadDpad, 0);
            case "buttonSouth": return Button(GamepadButton.South);
            case "buttonEast": return Button(GamepadButton.East);
            case "buttonWest": return Button(GamepadButton.West);
            case "buttonNorth": return Button(GamepadButton.North);
            case "leftShoulder": return Button(GamepadButton.LeftShoulder);
            case "rightShoulder": return Button(GamepadButton.RightShoulder);
            case "start": return Button(GamepadButton.Start);
            case "select": return Button(GamepadButton.Select);
            // Each direction is a button, while dpad by itself is a vector, so only the directions
            // can be put in place of a composite's part.
            case "dpad/up": return Button(GamepadButton.DpadUp);
            case "dpad/down": return Button(GamepadButton.DpadDown);
            case "dpad/left": return Button(GamepadButton.DpadLeft);
            case "dpad/right": return Button(GamepadButton.DpadRight);
            case "leftStickPress": return Button(GamepadButton.LeftStickPress);
            case "rightStickPress": return Button(GamepadButton.RightStickPress);
        }
        return Fail($"unknown control '{name}' on <Gamepad>", out error);
    }

    private static Control Button(GamepadButton b) => new(ControlKind.PadButton, (int)b);
}
