/*
 * Follows the exit door through one story: a try without the key, an opening with it, and a second
 * try once it is open. PlayerBed supplies the level manager and advances time in fixed steps,
 * while the callback list records each report the door makes. The door is built inactive and then
 * switched on.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Game.Tests.Characters;

namespace Morvane.Game.Tests.Items;

public sealed class ExitDoorTests
{
    [Fact]
    public void Without_the_key_the_door_rattles_and_with_it_opens_once_sends_a_runner_out_and_ends_the_level()
    {
        using var bed = new PlayerBed();
        var doorObject = new SceneObject("ExitDoor");
        doorObject.SetActive(false);
        doorObject.Transform.SetPositionAndRotation(new Vector3(4f, 0f, 6f), MathX.Euler(0f, 90f, 0f));
        var door = ItemTemplates.ExitDoor(doorObject);
        doorObject.SetActive(true);
        var calls = new List<(int, int)>();
        Action<int, int> callback = (code, number) => calls.Add((code, number));

        door.Interact(false, Vector3.Zero, callback);
        Assert.Equal(DoorItem1.State.Closed, door.CurrentState);
        Assert.Same(ItemSounds.DoorLocked, door.GetComponent<AudioSource>()!.Clip);
        Assert.Empty(calls);

        // Through the second collider, as the player's ray meets it.
        var blocker = door._collider!;
        blocker.GetComponent<DoorItemCollider1>()!.Interact(true, Vector3.Zero, callback);
        Assert.Equal(DoorItem1.State.Open, door.CurrentState);
        Assert.False(blocker.ActiveSelf);
        // Comparing the whole list shows both the code sent and that neither the refused try nor
        // the blocker added another entry.
        Assert.Equal(new[] { (Indexes.DOOR, 0) }, calls);
        Assert.Equal(GameplayState.Stopped, bed.Manager.GameplayState);

        var runner = door.RunningNoobCharacter!;
        Assert.Same(doorObject.Transform, runner.Transform.Parent);
        // Door space makes the expected spot independent of the door's place and its 90 degree
        // turn.
        var local = doorObject.Transform.InverseTransformPoint(runner.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(0.8f, 0f, 2.4f), local) < 1e-4f, $"runner at {local} in door space");
        Assert.Equal(1f, runner.Transform.Rotation.Length(), 4);
        // Half-turned: it runs out along the door's −Z, 2 units a second.
        Assert.True(Vector3.Dot(runner.Transform.Forward, -doorObject.Transform.Forward) > 0.9999f);
        var start = runner.Transform.Position;
        // At 2 units a second, 6 units take 3 seconds, which is 150 steps of 0.02. The runner
        // covers them although gameplay is already stopped.
        bed.Steps(150);
        Assert.Equal(6f, Vector3.Distance(start, runner.Transform.Position), 1);

        door.Interact(true, Vector3.Zero, callback);
        Assert.Single(calls);
    }
}
