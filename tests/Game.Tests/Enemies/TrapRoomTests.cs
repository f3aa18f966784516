/*
 * Exercises the spawn trap, which lets hidden enemies out one after another, and the trap room,
 * whose gate shuts behind the player and opens once the enemies are dead. Tests put the level text
 * together from AMBUSH and ROOM, sometimes with intervals or an enemy kind replaced, then start
 * the trap directly or by teleporting the player onto the trigger. Shown reads which of the three
 * enemies are out, and the waits are set just before and just after each expected moment.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Tests.Enemies;

public sealed class TrapRoomTests
{
    // Three hidden zombies and the trap that lets them out.
    private const string AMBUSH = """
        object Waypoint id=wp at=0,0,10
        object Zombie id=z1 at=-2.4,0,10 chase=1 spawn=true points=wp
        object Zombie id=z2 at=0,0,10 chase=1 spawn=true points=wp
        object Zombie id=z3 at=2.4,0,10 chase=1 spawn=true points=wp
        object SpawnTrap id=trap at=0,0,8 enemies=z1,z2,z3 intervals=0,2,2
        """;

    // A wall across the room at z 4.0 … 4.8 with a gated doorway at x 0 … 1.6; the trigger is just inside.
    private const string ROOM = """
        box brick -5 0 5 8 3 5
        clear 0 0 5 1 2 5
        object TrapDoor id=gate at=0,0,4.4 doors=gate spawner=trap enemies=z1,z2,z3
        object TrapDoorTrigger id=inside at=0.8,0,6.4 door=gate
        """;

    /// <summary>
    /// Looks up z1, z2 and z3 by id in that order. The lookup throws when an id is missing, so it
    /// is only for moments when all three still exist.
    /// </summary>
    private static bool[] Shown(EnemyBed bed)
        => new[] { "z1", "z2", "z3" }.Select(id => bed.Enemy<EnemyCharacter>(id).SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void The_trap_releases_its_enemies_after_their_intervals_of_game_time()
    {
        using var bed = new EnemyBed(AMBUSH);
        var trap = bed.Find<SpawnTrap>("trap");
        Assert.Equal(new[] { false, false, false }, Shown(bed));
        // The first interval is 0, so z1 comes out inside this call; each later interval counts
        // from the release before it.
        trap.StartSpawm();
        Assert.Equal(new[] { true, false, false }, Shown(bed));
        bed.Seconds(1.9f);
        Assert.Equal(new[] { true, false, false }, Shown(bed));
        bed.Seconds(0.2f);
        Assert.Equal(new[] { true, true, false }, Shown(bed));
        // The pause menu's stopped time does not count.
        bed.Manager.SetTimePause(true);
        // Five seconds of frames would be more than enough for z3, which must stay hidden while
        // time is stopped.
        bed.Seconds(5f);
        Assert.Equal(new[] { true, true, false }, Shown(bed));
        bed.Manager.SetTimePause(false);
        // Leaving out the pause, this is 3.9 s after the start, just short of the 2 + 2 at which
        // z3 is due; the next wait reaches 4.1 s.
        bed.Seconds(1.8f);
        Assert.Equal(new[] { true, true, false }, Shown(bed));
        bed.Seconds(0.2f);
        Assert.Equal(new[] { true, true, true }, Shown(bed));
        Assert.False(trap.IsRunning);
    }

    [Fact]
    public void Starting_again_restarts_one_sequence_from_the_first_entry()
    {
        // With a whole second before the first release, the restart at 0.5 s comes before any
        // enemy is out.
        using var bed = new EnemyBed(AMBUSH.Replace("intervals=0,2,2", "intervals=1,1,1"));
        var trap = bed.Find<SpawnTrap>("trap");
        trap.StartSpawm();
        bed.Seconds(0.5f);
        trap.StartSpawm();
        // From the second start: the first after 1 s, the second after 2 s, once each.
        bed.Seconds(0.9f);
        Assert.Equal(new[] { false, false, false }, Shown(bed));
        bed.Seconds(0.3f);
        Assert.Equal(new[] { true, false, false }, Shown(bed));
        // This is 1.8 s after the second start. Had the first sequence gone on as well, its second
        // release would have come at 1.5 s and z2 would be showing.
        bed.Seconds(0.6f);
        Assert.Equal(new[] { true, false, false }, Shown(bed));
        bed.Seconds(0.3f);
        Assert.Equal(new[] { true, true, false }, Shown(bed));
        // Two entries have been released, so the index stands at the third, counting from 0.
        Assert.Equal(2, trap.Index);
    }

    [Fact]
    public void A_restart_passes_over_an_enemy_killed_in_the_meantime()
    {
        // z1 becomes a skeleton because a dead one is removed almost at once, while a dead zombie
        // would lie for seconds and still exist at the restart.
        using var bed = new EnemyBed(AMBUSH.Replace("object Zombie id=z1", "object Skeleton id=z1"));
        var trap = bed.Find<SpawnTrap>("trap");
        trap.StartSpawm();
        var first = bed.Enemy<SkeletonCharacter>("z1");
        for (int i = 0; i < 3; i++) first.Damage(false, Shake.Null);
        bed.Frames(2);
        Assert.False(first);
        trap.StartSpawm();
        // Held directly because Shown would also look for the dead z1.
        var second = bed.Enemy<ZombieCharacter>("z2").SceneObject;
        var third = bed.Enemy<ZombieCharacter>("z3").SceneObject;
        // z1 had no interval, so passing over it costs no time: z2 is still due 2 s after the
        // restart and z3 after 4 s.
        bed.Seconds(1.9f);
        Assert.False(second.ActiveSelf);
        bed.Seconds(0.2f);
        Assert.True(second.ActiveSelf);
        Assert.False(third.ActiveSelf);
        bed.Seconds(2f);
        Assert.True(third.ActiveSelf);
        Assert.Equal(0, EngineLog.ErrorCount);
        Assert.Equal(0, bed.H.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_room_shuts_behind_the_player_lets_the_ambush_out_and_opens_for_good_when_it_is_dead()
    {
        using var bed = new EnemyBed(AMBUSH + "\n" + ROOM);
        // With nobody inside the gate stands open at its top height; Height is 0 when it is down.
        var gate = bed.Find<DoorItem4>("gate");
        Assert.Equal(DoorItem4.State.Opened, gate.CurrentState);
        Assert.Equal(DoorItem4._TOP_POSITION_Y, gate.Height, 3);

        bed.Teleport(new Vector3(0.8f, 0f, 6.4f));
        bed.Frames(2);
        Assert.Equal(DoorItem4.State.MoveBottom, gate.CurrentState);
        // Stepping on the trigger starts both the gate and the trap, and z1 with its interval of 0
        // is out while the gate is still moving.
        Assert.Equal(new[] { true, false, false }, Shown(bed));
        bed.Seconds(0.4f);
        Assert.Equal(DoorItem4.State.Closed, gate.CurrentState);
        Assert.Equal(0f, gate.Height, 3);

        bed.Seconds(4.1f);
        Assert.Equal(new[] { true, true, true }, Shown(bed));
        foreach (var id in new[] { "z1", "z2" }) bed.Enemy<ZombieCharacter>(id).Damage(true, Shake.Null);
        // Two of the three are dead, and one living enemy is enough to keep the gate shut.
        bed.Seconds(1f);
        Assert.Equal(DoorItem4.State.Closed, gate.CurrentState);
        bed.Enemy<ZombieCharacter>("z3").Damage(true, Shake.Null);
        // The gate does not open at the instant of the last death: it is still closed after 0.15 s
        // and fully up by 1.1 s.
        bed.Seconds(0.15f);
        Assert.Equal(DoorItem4.State.Closed, gate.CurrentState);
        bed.Seconds(0.95f);
        Assert.Equal(DoorItem4.State.Complete, gate.CurrentState);
        Assert.Equal(DoorItem4._TOP_POSITION_Y, gate.Height, 3);

        // Walks out and onto the trigger a second time; Complete is final, so the gate must not
        // come down again.
        bed.Teleport(new Vector3(0.8f, 0f, 2f));
        bed.Frames(2);
        bed.Teleport(new Vector3(0.8f, 0f, 6.4f));
        bed.Frames(2);
        Assert.Equal(DoorItem4.State.Complete, gate.CurrentState);
    }

    /// <summary>
    /// Kills the only enemy at different points of the gate's movement, so that no moment of death
    /// leaves the player locked in. A negative time means the kill comes before the player enters;
    /// 0.2 s falls while the gate is moving and 0.6 s after it has closed.
    /// </summary>
    [Theory]
    [InlineData("before the player comes in", -1f)]
    [InlineData("while the gate comes down", 0.2f)]
    [InlineData("once the gate is down", 0.6f)]
    public void The_room_always_opens_once_its_last_enemy_is_dead(string when, float afterEntering)
    {
        using var bed = new EnemyBed("""
            object Waypoint id=wp at=4.4,0,10
            object Skeleton id=guard at=4.4,0,10 chase=1 points=wp
            box brick -5 0 5 8 3 5
            clear 0 0 5 1 2 5
            object TrapDoor id=gate at=0,0,4.4 doors=gate enemies=guard
            object TrapDoorTrigger id=inside at=0.8,0,6.4 door=gate
            """);
        var gate = bed.Find<DoorItem4>("gate");
        var guard = bed.Enemy<SkeletonCharacter>("guard");
        // Three body hits are what a skeleton takes.
        void Kill()
        {
            for (int i = 0; i < 3; i++) guard.Damage(false, Shake.Null);
        }
        if (afterEntering < 0f) Kill();
        bed.Teleport(new Vector3(0.8f, 0f, 6.4f));
        bed.Frames(1);
        if (afterEntering >= 0f)
        {
            bed.Seconds(afterEntering);
            Kill();
        }
        bed.Seconds(1.5f);
        Assert.True(gate.CurrentState == DoorItem4.State.Complete, $"{when}: the gate is {gate.CurrentState}");
        Assert.Equal(DoorItem4._TOP_POSITION_Y, gate.Height, 3);
    }
}
