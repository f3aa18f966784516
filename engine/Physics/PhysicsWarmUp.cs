using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Morvane.Engine.Physics;

/// <summary>
/// A second of a tiny throwaway world: boxes, a sphere, a capsule, a hull and an offset shape falling onto a floor
/// and a kinematic body, a fast body with continuous detection, two bodies on a ball joint, until they sleep; then one is taken out while touching. The
/// library's contact solver, its collision pairs and its joint code are not in the ahead-of-time image (they are
/// compiled for the machine's vector instructions at first use), and that first use used to be the frame of the
/// first arrow or falling box: tens of milliseconds. Run on a worker, it compiles them before play needs them.
/// </summary>
internal static class PhysicsWarmUp
{
    private const float STEP = 1f / 60f;
    private const int STEPS = 90;

    /// <summary>Runs the throwaway world; returns how many contacts began, so a caller can tell it touched the solver.</summary>
    public static int Run()
    {
        var world = new World();
        Interlocked.Exchange(ref _contacts, 0);
        try
        {
            world.Gravity = new JVector(0f, -9.81f, 0f);
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(20f, 1f, 20f));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;

            var kinematic = world.CreateRigidBody();
            kinematic.AddShape(new CapsuleShape(0.4f, 1f));
            kinematic.Position = new JVector(3f, 0.9f, 0f);
            kinematic.MotionType = MotionType.Kinematic;

            var resting = Dynamic(world, new BoxShape(1f), new JVector(0f, 1f, 0f));
            Dynamic(world, new BoxShape(0.5f), new JVector(0.2f, 2.2f, 0.1f));
            Dynamic(world, new SphereShape(0.3f), new JVector(-2f, 1f, 0f));
            Dynamic(world, new CapsuleShape(0.2f, 0.6f), new JVector(2f, 1.5f, 2f));
            Dynamic(world, new PointCloudShape(new List<JVector>
            {
                new(-0.3f, 0f, -0.3f), new(0.3f, 0f, -0.3f), new(-0.3f, 0f, 0.3f), new(0.3f, 0f, 0.3f), new(0f, 0.5f, 0f)
            }), new JVector(-2f, 1f, 2f));
            Dynamic(world, new TransformedShape(new BoxShape(0.4f), new JVector(0.2f, 0f, 0f), JMatrix.Identity), new JVector(0f, 1f, -2f));

            // An arrow: small, fast, continuous detection, into the kinematic capsule.
            var fast = Dynamic(world, new BoxShape(0.05f, 0.05f, 0.6f), new JVector(0f, 0.9f, 0f));
            fast.EnableCcd = true;
            fast.Velocity = new JVector(40f, 0f, 0f);

            var a = Dynamic(world, new BoxShape(0.3f), new JVector(-4f, 2f, -2f));
            var b = Dynamic(world, new BoxShape(0.3f), new JVector(-4f, 1.2f, -2f));
            world.CreateConstraint<BallSocket>(a, b).Initialize(new JVector(-4f, 1.6f, -2f));

            for (int i = 0; i < STEPS; i++)
            {
                world.Step(STEP, false);
                // Moved like a carried body, as the module does each step.
                kinematic.Velocity = new JVector(0f, 0f, i < STEPS / 2 ? 0.5f : -0.5f);
            }
            // A body taken out while it touches others, as a spent arrow or a broken box is.
            world.Remove(resting);
            world.Step(STEP, false);
            // Compared by the library when contacts end; not in the image either.
            EqualityComparer<JHandle<ContactData>>.Default.Equals(default, default);
        }
        finally
        {
            world.Dispose();
        }
        return Volatile.Read(ref _contacts);
    }

    private static RigidBody Dynamic(World world, RigidBodyShape shape, JVector position)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.MotionType = MotionType.Dynamic;
        body.Damping = (0.01f, 0.05f);
        body.BeginCollide += Count;
        return body;
    }

    private static int _contacts;

    // Reads what the module's own contact callback reads.
    private static void Count(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (data.UsageMask != 0) Interlocked.Increment(ref _contacts);
    }
}
