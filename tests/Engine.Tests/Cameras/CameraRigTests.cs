/*
 * Checks the camera rig from the track up. A DollyTrack turns a distance into a position and
 * tangent, and a DollyCart moves that distance on by speed and scaled time. A VirtualCamera takes
 * its pose from a cart or a followed transform, and the CameraBrain adopts the pose of the winning
 * camera. Cart and brain results are read after Tick, since that is what moves them.
 */
using System.Numerics;
using Morvane.Engine.Cameras;

namespace Morvane.Engine.Tests.Cameras;

public class CameraRigTests
{
    private const float DT = 1f / 60f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static DollyTrack Track(Vector3 at, DollyPathType type, params Vector3[] points)
    {
        var go = new SceneObject("Track");
        go.Transform.Position = at;
        var track = go.AddComponent<DollyTrack>();
        track.PathType = type;
        track.SetWaypoints(points);
        return track;
    }

    [Fact]
    public void Track_is_measured_along_its_length_in_its_own_space()
    {
        using var rt = new Runtime();
        var linear = Track(new Vector3(10, 0, 0), DollyPathType.Linear, Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 0, 4));
        // Legs of 3 and 4 make 7. Distance 5 uses up the first leg and goes 2 into the second:
        // local (3, 0, 2), and world (13, 0, 2) with the track at x = 10.
        Assert.Equal(7f, linear.Length, 4);
        AssertNear(new Vector3(13, 0, 2), linear.EvaluatePosition(5f));
        AssertNear(Vector3.UnitZ, linear.EvaluateTangent(5f));
        AssertNear(new Vector3(13, 0, 4), linear.EvaluatePosition(99f)); // clamped to the end
        linear.Transform.Rotation = MathX.Euler(0, 90, 0);                // turning the track turns the path
        // A yaw of 90 degrees maps (x, 0, z) to (z, 0, -x), so local (3, 0, 2) becomes (2, 0, -3)
        // before the track's position is added.
        AssertNear(new Vector3(12, 0, -3), linear.EvaluatePosition(5f));
        AssertNear(Vector3.UnitX, linear.EvaluateTangent(5f));

