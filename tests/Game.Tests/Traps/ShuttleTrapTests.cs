/*
 * Tests the blade, saw, roller and column through the cycle they share in ShuttleTrap: hold, move
 * out, hold, move back. An offset in the object line places a trap anywhere in that cycle, so its
 * position can be read without running time. The longer tests step the bed and compare the trap
 * with a second one or with its own previous reading. The remaining ones cover a disabled trap and
 * a blade with reversed angles.
 */
using Morvane.Engine;

namespace Morvane.Game.Tests.Traps;

public sealed class ShuttleTrapTests
{
    // Stop 1, move 2, even speed: the first hold, the middle of the first move, the far hold.
    private static readonly Dictionary<string, string> _members = new()
    {
        ["Blade"] = "object Blade id=t at=0,3,0 type=Type2 left=-40 right=50 stop=1 move=2 curve=Linear",
        ["Saw"] = "object Saw id=t at=0,0,0 segments=7 stop=1 move=2 curve=Linear",
        ["Roller"] = "object Roller id=t at=0,0,0 segments=5 stop=1 move=2 curve=Linear",
        ["Column"] = "object Column id=t at=0,0,0 segments=3 stop=1 move=2 curve=Linear",
    };

    [Theory]
    [InlineData("Blade", 0.5f, -40f)]
    [InlineData("Blade", 2f, 5f)]
    [InlineData("Blade", 3.5f, 50f)]
    [InlineData("Saw", 0.5f, -2f)]      // (7 − 2) × 0.8 = 4 wide, centred on its slot
    [InlineData("Saw", 2f, 0f)]
    [InlineData("Saw", 3.5f, 2f)]
    [InlineData("Roller", 0.5f, 0f)]
    [InlineData("Roller", 2f, 2f)]
    [InlineData("Roller", 3.5f, 4f)]    // 5 × 0.8 along its track
    [InlineData("Column", 0.5f, 0f)]
    [InlineData("Column", 2f, -1.2f)]
    [InlineData("Column", 3.5f, -2.4f)] // sunk by 3 × 0.8
    public void Each_member_carries_its_part_between_its_own_ends(string member, float offset, float expected)
    {
        // The invariant culture writes the offset with a point; a culture with a decimal comma
        // would put "0,5" into the object line.
        using var bed = new TrapBed(_members[member] + $" offset={offset.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var trap = bed.Get<ShuttleTrap>("t");
        // Offset 2 is one second into the two-second move, so the part is halfway: for the blade
        // −40 + 90 / 2 = 5. Offsets 0.5 and 3.5 fall into the near and the far hold.
        Assert.Equal(expected, trap.Value, 3);
        // The transform is read as well, since a correct Value is no use if the part is not moved
        // to it. No step has run, so the trap must place its part on creation. An unlisted type
        // yields NaN and fails.
        Assert.Equal(expected, PartValue(trap), 3);
    }

    /// <summary>What the player sees: the angle or offset of the part the trap moves.</summary>
    private static float PartValue(ShuttleTrap trap) => trap switch
    {
        BladeTrap b => MathX.WrapAngle(MathX.ToEuler(b._transform!.LocalRotation).Z),
        SawTrap s => s._transform!.LocalPosition.X,
        RollerTrap r => r._transform!.LocalPosition.X,
        ColumnTrap c => c._transform!.LocalPosition.Y,
        _ => float.NaN,
    };

    [Fact]
    public void Two_saws_started_a_half_cycle_apart_always_stand_mirrored()
    {
        // The period is 2 × (0.5 + 2) = 5, so an offset of 2.5 is exactly half of it and puts b at
        // the start of its hold on the right.
        using var bed = new TrapBed("""
            object Saw id=a at=0,0,0 segments=12 stop=0.5 move=2 offset=0
            object Saw id=b at=0,0,2 segments=12 stop=0.5 move=2 offset=2.5
            """);
        var a = bed.Get<SawTrap>("a");
        var b = bed.Get<SawTrap>("b");
        Assert.Equal(SawTrap.State.StopRight, b.CurrentState);
        for (int frame = 0; frame < 400; frame++)
        {
            // Compared on each frame, so holds and moves must mirror, not only the ends. This
            // holds only if the curve shapes the way out and the way back alike.
            Assert.Equal(-a.PositionX, b.PositionX, 2);
            bed.Steps(1);
        }
    }

    [Fact]
    public void A_roller_turns_by_exactly_its_travel_and_the_other_way_when_it_comes_back()
    {
        using var bed = new TrapBed("object Roller id=r at=0,0,0 segments=4 stop=0.3 move=1.2 curve=Linear");
        var roller = bed.Get<RollerTrap>("r");
        float x = roller.PositionX, angle = Angle(roller);
        bool forth = false, back = false;
        for (int frame = 0; frame < 250; frame++)
        {
            bed.Steps(1);
            // The difference is wrapped because the angle jumps at the half turn: from 179 to −179
            // reads as −358 but is a turn of 2.
            float dx = roller.PositionX - x, turn = MathX.WrapAngle(Angle(roller) - angle);
            // Rolling without slipping: the turn is the travel over the radius, clockwise along +X. A snap at the far
            // end would show up here as a turn without travel.
            Assert.Equal(-dx / TrapModels.ROLLER_RADIUS * MathX.Rad2Deg, turn, 1);
            // A roller that stood still would pass the check above with 0 = 0, so movement in both
            // directions has to be seen as well.
            forth |= dx > 0.01f;
            back |= dx < -0.01f;
            x = roller.PositionX;
            angle = Angle(roller);
        }
        Assert.True(forth && back, "the roller went out and came back");
    }

    private static float Angle(RollerTrap r) => MathX.ToEuler(r._transform!.LocalRotation).Z;

    [Fact]
    public void A_disabled_trap_keeps_its_rhythm_where_it_stopped()
    {
        // The cycle is 4 s long. If time ran on while the saw was disabled, 0.5 + 3 = 3.5 s would
        // find it on its way back instead of in its first hold.
        using var bed = new TrapBed("object Saw id=s at=0,0,0 segments=7 stop=1 move=1");
        var saw = bed.Get<SawTrap>("s");
        bed.Seconds(0.5f);
        float left = saw.TimeLeft;
        saw.Enabled = false;
        bed.Seconds(3f);
        saw.Enabled = true;
        Assert.Equal(SawTrap.State.StopLeft, saw.CurrentState);
        Assert.Equal(left, saw.TimeLeft, 2);
        // Together with the 0.5 s before the pause this makes 1.1 s, just past the hold of 1 s, so
        // the saw has begun to move.
        bed.Seconds(0.6f);
        Assert.Equal(SawTrap.State.MoveRight, saw.CurrentState);
    }

    [Fact]
    public void A_blade_with_its_angles_the_wrong_way_round_says_so_once_and_swings_all_the_same()
    {
        var errors = new List<string>();
        void OnLine(LogSeverity severity, string text)
        {
            if (severity == LogSeverity.Error) errors.Add(text);
        }
        // Subscribed before the bed exists, so an error written while the trap is being created is
        // caught too. The event is static, so the handler is removed in `finally` or it would
        // outlive the test.
        EngineLog.LineWritten += OnLine;
        try
        {
            using var bed = new TrapBed("object Blade id=b at=0,3,0 type=Type2 left=40 right=-40 stop=0.5 move=1");
            var blade = bed.Get<BladeTrap>("b");
            // After a hold of 0.5 s the move lasts until 1.5 s, so 1 s is in the middle of it. At
            // 1.7 s the blade rests at −40, the right angle as given, so the two ends are not
            // swapped.
            bed.Seconds(1f);
            Assert.Equal(BladeTrap.State.MoveRight, blade.CurrentState);
            Assert.InRange(blade.Angle, -40f, 40f);
            bed.Seconds(0.7f);
            Assert.Equal(BladeTrap.State.StopRight, blade.CurrentState);
            Assert.Equal(-40f, blade.Angle, 1);
        }
        finally { EngineLog.LineWritten -= OnLine; }
        // The predicate lets other errors pass but demands this one exactly once, although the
        // trap ran through many frames.
        Assert.Single(errors, e => e.Contains("BladeTrap: Angle error"));
    }
}
