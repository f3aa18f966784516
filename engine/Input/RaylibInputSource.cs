/*
 * Copies the window's keyboard, mouse and gamepad state from Raylib into RawInput, once per call
 * to Poll. Each Poll first applies the cursor lock and visibility the game wants, then checks for
 * window changes and regained focus, and only then reads the devices. Those earlier steps set
 * _skipMotion, a countdown of polls whose mouse motion is reported as zero, so they must run
 * before the motion is read. Keys go through a table built once by BuildMap.
 */
using System.Numerics;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;

namespace Morvane.Engine.Input;

/// <summary>Device input of the desktop window. Only valid while a Raylib window is open.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Indexed by Key; an entry left at RlKey.Null has no Raylib key behind it, and Poll reports it
    /// as up.
    /// </summary>
    private static readonly RlKey[] _map = BuildMap();
    private bool _locked;
    /// <summary>
    /// Holds what was last sent to Raylib, like _locked, so cursor calls are made only on a change.
    /// </summary>
    private bool _hidden;
    private int _skipMotion;
    private int _windowChanges;
    /// <summary>
    /// Starts true so that a window focused at the first poll does not count as regaining focus.
    /// </summary>
    private bool _focused = true;

    /// <summary>Gamepad slot to read.</summary>
    public int GamepadIndex { get; set; }

    public void Poll(RawInput raw, InputModule input)
    {
        ApplyCursor(input.Mouse);
        // A resize or a switch to fullscreen moves the cursor under the player's hand: that jump is not a look.
        if (AppWindow.Changes != _windowChanges)
        {
            _windowChanges = AppWindow.Changes;
            // Max keeps a longer countdown that is already running. A value of 3 blanks this poll
            // and the next two.
            _skipMotion = Math.Max(_skipMotion, 3);
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused && !_focused)
        {
            // The click that brought the window back is the player's way in, not a hit or a button press.
            input.Mouse.SuppressButtonsUntilReleased();
            _skipMotion = Math.Max(_skipMotion, 2);
        }
        _focused = focused;
        for (int i = 1; i < (int)Key.Count; i++)
            raw.Keys[i] = _map[i] != RlKey.Null && Raylib.IsKeyDown(_map[i]);

        raw.MousePosition = Raylib.GetMousePosition();
        var motion = Raylib.GetMouseDelta();
        if (_skipMotion > 0) { motion = Vector2.Zero; _skipMotion--; }
        // Only motion is blanked without focus; position, wheel and buttons are still copied as
        // Raylib gives them.
        if (!focused) motion = Vector2.Zero;
        raw.MouseMotion = motion;
        raw.Wheel = Raylib.GetMouseWheelMove();
        // The indexes follow the order of MouseButton: Left 0, Right 1, Middle 2.
        raw.MouseButtons[0] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        raw.MouseButtons[1] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        raw.MouseButtons[2] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);

        int pad = GamepadIndex;
        raw.GamepadConnected = Raylib.IsGamepadAvailable(pad);
        if (raw.GamepadConnected)
        {
            // Raylib's stick Y grows downwards, so it is negated to meet RawInput's Y-up rule:
            // pushing fully up reads -1 and is stored as 1.
            raw.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            raw.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            // Triggers rest at -1.
            raw.LeftTrigger = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            // Maps -1..1 to 0..1: a half-pressed trigger reads 0 and is stored as 0.5.
            raw.RightTrigger = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            Pad(raw, GamepadButton.South, RlPad.RightFaceDown);
            Pad(raw, GamepadButton.East, RlPad.RightFaceRight);
            Pad(raw, GamepadButton.West, RlPad.RightFaceLeft);
            Pad(raw, GamepadButton.North, RlPad.RightFaceUp);
            Pad(raw, GamepadButton.LeftShoulder, RlPad.LeftTrigger1);
            Pad(raw, GamepadButton.RightShoulder, RlPad.RightTrigger1);
            Pad(raw, GamepadButton.Start, RlPad.MiddleRight);
            Pad(raw, GamepadButton.Select, RlPad.MiddleLeft);
            Pad(raw, GamepadButton.DpadUp, RlPad.LeftFaceUp);
            Pad(raw, GamepadButton.DpadDown, RlPad.LeftFaceDown);
            Pad(raw, GamepadButton.DpadLeft, RlPad.LeftFaceLeft);
            Pad(raw, GamepadButton.DpadRight, RlPad.LeftFaceRight);
            Pad(raw, GamepadButton.LeftStickPress, RlPad.LeftThumb);
            Pad(raw, GamepadButton.RightStickPress, RlPad.RightThumb);
        }
    }

    private void ApplyCursor(Mouse mouse)
    {
        if (mouse.CursorLocked != _locked)
        {
            _locked = mouse.CursorLocked;
            if (_locked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            // The warp to the window centre shows up as motion over the next frames.
            _skipMotion = 2;
            // DisableCursor also hides the cursor and EnableCursor shows it, so _hidden is brought
            // in line. After an unlock with CursorVisible false, the check below then sees a
            // difference and hides the cursor again.
            _hidden = _locked;
        }
        bool hide = _locked || !mouse.CursorVisible;
        if (hide != _hidden)
        {
            _hidden = hide;
            if (hide) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
    }

    private void Pad(RawInput raw, GamepadButton b, RlPad rl) => raw.GamepadButtons[(int)b] = Raylib.IsGamepadButtonDown(GamepadIndex, rl);

    private static RlKey[] BuildMap()
    {
        var m = new RlKey[(int)Key.Count];
        // Offsets within a run carry over because both enums list these keys consecutively: Key.C
        // is 2 past Key.A and maps to RlKey.A + 2, which is RlKey.C.
        for (var k = Key.A; k <= Key.Z; k++) m[(int)k] = RlKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) m[(int)k] = RlKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) m[(int)k] = RlKey.F1 + (k - Key.F1);
        m[(int)Key.Space] = RlKey.Space; m[(int)Key.Escape] = RlKey.Escape; m[(int)Key.Enter] = RlKey.Enter;
        m[(int)Key.Tab] = RlKey.Tab; m[(int)Key.Backspace] = RlKey.Backspace; m[(int)Key.Delete] = RlKey.Delete;
        m[(int)Key.Insert] = RlKey.Insert; m[(int)Key.Home] = RlKey.Home; m[(int)Key.End] = RlKey.End;
        m[(int)Key.PageUp] = RlKey.PageUp; m[(int)Key.PageDown] = RlKey.PageDown;
        m[(int)Key.LeftShift] = RlKey.LeftShift; m[(int)Key.RightShift] = RlKey.RightShift;
        m[(int)Key.LeftCtrl] = RlKey.LeftControl; m[(int)Key.RightCtrl] = RlKey.RightControl;
        m[(int)Key.LeftAlt] = RlKey.LeftAlt; m[(int)Key.RightAlt] = RlKey.RightAlt;
        m[(int)Key.UpArrow] = RlKey.Up; m[(int)Key.DownArrow] = RlKey.Down;
        m[(int)Key.LeftArrow] = RlKey.Left; m[(int)Key.RightArrow] = RlKey.Right;
        m[(int)Key.Minus] = RlKey.Minus; m[(int)Key.Equals] = RlKey.Equal; m[(int)Key.Comma] = RlKey.Comma;
        m[(int)Key.Period] = RlKey.Period; m[(int)Key.Slash] = RlKey.Slash; m[(int)Key.Backquote] = RlKey.Grave;
        return m;
    }
}
