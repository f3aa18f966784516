/*
 * Tests traps that kill on touch, built in a TrapBed from the object lines of the level format. A
 * test player collects every hit in Blows as the Shake it came with, so the count and kind of hits
 * can be compared. The on and off timing is checked first as a plain function, then spikes, grill,
 * lava and moving traps run in stepped time. The last class checks how the validator reports
 * negative times.
 */
using System.Numerics;

namespace Morvane.Game.Tests.Traps;

public sealed class ContactTrapTests
{
    // Offset, off, on → whether it keeps changing, how it starts, and for how long.
    [Theory]
    [InlineData(0f, 1f, 2f, true, false, 1f)]
    [InlineData(1.5f, 1f, 2f, true, true, 1.5f)]
    [InlineData(3f, 1f, 2f, true, false, 1f)]      // a whole period starts over
    [InlineData(7.5f, 1f, 2f, true, true, 1.5f)]   // above the period: folded into it
    [InlineData(0.5f, 1f, 0f, false, false, 0f)]   // no on-time: harmless for good
    [InlineData(0.5f, 0f, 1f, false, true, 0f)]    // no off-time: deadly for good, no flicker
    [InlineData(2f, 0f, 0f, false, false, 0f)]     // nothing at all: no division by a zero period
    [InlineData(1f, -2f, float.NaN, false, false, 0f)]
    public void The_phase_offset_places_a_two_phase_trap(float offset, float off, float on, bool changes, bool isOn, float left)
    {
        // The cycle is the off time followed by the on time. With off 1 and on 2, offset 1.5 lies
        // 0.5 into the on part and leaves 1.5; offset 7.5 loses two periods of 3 and gives the
        // same. The negative and NaN times of the last case count as no time at all.
        Assert.Equal(changes, TwoPhaseRhythm.Start(offset, off, on, out bool startsOn, out float timeLeft));
        Assert.Equal(isOn, startsOn);
        Assert.Equal(left, timeLeft, 4);
        // A zero period could yield NaN or infinity if it were divided by, and a timer fed with
        // that would never run out properly.
        Assert.True(float.IsFinite(timeLeft));
    }

    [Theory]
    [InlineData("Spikes")]
    [InlineData("Grill")]
    public void Coming_on_under_a_player_who_stands_there_kills_and_going_off_does_not(string type)
    {
        // The cycle begins with the off second, so the trap comes on at 1 s, goes off at 2 s and
        // comes on again at 3 s. The player never moves, so a blow can come only from the phase
        // change and not from stepping in.
        using var bed = new TrapBed($"object {type} id=t at=0,0,0 off=1 on=1");
        var player = bed.Player(Vector3.Zero);
        bed.Seconds(0.8f);
        Assert.Empty(player.Blows);
        // Now at 1.2 s, inside the first on phase. Exactly one blow is expected, not one for each
        // step the player stands there.
        bed.Seconds(0.4f);
        Assert.Equal(new[] { Shake.Damage }, player.Blows);
        bed.Seconds(0.9f); // off again at 2 s
        Assert.Single(player.Blows);
        bed.Seconds(1f);   // and on once more, the player still there
        Assert.Equal(2, player.Blows.Count);
    }

    [Fact]
    public void Lava_kills_the_player_with_the_lava_shake_and_lets_enemies_be()
    {
        using var bed = new TrapBed("object Lava id=lava at=0,-0.5,0 size=3,0.6,3");
        // Both stand 0.8 from the middle of a pool 3 wide, well inside it. Only the tag tells them
        // apart.
        var enemy = bed.Player(new Vector3(-0.8f, 0f, 0f), Tags.ENEMY);
        var player = bed.Player(new Vector3(0.8f, 0f, 0f));
        bed.Steps(3);
        Assert.Equal(new[] { Shake.Lava }, player.Blows);
        Assert.Empty(enemy.Blows);
    }

    /// <summary>
    /// Each player stands in the path of its trap: the saw with 7 segments ends at x = 2, the
    /// roller with 4 runs 4 × 0.8 = 3.2 along its track, and the swinging blade passes directly
    /// below its pivot.
    /// </summary>
    [Theory]
    [InlineData("object Saw id=t at=0,0,0 segments=7 stop=0.5 move=1", 2f, 0f)]
    [InlineData("object Roller id=t at=0,0,0 segments=4 stop=0.5 move=1", 3.2f, 0f)]
    [InlineData("object Blade id=t at=0,2.8,0 type=Type2 left=-60 right=60 stop=0.2 move=1", 0f, 0f)]
    [InlineData("object Blade id=t at=0,0,0 type=Type1 spin=true velocity=180 length=1.6", 1.2f, -1.2f)]
    public void A_moving_trap_kills_the_player_it_reaches(string line, float x, float z)
    {
        using var bed = new TrapBed(line);
        var player = bed.Player(new Vector3(x, 0f, z));
        // Stops at the first blow, so Single also shows that one step does not hit twice. A trap
        // that never arrives ends the loop after 300 steps and fails there.
        for (int i = 0; i < 300 && player.Blows.Count == 0; i++) bed.Steps(1);
        Assert.Equal(Shake.Damage, Assert.Single(player.Blows));
    }
}

/// <summary>
/// Bad times are caught when the level is checked, before any trap is built from them.
/// </summary>
public sealed class TrapFieldTests
{
    [Fact]
    public void A_negative_time_is_refused_naming_the_file_line_object_and_field()
    {
        var parsed = LevelFile.Parse("""
            level 4
            name "Sawmill"
            spawn at=0,0,0
            object Spikes id=sp at=0,0,0 off=1 on=-0.5
            object Saw id=saw at=0,0,2 segments=4 stop=-1
            """, "level-04.lvl");
        var errors = LevelValidator.Validate(parsed.Level!);
        // Both messages come from a single run, so the first bad field must not stop the check.
        Assert.Contains("level-04.lvl:4: Spikes 'sp', field 'on': -0.5 s; times are 0 or more", errors);
        Assert.Contains("level-04.lvl:5: Saw 'saw', field 'stop': -1 s; times are 0 or more", errors);
    }
}
