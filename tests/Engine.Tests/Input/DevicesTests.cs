/*
 * Feeds the engine's input devices through `input.Raw` and checks what the keyboard, mouse,
 * touchscreen and window report. Each test follows the same path: change the raw state, call
 * `Tick`, then read the device, so an assertion sees the state as of the last tick. Raw keys and
 * buttons stay down until they are set to false, while mouse motion lasts for one tick.
 */
using System.Numerics;
using Morvane.Engine.Input;

namespace Morvane.Engine.Tests.Input;

public class DevicesTests
{
    [Fact]
    public void Keys_report_press_and_release_on_their_frame_only()
    {
        using var rt = new Runtime();
        var input = rt.GetModule<InputModule>();
        var kb = input.Keyboard;
        input.Raw.SetKey(Key.E, true);
        rt.Tick(1f / 60f);
        // Keys can be asked for by name as well as by enum value, and the case of the name does
        // not matter: "e" here and "E" below both mean Key.E.
        Assert.True(kb.WasPressedThisFrame("e") && kb.IsHeld(Key.E));
        rt.Tick(1f / 60f);
        Assert.False(kb.WasPressedThisFrame(Key.E));
        Assert.True(kb.IsHeld("E"));
        input.Raw.SetKey(Key.E, false);
        rt.Tick(1f / 60f);
        Assert.True(kb.WasReleasedThisFrame(Key.E));
        Assert.False(kb.IsHeld(Key.E));
    }

    [Fact]
    public void Mouse_delta_is_y_up_and_the_first_motion_after_locking_is_dropped()
    {
        using var rt = new Runtime();
        var input = rt.GetModule<InputModule>();
        input.Raw.MoveMouse(new Vector2(4, 6));
        rt.Tick(1f / 60f);
        // Raw motion counts Y downwards and Delta counts it upwards, so (4, 6) arrives as (4, -6).
        Assert.Equal(new Vector2(4, -6), input.Mouse.Delta);
        rt.Tick(1f / 60f);
        Assert.Equal(Vector2.Zero, input.Mouse.Delta);

        input.Mouse.CursorLocked = true;
        input.Raw.MoveMouse(new Vector2(300, 200)); // the warp to the centre
        rt.Tick(1f / 60f);
        Assert.Equal(Vector2.Zero, input.Mouse.Delta);
        // Only one motion is swallowed after locking; this second one must come through whole.
        input.Raw.MoveMouse(new Vector2(2, 0));
        rt.Tick(1f / 60f);
        Assert.Equal(new Vector2(2, 0), input.Mouse.Delta);
    }

    [Fact]
    public void In_the_phone_layout_the_mouse_is_finger_zero_and_reports_nothing_itself()
    {
        using var rt = new Runtime();
        var input = rt.GetModule<InputModule>();
        input.MouseAsTouch = true;
        var ts = input.Touchscreen;
        input.Raw.MousePosition = new Vector2(100, 100);
        input.Raw.SetMouseButton(MouseButton.Left, true);
        rt.Tick(1f / 60f);
        Assert.False(input.Mouse.LeftButton);
        var t = ts.GetSlot(0);
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 100)), (t.Id, t.Phase, t.Position));

        input.Raw.MoveMouse(new Vector2(10, 5));
        // The mouse already occupies slot 0 as finger 0, so this finger lands in slot 1.
        input.Raw.SetTouch(1, new Vector2(900, 400));
        rt.Tick(1f / 60f);
        t = ts.GetSlot(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -5)), (t.Phase, t.Delta));
        Assert.Equal(Vector2.Zero, input.Mouse.Delta);
        Assert.Equal(2, ts.TouchCount);
        Assert.Equal(0, ts.PrimaryTouch.Id);

        input.Raw.SetMouseButton(MouseButton.Left, false);
        rt.Tick(1f / 60f);
        Assert.Equal(TouchPhase.Ended, ts.GetSlot(0).Phase);
        Assert.Equal(TouchPhase.Stationary, ts.GetSlot(1).Phase);
        // Ended lasts one frame. After it slot 0 is empty, and the primary touch passes to finger
        // 1, which stays in slot 1.
        rt.Tick(1f / 60f);
        Assert.Equal(TouchPhase.None, ts.GetSlot(0).Phase);
        Assert.Equal(1, ts.PrimaryTouch.Id);
        Assert.Equal(1, ts.TouchCount);
    }

    [Fact]
    public void F11_and_alt_enter_toggle_fullscreen_and_the_enter_of_the_chord_is_seen_by_nothing_else()
    {
        using var rt = new Runtime();
        // The window's events are static, so a handler left behind would reach other tests; hence
        // the reset here and again in the finally.
        AppWindow.ResetEvents();
        var input = rt.GetModule<InputModule>();
        int changes = 0;
        AppWindow.FullscreenChanged += _ => changes++;
        try
        {
            input.Raw.SetKey(Key.F11, true);
            rt.Tick(1f / 60f);
            // F11 is still down on this second tick. A toggle per frame instead of per press would
            // already be back in a window.
            rt.Tick(1f / 60f);
            Assert.True(AppWindow.IsFullscreen);
            input.Raw.SetKey(Key.F11, false);

            input.Raw.SetKey(Key.LeftAlt, true);
            input.Raw.SetKey(Key.Enter, true);
            rt.Tick(1f / 60f);
            Assert.False(AppWindow.IsFullscreen);
            Assert.False(input.Keyboard.IsHeld(Key.Enter));
            // Alt let go first: Enter is still the chord's until it is released.
            input.Raw.SetKey(Key.LeftAlt, false);
            rt.Tick(1f / 60f);
            Assert.False(input.Keyboard.IsHeld(Key.Enter));
            input.Raw.SetKey(Key.Enter, false);
            rt.Tick(1f / 60f);
            input.Raw.SetKey(Key.Enter, true);
            rt.Tick(1f / 60f);
            Assert.True(input.Keyboard.WasPressedThisFrame(Key.Enter));
            // One change from F11 and one from Alt+Enter; the held frames and the plain Enter add
            // none.
            Assert.Equal(2, changes);
        }
        finally { AppWindow.ResetEvents(); }
    }
}
