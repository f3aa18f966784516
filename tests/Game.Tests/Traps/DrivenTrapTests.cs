/*
 * Tests traps that move on command: columns raised and sunk by a compass, and barriers driven by a
 * button state or by the buttons themselves. Object lines link the parts by id, and the tests
 * fetch them by the same ids. A command changes the state of compass or button at once, but
 * columns and barriers need time to travel, so each check on them follows a wait. They are at rest
 * only in StopTop or StopBottom.
 */
using System.Numerics;
using Morvane.Engine.Navigation;

namespace Morvane.Game.Tests.Traps;

public sealed class DrivenTrapTests
{
    /// <summary>
    /// The ids must match the arm fields in Compass. Bottom lies towards −Z and top towards +Z,
    /// each arm 2.4 from the centre.
    /// </summary>
    private const string ARMS = """
        object OperableColumn id=r at=2.4,0,0
        object OperableColumn id=b at=0,0,-2.4
        object OperableColumn id=l at=-2.4,0,0
        object OperableColumn id=t at=0,0,2.4
        """;

    /// <summary>
    /// The raw string ends without a line break, so the `\n` is needed to keep the compass off the
    /// last column's line.
    /// </summary>
    private static string Compass(string shape, string state) =>
        ARMS + $"\nobject Compass id=c at=0,0,0 shape={shape} state={state} depth=-3 velocity=2 rightArm=r bottomArm=b leftArm=l topArm=t";

    // Which arms stand (1) in the order right, bottom, left, top: at the start, and after one quarter turn.
    [Theory]
    [InlineData("Line", "Right", "1010", "0101")]
    [InlineData("Line", "Top", "0101", "1010")]
    [InlineData("Beam", "Left", "0010", "0001")]
    [InlineData("Beam", "Top", "0001", "1000")]
    [InlineData("Corner", "Bottom", "0110", "0011")]
    [InlineData("Corner", "Top", "1001", "1100")]
    public void A_turn_sinks_every_arm_then_raises_the_arms_the_shape_points_along(string shape, string state, string before, string after)
    {
        // One turn goes Right, Bottom, Left, Top and back to Right, so the pattern shifts one
        // place to the right and wraps. A corner at Bottom raises bottom and left, 0110, and after
        // the turn left and top, 0011.
        using var bed = new TrapBed(Compass(shape, state));
        var compass = bed.Get<CompassTrap>("c");
        var arms = new[] { bed.Get<OperableColumnTrap>("r"), bed.Get<OperableColumnTrap>("b"), bed.Get<OperableColumnTrap>("l"), bed.Get<OperableColumnTrap>("t") };
        int stops = 0;
        compass.StopEvent.RequestedEvent += () => stops++;
        Assert.Equal(before, Standing(arms));

        compass.MoveForward();
        bed.Seconds(0.5f);
        // Halfway through the turn every arm is told to be down, including one that will stand
        // again afterwards.
        Assert.All(arms, a => Assert.False(a.IsOn));
        Assert.Equal(0, stops);
        bed.Seconds(0.55f);
        Assert.Equal(1, stops);
        Assert.False(compass.IsRotate);
        // The arms start to rise only when the turn has ended. Travelling 3 at the slowest speed
        // allowed below, 1, takes 3 s, so 4 s is enough.
        bed.Seconds(4f);
        Assert.Equal(after, Standing(arms));
    }

    // Up means at the top and at rest; down, at the compass's depth.
    private static string Standing(OperableColumnTrap[] arms)
    {
        // Heights are compared exactly, so a column has to land on 0 or −3, not just near it. One
        // that is moving or misplaced gives "?", which matches no expected pattern.
        var s = "";
        foreach (var a in arms)
        {
            if (a.CurrentState == OperableColumnTrap.State.StopTop && a.PositionY == 0f) s += "1";
            else if (a.CurrentState == OperableColumnTrap.State.StopBottom && a.PositionY == -3f) s += "0";
            else s += "?";
        }
        return s;
    }

