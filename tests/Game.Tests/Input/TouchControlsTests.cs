/*
 * Plays level 1 through the phone layout by feeding touches and mouse moves into the raw input,
 * then reads the result from the player and the stick. The constructor boots the harness, sets the
 * screen width, creates the level and waits for the cover before any test body runs. xUnit builds
 * a new instance for each test and each row, so a width changed or a finger left down in one
 * cannot reach the next.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input;

namespace Morvane.Game.Tests.Input;

/// <summary>The phone layout: level 1 played with fingers on a 1000 × 720 screen, the mouse acting as finger 0.</summary>
public sealed class TouchControlsTests : IDisposable
{
    private readonly GameHarness _h;
    private readonly LevelManager _m;
    private readonly TouchControls _controls;
    private readonly NoobCharacter _noob;

    public TouchControlsTests()
    {
        _h = GameHarness.Boot(null, "--phone");
        // Before the player template is built: touches right of 400 pixels turn the view.
        ((NullGraphics)_h.Runtime.Graphics).Width = 1000;
        _m = _h.Get<LevelManager>()!;
        _m.Clear();
        _m.Create(1, GameplayType.Level, MenuState.Gameplay, false);
        // Until the cover has lifted: it catches every pointer.
        _h.Until(() => !TransitionWindow.Instance.SceneObject.ActiveSelf, 2f, "the cover to lift");
        _controls = _m._touchControls!;
        _noob = _m.CharacterAssets!.NoobCharacter!;
    }

    public void Dispose() => _h.Dispose();

    private static RawInput Raw => InputModule.Current.Raw;

    private float Yaw => MathX.Yaw(_noob.Transform.Forward);

    // The last two rows resize the window after the player spawned: the line follows the window as it is now.
    [Theory]
    [InlineData(1000, 350f, false)]
    [InlineData(1000, 450f, true)]
    [InlineData(2000, 700f, false)]
    [InlineData(600, 300f, true)]
    public void Only_a_touch_right_of_forty_percent_turns_the_view(int width, float x, bool turns)
    {
        ((NullGraphics)_h.Runtime.Graphics).Width = width;
        // The dividing line is recomputed from the current width: 1000 gives 400, 2000 gives 800
        // and 600 gives 240. That is why x = 700 lies left of the line on the widest screen while
        // x = 300 lies right of it on the narrowest.
        Assert.Equal(0.4f * width, _noob.GetComponent<InputController>()!.StartScreenPositionX);
        // A second finger, so the mouse's finger 0 stays free.
        Raw.SetTouch(5, new Vector2(x, 200f));
        // The touch has to be seen as down before the yaw is read, so that the 20 pixel move is
        // the only thing measured.
        _h.Frames(2);
        float before = Yaw;
        Raw.SetTouch(5, new Vector2(x + 20f, 200f));
        _h.Frames(1);
        Raw.ReleaseTouch(5);
        _h.Frames(2);
        // 20 pixels × 0.05 × the sensitivity of 3.
        Assert.Equal(turns ? 3f : 0f, MathX.WrapAngle(Yaw - before), 2);
    }

    [Fact]
    public void The_stick_walks_at_full_speed_any_distance_from_where_the_finger_went_down_and_stops_on_release()
    {
        Assert.True(_controls.SceneObject.ActiveSelf);
        var stick = _controls.Joystick!;
        var area = stick._joysticRectTransform!;
        var thumb = stick._thumbRectTransform!;
        // The finger goes down off the centre of the area on purpose: the stick must measure from
        // this point, not from its own middle.
        var down = area.LocalToScreen(new Vector2(-40f, 20f));
        // Turns a distance up the stick, in its own units, into a screen offset from the touch
        // point, whatever scale the layout has.
        Vector2 Pixels(float units) => area.LocalToScreen(new Vector2(-40f, 20f + units)) - down;

        Raw.MousePosition = down;
        Raw.SetMouseButton(MouseButton.Left, true);
        _h.Frames(1);
        Raw.MoveMouse(Pixels(10f));
        _h.Frames(1);
        // Up the stick is forward.
        Assert.Equal(new Vector2(0f, 1f), stick.DirectionInput);
        Assert.Equal(10f, thumb.AnchoredPosition.Y, 2);

        var start = _noob.Position;
        // MoveMouse takes a relative move, so the 10 units already travelled are subtracted to end
        // 300 from the start.
        Raw.MoveMouse(Pixels(300f) - Pixels(10f));
        _h.Frames(30);
        Assert.Equal(new Vector2(0f, 1f), stick.DirectionInput);
        // The finger is 300 units away but the thumb stops at 164, while the direction keeps its
        // length of 1.
        Assert.Equal(164f, thumb.AnchoredPosition.Y, 2);
        Assert.True(_noob.Position.Z - start.Z > 1.5f, "the stick did not walk the player forward");

        Raw.SetMouseButton(MouseButton.Left, false);
        _h.Frames(2);
        Assert.Equal(Vector2.Zero, stick.DirectionInput);
        Assert.Equal(Vector2.Zero, thumb.AnchoredPosition);
        var stopped = _noob.Position;
        _h.Frames(10);
        Assert.Equal(stopped, _noob.Position);
    }

    [Fact]
    public void Holding_the_jump_button_jumps_once()
    {
        var button = _controls.JumpButton!;
        Raw.MousePosition = button.GetComponent<Morvane.Engine.UI.UIRect>()!.LocalToScreen(Vector2.Zero);
        Raw.SetMouseButton(MouseButton.Left, true);
        // Counts rising edges: a frame counts only if the velocity is positive and was not in the
        // frame before. A button that repeated while held would add a second edge after the
        // landing.
        int jumps = 0;
        bool rising = false;
        for (int i = 0; i < 120; i++)
        {
            _h.Frames(1);
            bool up = _noob.VerticalVelocity > 0f;
            if (up && !rising) jumps++;
            rising = up;
        }
        Raw.SetMouseButton(MouseButton.Left, false);
        Assert.Equal(1, jumps);
    }
}