        // A smooth track passes through its waypoints; evenly spaced points on a line give a straight path.
        var smooth = Track(Vector3.Zero, DollyPathType.CatmullRom, Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 0, 4));
        Assert.Equal(4f, smooth.Length, 3);
        AssertNear(new Vector3(0, 0, 1), smooth.EvaluatePosition(1f), 0.01f);
        var bend = Track(Vector3.Zero, DollyPathType.CatmullRom, Vector3.Zero, new Vector3(2, 0, 2), new Vector3(4, 0, 0));
        float nearest = float.MaxValue;
        // The curve is sampled every 0.01, so if it passes through the middle waypoint some sample
        // lies within about 0.005 of it.
        for (float d = 0f; d <= bend.Length; d += 0.01f) nearest = MathF.Min(nearest, Vector3.Distance(bend.EvaluatePosition(d), new Vector3(2, 0, 2)));
        Assert.True(nearest < 0.01f);
        AssertNear(new Vector3(4, 0, 0), bend.EvaluatePosition(bend.Length));
    }

    [Fact]
    public void Cart_passes_3_after_3_over_speed_seconds_and_stands_still_in_the_pause()
    {
        using var rt = new Runtime();
        var track = Track(Vector3.Zero, DollyPathType.Linear, Vector3.Zero, new Vector3(0, 0, 5));
        var cart = new SceneObject("Cart").AddComponent<DollyCart>();
        cart.Track = track;
        cart.Speed = 1.5f;
        cart.Position = 0f;

        // Five seconds of frames at time scale 0 must not move the cart at all, hence the exact
        // compare.
        Time.TimeScale = 0f;
        for (int i = 0; i < 300; i++) rt.Tick(DT);
        Assert.Equal(0f, cart.Position);

        Time.TimeScale = 1f;
        int frames = 0;
        while (cart.Position < 3f && frames < 1000) { rt.Tick(DT); frames++; }
        Assert.InRange(frames, 119, 121); // 3.0 / 1.5 = 2 s of 1/60 s frames
        AssertNear(new Vector3(0, 0, cart.Position), cart.Transform.Position);
        AssertNear(Vector3.UnitZ, cart.Transform.Forward);

        // Another 5 s at speed 1.5 would run 7.5 past the mark of 3, but without Loop the cart
        // stops at the track's end of 5.
        for (int i = 0; i < 300; i++) rt.Tick(DT);
        Assert.Equal(5f, cart.Position); // held at the end

        cart.Loop = true;
        cart.Speed = 2f;
        for (int i = 0; i < 30; i++) rt.Tick(DT);
        Assert.Equal(1f, cart.Position, 3); // 5 + 1 wraps to 1

        cart.SceneObject.SetActive(false);
        for (int i = 0; i < 30; i++) rt.Tick(DT);
        Assert.Equal(1f, cart.Position, 3);
    }

    [Fact]
    public void Brain_follows_the_highest_priority_active_virtual_camera()
    {
        using var rt = new Runtime();
        var anchor = new SceneObject("CameraAnchor");
        anchor.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), MathX.Euler(0, 90, 0));
        var firstPerson = new SceneObject("NoobCamera").AddComponent<VirtualCamera>();
        firstPerson.Follow = anchor.Transform;
        firstPerson.FollowOffset = new Vector3(0, 0, 1); // one metre ahead of the anchor, along its forward (+X)
        firstPerson.Priority = 20;
        firstPerson.FieldOfView = 70f;

        var track = Track(new Vector3(0, 1, -10), DollyPathType.Linear, Vector3.Zero, new Vector3(0, 0, 10));
        var cart = new SceneObject("Cart").AddComponent<DollyCart>();
        cart.Track = track;
        var endShot = new SceneObject("EndCamera").AddComponent<VirtualCamera>();
        endShot.Cart = cart;
        endShot.LookAt = anchor.Transform;
        endShot.Priority = 10;

        var brain = new SceneObject("GameCamera").AddComponent<CameraBrain>();
        rt.Tick(DT);
        // Both cameras are active, so 20 beats 10; the brain takes the winner's field of view
        // along with its pose.
        Assert.Same(firstPerson, brain.ActiveCamera);
        AssertNear(new Vector3(2, 2, 3), brain.Transform.Position);
        AssertNear(Vector3.UnitX, brain.Transform.Forward);
        Assert.Equal(70f, brain.FieldOfView);

        // The anchor moves in Update or LateUpdate: the brain has the new pose in the same frame.
        anchor.Transform.Position = new Vector3(5, 2, 3);
        rt.Tick(DT);
        AssertNear(new Vector3(6, 2, 3), brain.Transform.Position);

        // Switching the first-person rig off cuts to the end shot on its cart, aimed at the anchor.
        firstPerson.SceneObject.SetActive(false);
        rt.Tick(DT);
        Assert.Same(endShot, brain.ActiveCamera);
        AssertNear(new Vector3(0, 1, -10), brain.Transform.Position);
        // The cart stands at the track start (0, 1, -10), and the anchor at (5, 2, 3) is (5, 1,
        // 13) away from it.
        AssertNear(Vector3.Normalize(new Vector3(5, 1, 13)), brain.Transform.Forward);

        // A raised priority wins; with a blend the brain passes through the middle.
        brain.DefaultBlend = 1f;
        firstPerson.SceneObject.SetActive(true);
        // Priority 5 is below the end shot's 10, so switching the object on again changes nothing
        // until it is raised to 30.
        firstPerson.Priority = 5;
        rt.Tick(DT);
        Assert.Same(endShot, brain.ActiveCamera);
        firstPerson.Priority = 30;
        // 30 frames are half of the 1 s blend. ActiveCamera already names the target, while the
        // position must lie at least 0.5 inside both ends in X and Z.
        for (int i = 0; i < 30; i++) rt.Tick(DT);
        Assert.Same(firstPerson, brain.ActiveCamera);
        Assert.True(brain.IsBlending);
        var p = brain.Transform.Position;
        Assert.True(p.X > 0.5f && p.X < 5.5f && p.Z > -9.5f && p.Z < 2.5f, $"half-way blend at {p}");
        // 40 more frames make 70, past the 60 that the blend needs.
        for (int i = 0; i < 40; i++) rt.Tick(DT);
        Assert.False(brain.IsBlending);
        AssertNear(new Vector3(6, 2, 3), brain.Transform.Position);
    }
}
