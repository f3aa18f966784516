using System.Numerics;
using Morvane.Engine.Physics;
using static Morvane.Engine.Tests.Physics.PhysicsKit;

namespace Morvane.Engine.Tests.Physics;

public class PhysicsWarmUpTests
{
    // The warm-up runs on a worker while the game's own world steps: it must reach the contact solver, and its
    // throwaway world must not leak contacts or shape ids into the live one.
    [Fact]
    public void WarmUpOnAWorkerReachesTheSolverAndLeavesTheLiveWorldAlone()
    {
        using var rt = new Runtime();
        Floor();
        var box = DynamicBox(new Vector3(0, 2, 0), 1f, "Crate");
        var log = box.SceneObject.AddComponent<ContactLog>();
        int contacts = 0;
        var worker = new Thread(() => contacts = PhysicsWarmUp.Run());
        worker.Start();
        while (worker.IsAlive) rt.Step();
        worker.Join();
        rt.Step(240);

        Assert.True(contacts > 0);
        Assert.True(box.IsSleeping);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.NotEmpty(log.Collisions);
        Assert.All(log.Collisions, c => Assert.Equal("Floor", c.Collider.Name));
    }
}
