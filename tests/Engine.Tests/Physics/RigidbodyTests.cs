/*
 * Checks how a Rigidbody behaves in a running simulation: forces, drag, constraints, kinematic
 * motion, contacts, joints, layers, and its life from creation to removal. Tests build bodies with
 * the PhysicsKit helpers, set them up before stepping, and compare the state afterwards with
 * values worked out by hand for a fixed step of 0.02 s. Where something has to happen or be
 * watched during the run, Drive puts it into FixedUpdate, and ContactLog collects the collisions
 * reported to a body.
 */
using System.Numerics;
using Morvane.Engine.Physics;
using static Morvane.Engine.Tests.Physics.PhysicsKit;

namespace Morvane.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void AThrownBoxFallsBouncesReportsTheImpactAndComesToRest()
    {
        using var rt = new Runtime();
        Floor();
        var box = DynamicBox(new Vector3(0, 3, 0), 1f, "Crate", bounciness: 0.5f);
        var log = box.SceneObject.AddComponent<ContactLog>();
        box.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        float lowest = float.MaxValue;
        bool bounced = false;
        box.Drive(() =>
        {
            lowest = MathF.Min(lowest, box.Position.Y);
            // Moving upwards this close to the floor is only possible after an impact, since the
            // box starts at y 3 with no upward speed.
            if (box.Position.Y < 1.5f && box.Velocity.Y > 1f) bounced = true;
        });
        rt.Step(300);

        Assert.True(bounced);
        Assert.True(box.IsSleeping);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(box.Transform.Position.X > 1f);
        var first = log.Collisions[0];
        Assert.Equal("Floor", first.Collider.Name);
        // The floor has no body of its own, so the other side of the collision is known by its
        // collider alone and Rigidbody is null.
        Assert.Same(first.Collider, first.OtherCollider);
        Assert.Null(first.Rigidbody);
        // Fell 2.5 m: about 7 m/s straight down when it struck.
        Assert.InRange(first.RelativeVelocity.Y, -7.5f, -6.5f);
        Assert.Equal(0f, first.ContactPoint.Y, 1);
        // The normal points from the floor towards the box that receives the report, against the
        // downward relative velocity.
        Assert.Equal(1f, first.Normal.Y, 2);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeTheVelocityAsTheirUnitsSay(ForceMode mode, float expectedSpeed)
    {
        using var rt = new Runtime();
        var body = DynamicBox(Vector3.Zero);
        body.Mass = 2f;
        body.UseGravity = false;
        body.AddForce(new Vector3(10, 0, 0), mode);
        rt.Step(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        // A second step without a new AddForce leaves the speed alone: a force counts for one step
        // and is then cleared.
        rt.Step(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(5f, 0.0852f)]   // 10 × (1 / (1 + 5 × 0.02))^50
    public void DragSlowsTheBodyBySpeedEachStep(float drag, float speedAfterOneSecond)
    {
        using var rt = new Runtime();
        var body = DynamicBox(Vector3.Zero);
        body.UseGravity = false;
        body.Drag = drag;
        body.Velocity = new Vector3(10, 0, 0);
        // 50 steps of 0.02 s make the one second named in the parameter.
        rt.Step(50);
        Assert.Equal(speedAfterOneSecond, body.Velocity.X, 2);
    }

    [Fact]
    public void TorqueSpinsAndFrozenRotationStaysStill()
    {
        using var rt = new Runtime();
        var free = DynamicBox(Vector3.Zero);
        var frozen = DynamicBox(new Vector3(5, 0, 0));
        frozen.Constraints = RigidbodyConstraints.FreezeRotation;
        foreach (var b in new[] { free, frozen })
        {
            b.UseGravity = false;
            b.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
            // Pushing along +Z one unit to the -X side of the centre gives (-1, 0, 0) × (0, 0, 1)
            // = (0, 1, 0), the same sense as the torque above, so the two add up instead of
            // cancelling.
            b.AddForceAtPosition(new Vector3(0, 0, 1), b.Position - new Vector3(1, 0, 0), ForceMode.Impulse);
        }
        rt.Step(5);
        Assert.True(free.AngularVelocity.Length() > 1f);
        Assert.True(MathX.Angle(Quaternion.Identity, free.Rotation) > 5f);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, frozen.Rotation), 3);
        // Freezing the rotation drops only the turning part of the off-centre push; its linear
        // part still gives the full speed of 1.
        Assert.Equal(1f, frozen.Velocity.Z, 3);
    }

    [Fact]
    public void AKinematicBodyFollowsMovePositionPushesABoxAndCanTurnDynamic()
    {
        using var rt = new Runtime();
        Floor();
        var pusher = DynamicBox(new Vector3(0, 0.5f, 0), 1f, "Pusher");
        pusher.IsKinematic = true;
        var crate = DynamicBox(new Vector3(1.6f, 0.5f, 0), 1f, "Crate");
        var target = new Vector3(3, 0.5f, 0);
        bool pushing = true;
        pusher.Drive(() =>
        {
            // 0.04 per step covers the 3 units in 75 steps, so the pusher has arrived and stands
            // still before the 100 steps are over. MoveTowards keeps it from overshooting.
            if (pushing) pusher.MovePosition(MathX.MoveTowards(pusher.Position, target, 2f * DT));
        });
        rt.Step(100);

        Assert.Equal(3f, pusher.Transform.Position.X, 2);
        // The pusher's front ends at 3.5 and the crate's half size adds 0.5, so the crate's centre
        // has to be near 4 or beyond.
        Assert.True(crate.Position.X > 3.9f, $"crate at {crate.Position.X}");

        var turned = MathX.Euler(0, 90, 0);
        pusher.MoveRotation(turned);
        rt.Step(1);
        Assert.True(MathX.Angle(turned, pusher.Transform.Rotation) < 0.5f);
        // The quarter turn happens within one step, so the body reports π/2 divided by 0.02, about
        // 78.5 rad/s. The next step has no new target, and the speed returns to zero.
        Assert.Equal(MathF.PI / 2 / DT, pusher.AngularVelocity.Y, 0);
        rt.Step(1);
        Assert.Equal(Vector3.Zero, pusher.AngularVelocity);

        // The driver has to stop first, or it would go on moving the pusher towards the old target
        // after the teleport.
        pushing = false;
        pusher.Transform.Position = new Vector3(-5, 3, 0);
        rt.Step(1);
        Assert.Equal(3f, pusher.Position.Y, 3);
        // Once dynamic, the pusher falls from y 3 under gravity and comes to rest on the floor
        // like any other crate.
        pusher.IsKinematic = false;
        rt.Step(100);
        Assert.Equal(0.5f, pusher.Position.Y, 1);
    }

    // A crate resting on a kinematic lift that moves by MovePosition, carried by the lift's own step each step.
    // Without the carry the lift outruns it going down and friction lets it creep going sideways.
    [Theory]
    [InlineData(1.6f, 0f, 0f)]
    [InlineData(0f, 1.6f, 0f)]
    [InlineData(0f, -1.6f, 0f)]
    [InlineData(-1.2f, -0.8f, 0.9f)]
    public void ACarriedBodyRidesAKinematicPlatformByExactlyItsDisplacement(float vx, float vy, float vz)
    {
        using var rt = new Runtime();
        var lift = DynamicBox(new Vector3(0, 5f, 0), 1f, "Lift");
        lift.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 0.4f, 4f);
        lift.IsKinematic = true;
        // The lift's top is at 5 + 0.2 and the crate's half size is 0.25, so it starts in contact.
        // The steps that follow let it settle before the reference offset is taken.
        var crate = DynamicBox(new Vector3(0.3f, 5.2f + 0.25f, -0.2f), 0.5f, "Crate");
        rt.Step(60);
        var velocity = new Vector3(vx, vy, vz);
        var startOffset = crate.Position - lift.Position;
        float worst = 0f;
        crate.Drive(() =>
        {
            var step = velocity * DT;
            lift.MovePosition(lift.Position + step);
            // The lift's target and the crate's carry use the same displacement in the same step;
            // any difference would add up as drift.
            crate.Carry(step);
        });
        // The worst offset of the whole ride is kept, so a slip that is later made good still
        // fails the test.
        lift.Drive(() => worst = MathF.Max(worst, Vector3.Distance(crate.Position - lift.Position, startOffset)));
        rt.Step(75);

        // 75 steps last 1.5 s, so at 1.6 m/s the lift rises by 2.4 to 7.4.
        Assert.Equal(5f + vy * 75 * DT, lift.Position.Y, 3);
        Assert.True(worst < 0.002f, $"the crate drifted {worst} from its place on the lift");
        // Its own velocity stays its own: at rest on the lift.
        Assert.True(crate.Velocity.Length() < 0.05f, $"velocity {crate.Velocity}");
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    public void ContinuousDetectionStopsSmallFastBodiesAtThinWalls(CollisionDetectionMode mode, bool stopped)
    {
        using var rt = new Runtime();
        Box(new Vector3(0, 0, 10), new Vector3(4, 4, 0.2f), "Wall");
        var arrow = Box(Vector3.Zero, new Vector3(0.05f, 0.05f, 0.5f), "Arrow").SceneObject.AddComponent<Rigidbody>();
        arrow.Mass = 0.1f;
        arrow.UseGravity = false;
        arrow.CollisionDetection = mode;
        var log = arrow.SceneObject.AddComponent<ContactLog>();
        // 2000 N on 0.1 kg for 0.02 s gives 400 m/s, or 8 units per step. The arrow goes from z 0
        // to 8 to 16 and at no step's end overlaps the wall at 9.9 to 10.1, so only a sweep
        // between the two can find it.
        arrow.AddForce(new Vector3(0, 0, 2000), ForceMode.Force);
        rt.Step(10);

        Assert.Equal(stopped, arrow.Position.Z < 10f);
        Assert.Equal(stopped, log.Events.Contains("Collide:Wall"));
        if (stopped) Assert.InRange(log.Collisions[0].RelativeVelocity.Length(), 390f, 410f);
    }

    [Fact]
    public void BallSocketJointHoldsAHangingLimbAtItsPivot()
    {
        using var rt = new Runtime();
        var limb = DynamicBox(new Vector3(1, 0, 0), 0.4f, "Limb");
        var joint = limb.SceneObject.AddComponent<BallSocketJoint>();
        // The anchor is given in the limb's own space: from x 1 it lands on the world origin. No
        // other body is set, so the limb hangs from that fixed point.
        joint.Anchor = new Vector3(-1, 0, 0);
        rt.Step(150);

        Assert.True(joint.IsActive);
        // Swung down under the world pivot at the origin, still one unit from it.
        Assert.Equal(1f, limb.Position.Length(), 1);
        Assert.True(limb.Position.Y < -0.5f);

        // A joint needs its body in the simulation, so disabling the body must make the joint
        // inactive too.
        limb.Enabled = false;
        rt.Step(1);
        Assert.False(joint.IsActive);
    }

    [Fact]
    public void LayersThatDoNotCollidePassThroughEachOther()
    {
        using var rt = new Runtime();
        Floor().SceneObject.Layer = 5;
        var ghost = DynamicBox(new Vector3(0, 1, 0), 1f, "Ghost");
        ghost.SceneObject.Layer = 6;
        var solid = DynamicBox(new Vector3(3, 1, 0), 1f, "Solid");
        PhysicsSettings.SetLayerCollision(5, 6, false);
        rt.Step(60);

        // Read with the layers swapped, since the setting holds for the pair and not for one
        // direction.
        Assert.False(PhysicsSettings.GetLayerCollision(6, 5));
        Assert.True(ghost.Position.Y < -2f);
        // The solid box stays on its default layer and lands, which shows that the floor itself
        // still works.
        Assert.Equal(0.5f, solid.Position.Y, 1);
    }

    [Fact]
    public void DestroyingABodyRemovesItFromPhysicsAtOnce()
    {
        using var rt = new Runtime();
        var box = DynamicBox(Vector3.Zero, 1f, "Crate");
        rt.Step(1);
        var module = rt.GetModule<PhysicsModule>();
        Assert.Equal(1, module.BodyCount);
        EngineObject.Destroy(box.SceneObject);
        // There is no step between the destruction and these counts, so the removal cannot wait
        // for the next frame.
        Assert.Equal(0, module.BodyCount);
        Assert.Equal(0, module.ColliderCount);
        Assert.False(Morvane.Engine.Physics.Physics.CheckSphere(Vector3.Zero, 1f));

        // Without its rigid body a collider stays in the world as a static one.
        var crate = DynamicBox(new Vector3(5, 0, 0), 1f, "Crate");
        rt.Step(1);
        // Here only the Rigidbody component goes; the object and its collider live on.
        EngineObject.Destroy(crate);
        Assert.True(Morvane.Engine.Physics.Physics.CheckSphere(new Vector3(5, 0, 0), 0.1f));
        Assert.Equal(0, module.BodyCount);
        Assert.Null(crate.GetComponent<Collider>()!.AttachedRigidbody);
        rt.Step(20);
        Assert.Equal(0f, crate.Transform.Position.Y);
    }

    [Fact]
    public void ClonesGetTheirOwnBodies()
    {
        using var rt = new Runtime();
        Floor();
        var template = SceneObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().Mass = 3f;
        var a = SceneObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(3, 4, 0), Quaternion.Identity);
        rt.Step(100);

        // Only the two instances count: the template itself must not put a body into the world.
        Assert.Equal(2, rt.GetModule<PhysicsModule>().BodyCount);
        Assert.Equal(0.5f, a.Transform.Position.Y, 1);
        Assert.Equal(0.5f, b.Transform.Position.Y, 1);
        Assert.Equal(3f, b.GetComponent<Rigidbody>()!.Mass);
    }
}