    [Fact]
    public void A_compass_starts_at_its_direction_and_a_press_while_it_turns_is_ignored()
    {
        using var bed = new TrapBed(Compass("Line", "Left"));
        var compass = bed.Get<CompassTrap>("c");
        // Left is 180 degrees and the angle grows by 90 with each quarter turn, so Top follows at
        // 270.
        Assert.Equal(180f, compass.CurrentAngle);
        int stops = 0;
        compass.StopEvent.RequestedEvent += () => stops++;

        compass.MoveForward();
        bed.Seconds(0.5f);
        // Half of a one-second turn gives 180 + 45 = 225, with 5 degrees either way for the
        // frames.
        Assert.InRange(compass.CurrentAngle, 220f, 230f);
        // Were this press queued or started anew, the compass would not be resting at exactly 270
        // with a single stop 0.6 s later.
        compass.MoveForward();
        bed.Seconds(0.6f);
        Assert.Equal(CompassTrap.State.Top, compass.CurrentState);
        Assert.Equal(270f, compass.CurrentAngle);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Columns_of_a_compass_take_its_depth_and_a_speed_near_its_own()
    {
        // The column lines name no depth or speed of their own, so both must come from the
        // compass, which has −3 and 2.
        using var bed = new TrapBed(Compass("Line", "Right"));
        foreach (var id in new[] { "r", "b", "l", "t" })
        {
            var column = bed.Get<OperableColumnTrap>(id);
            Assert.Equal(-3f, column.BottomPositionY);
            Assert.InRange(column.Velocity, 1f, 3f);
        }
    }

    [Fact]
    public void Enemies_find_a_way_through_a_barrier_only_while_it_is_sunk()
    {
        // A wall across the floor at z 0 … 0.8 with one gap, x 0 … 1.6, and a green barrier in the gap.
        using var bed = new TrapBed("""
            box stone -10 0 0 10 3 0
            clear 0 0 0 1 3 0
            object Barrier id=g at=0.8,0,0.4 color=Green
            object Barrier id=red at=4,0,-4 color=Red
            """);
        var green = bed.Get<BarrierTrap>("g");
        var red = bed.Get<BarrierTrap>("red");
        // A barrier is sunk while the button state has its own colour and stands otherwise. State
        // Red therefore leaves the green one up and the red one down, already at rest after two
        // steps.
        green.Initialize(BarrierButtonState.Red);
        red.Initialize(BarrierButtonState.Red);
        bed.Steps(2);
        Assert.Equal((BarrierTrap.State.StopTop, BarrierTrap.State.StopBottom), (green.CurrentState, red.CurrentState));
        Assert.False(Path());

        green.SetButtonState(BarrierButtonState.Green);
        red.SetButtonState(BarrierButtonState.Green);
        bed.Seconds(1f);
        // The way opens only when the barrier has reached the bottom: blocked after 1 s, free
        // after 1.6 s.
        Assert.False(Path()); // still on its way down
        bed.Seconds(0.6f);
        Assert.Equal((BarrierTrap.State.StopBottom, BarrierTrap.State.StopTop), (green.CurrentState, red.CurrentState));
        Assert.Equal(-2.4f, green.PositionY);
        Assert.True(Path());

        // Raising the barrier again must close the way, so the navigation surface has to follow in
        // both directions.
        green.SetButtonState(BarrierButtonState.Red);
        bed.Seconds(1.6f);
        Assert.False(Path());
    }

    /// <summary>
    /// Asks for a way from one side of the wall to the other, straight through the gap. It reads
    /// the current navigation surface, so it is valid only while a bed is alive. The corners are
    /// collected because the call requires a list; only the result counts.
    /// </summary>
    private static bool Path()
    {
        var surface = NavigationModule.Current.Surface!;
        var corners = new List<Vector3>();
        return surface.CalculatePath(new Vector3(0.8f, 0f, -3f), new Vector3(0.8f, 0f, 3f), corners);
    }

    [Fact]
    public void A_press_on_any_barrier_button_turns_the_whole_group_and_every_barrier_follows()
    {
        // Only b1 is the master and lists the group, while b2 has no links on its own line.
        // Pressing b2 first shows that a press reaches the others through the master's lists.
        using var bed = new TrapBed("""
            object BarrierButton id=b1 at=0,0,-3 master=true state=Green buttons=b1,b2 barriers=red,green
            object BarrierButton id=b2 at=3,0,-3
            object Barrier id=red at=0,0,2 color=Red
            object Barrier id=green at=3,0,2 color=Green
            """);
        var buttons = new[] { bed.Get<BarrierButtonItem>("b1"), bed.Get<BarrierButtonItem>("b2") };
        var red = bed.Get<BarrierTrap>("red");
        var green = bed.Get<BarrierTrap>("green");
        Assert.All(buttons, b => Assert.Equal(BarrierButtonState.Green, b.ButtonState));
        Assert.Equal((BarrierTrap.State.StopTop, BarrierTrap.State.StopBottom), (red.CurrentState, green.CurrentState));

        buttons[1].Interact(false, Vector3.Zero, null);
        Assert.All(buttons, b => Assert.Equal(BarrierButtonState.Red, b.ButtonState));
        // One half looks at the pressed button and the other at its neighbour, so the picture must
        // change on both and not only on the one pressed.
        Assert.True(buttons[1]._redButton!.ActiveSelf && !buttons[0]._greenButton!.ActiveSelf);
        bed.Seconds(1.6f);
        Assert.Equal((BarrierTrap.State.StopBottom, BarrierTrap.State.StopTop), (red.CurrentState, green.CurrentState));

        // This time the master is pressed, and the group returns to where it began.
        buttons[0].Interact(false, Vector3.Zero, null);
        bed.Seconds(1.6f);
        Assert.Equal((BarrierTrap.State.StopTop, BarrierTrap.State.StopBottom), (red.CurrentState, green.CurrentState));
    }
}
