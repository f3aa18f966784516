/*
 * Follows a rising door through its states by calling MoveForward and MoveBackward and ticking a
 * bare Runtime for measured times. Opening from rest begins after a short start delay, while
 * lowering, and turning back up midway, begin at once. The tests read state, height, sound clip
 * and collider between runs, so the lengths passed to Run decide which phase they see. The last
 * test opens the door through enemy deaths instead of a direct call.
 */
using Morvane.Engine;

namespace Morvane.Game.Tests.Doors;

public sealed class RisingDoorTests
{
    private const float DT = 1f / 60f;

    private static void Run(Runtime rt, float seconds)
    {
        // Time is turned into whole frames of a sixtieth of a second: 0.15 seconds is 9 frames,
        // and 0.42 seconds rounds from 25.2 to 25.
        for (int i = 0; i < (int)MathF.Round(seconds / DT); i++)
        {
            rt.Tick(DT);
            rt.Render();
        }
    }

    private static DoorItem3 Door(DoorItem3.Type type = DoorItem3.Type.A, bool opened = false)
    {
        var o = new SceneObject("RisingDoor");
        // The door is activated only after its type and starting position are set.
        o.SetActive(false);
        var door = DoorBuilders.RisingDoor(o, type, opened);
        o.SetActive(true);
        return door;
    }

    private static bool Sounding(DoorItem3 door) => door._audioSource!.IsPlaying;

    /// <summary>
    /// The travel time is shared while the height differs, so a type D door covers 4.7 in the time
    /// type A covers 1.8.
    /// </summary>
    [Theory]
    [InlineData(DoorItem3.Type.A, 1.8f)]
    [InlineData(DoorItem3.Type.B, 1.8f)]
    [InlineData(DoorItem3.Type.C, 2.3f)]
    [InlineData(DoorItem3.Type.D, 4.7f)]
    public void A_door_waits_its_start_delay_then_rises_to_the_height_of_its_type(DoorItem3.Type type, float top)
    {
        using var rt = new Runtime();
        var door = Door(type);
        Run(rt, 0.1f);
        door.MoveForward();
        // After 9 frames the door is still waiting; after 6 more, 0.25 seconds from the call, it
        // must be moving. The start delay has to end between those two points.
        Run(rt, 0.15f);
        Assert.Equal(DoorItem3.State.Closed, door.CurrentState);
        Assert.Equal(0f, door.Height);
        Assert.False(Sounding(door));

        Run(rt, 0.1f);
        Assert.Equal(DoorItem3.State.MoveTop, door.CurrentState);
        Assert.Same(DoorSounds.Move, door._audioSource!.Clip);
        // Another 54 frames bring the total to about 1.15 seconds, by which time the door must
        // have arrived and changed to its top sound.
        Run(rt, 0.9f);
        Assert.Equal(DoorItem3.State.Opened, door.CurrentState);
        Assert.Equal(top, door.Height, 3);
        Assert.Equal(top, door._transform!.LocalPosition.Y, 3);
        Assert.Same(DoorSounds.Top, door._audioSource.Clip);
    }

    [Fact]
    public void A_door_that_starts_open_stands_at_the_top_and_lowers_in_its_travel_time()
    {
        using var rt = new Runtime();
        var door = Door(DoorItem3.Type.C, opened: true);
        Run(rt, 0.1f);
        Assert.Equal(DoorItem3.State.Opened, door.CurrentState);
        Assert.Equal(2.3f, door._transform!.LocalPosition.Y, 3);
        // Open, the leaf lets the player through; coming down it blocks again.
        var leaf = door._transform.SceneObject.GetComponent<Morvane.Engine.Physics.BoxCollider>()!;
        Assert.False(leaf.Enabled);

        door.MoveBackward();
        // No frame has run since the call, so the sound shows that lowering has no start delay.
        Assert.True(Sounding(door));
        Run(rt, 0.05f);
        Assert.True(leaf.Enabled);
        // At 33 frames the door must still be on its way; 21 more make 0.9 seconds, enough to
        // reach the ground.
        Run(rt, 0.5f);
        Assert.InRange(door.Height, 0.1f, 2.2f);
        Run(rt, 0.35f);
        Assert.Equal(DoorItem3.State.Closed, door.CurrentState);
        Assert.Equal(0f, door._transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Told_to_rise_while_coming_down_a_door_turns_back_at_once_from_where_it_is()
    {
        using var rt = new Runtime();
        var door = Door(DoorItem3.Type.A, opened: true);
        Run(rt, 0.05f);
        door.MoveBackward();
        Run(rt, 0.4f);
        float halfway = door.Height;
        Assert.InRange(halfway, 0.3f, 1.5f);

        door.MoveForward();
        // The state is read before any tick: the reversal happens inside the call itself.
        Assert.Equal(DoorItem3.State.MoveTop, door.CurrentState);
        // A single frame may lift the door only a little, which rules out a jump to the top or a
        // restart from the ground.
        Run(rt, 1f / 60f);
        Assert.True(door.Height > halfway && door.Height - halfway < 0.2f, $"from {halfway} to {door.Height}");
        // Back up in the time it came down, with no second start delay.
        Run(rt, 0.42f);
        Assert.Equal(DoorItem3.State.Opened, door.CurrentState);
        Assert.Equal(1.8f, door.Height, 3);
    }

    [Fact]
    public void Told_to_go_back_during_its_start_delay_a_door_stays_shut_and_silent()
    {
        using var rt = new Runtime();
        var door = Door();
        Run(rt, 0.05f);
        door.MoveForward();
        // Six frames fall inside the start delay, so the door has not yet moved when it is called
        // back.
        Run(rt, 0.1f);
        door.MoveBackward();
        Assert.False(Sounding(door));
        Run(rt, 0.5f);
        Assert.Equal(DoorItem3.State.Closed, door.CurrentState);
        Assert.Equal(0f, door.Height);
        Assert.False(Sounding(door));
        // A clip is assigned when a movement starts, so null proves that none did, not merely that
        // the sound has ended.
        Assert.Null(door._audioSource!.Clip);

        // The cancelled delay leaves the door ready for the next call.
        door.MoveForward();
        Run(rt, 1.1f);
        Assert.Equal(DoorItem3.State.Opened, door.CurrentState);
    }

    [Fact]
    public void A_door_guarded_by_enemies_rises_when_the_last_of_them_has_died_once()
    {
        using var rt = new Runtime();
        // Enemies that never wake: only their death announcements matter here.
        EnemyCharacter Enemy(string name)
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            return EnemyTemplates.Skeleton(o);
        }
        var a = Enemy("A");
        var b = Enemy("B");
        var o = new SceneObject("RisingDoor");
        o.SetActive(false);
        var door = DoorBuilders.RisingDoor(o, DoorItem3.Type.A, false);
        // The guards are listed before the door is activated, so they are in place when it starts.
        door._enemyCharacters.AddRange(new[] { a, b });
        o.SetActive(true);
        Run(rt, 0.1f);

        // The same death told twice counts once.
        a.DeathEvent.OnRaise(a);
        a.DeathEvent.OnRaise(a);
        // The wait would be long enough for a full opening, so a closed door means that A's two
        // announcements were not taken for two dead enemies.
        Run(rt, 1.2f);
        Assert.Equal(DoorItem3.State.Closed, door.CurrentState);
        b.DeathEvent.OnRaise(b);
        Run(rt, 1.2f);
        Assert.Equal(DoorItem3.State.Opened, door.CurrentState);
    }
}
