/*
 * Checks the static physics queries: rays, sphere and box checks, overlaps, and when they notice a
 * moved collider. Most of the tests share Corridor, which lines up a trigger, a wall and a ball on
 * different layers, so that mask and trigger mode alone decide what is found. Queries there run
 * without any step, while the last test alternates moves, syncs and a step to show when a change
 * becomes visible.
 */
using System.Numerics;
using Morvane.Engine.Physics;
using static Morvane.Engine.Tests.Physics.PhysicsKit;
using P = Morvane.Engine.Physics.Physics;

namespace Morvane.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// These are layer numbers; the masks below are built from them as 1 &lt;&lt; number.
    /// </summary>
    private const int WALLS = 1, ITEMS = 8;

    /// <summary>Along +Z from the origin: a trigger at z 2, a wall at z 5 (layer 1), a sphere at z 8 (layer 8).</summary>
    private static (BoxCollider zone, BoxCollider wall, SphereCollider ball) Corridor()
    {
        // The zone stays on layer 0, so it is accepted by bit 0 of a mask. The near faces of the
        // three lie at z 1.5, 4.5 and 7.5.
        var zone = Box(new Vector3(0, 0, 2), new Vector3(1), "Zone", trigger: true);
        var wall = Box(new Vector3(0, 0, 5), new Vector3(4, 4, 1), "Wall", layer: WALLS);
        var ballObject = new SceneObject("Ball") { Layer = ITEMS };
        ballObject.Transform.Position = new Vector3(0, 0, 8);
        var ball = ballObject.AddComponent<SphereCollider>();
        return (zone, wall, ball);
    }

    /// <summary>
    /// In the fourth case the mask has bits 0 and 8, which lets in the zone and the ball but not
    /// the wall; finding the zone shows that the global setting accepts triggers. The last mask
    /// matches none of the three layers.
    /// </summary>
    [Theory]
    [InlineData(P.ALL_LAYERS, QueryTriggerInteraction.Collide, "Zone", 1.5f)]
    [InlineData(P.ALL_LAYERS, QueryTriggerInteraction.Ignore, "Wall", 4.5f)]
    [InlineData(1 << ITEMS, QueryTriggerInteraction.Ignore, "Ball", 7.5f)]
    [InlineData(1 << ITEMS | 1, QueryTriggerInteraction.UseGlobal, "Zone", 1.5f)]
    [InlineData(1 << 3, QueryTriggerInteraction.Collide, null, 0f)]
    public void RaycastFindsTheNearestAcceptedCollider(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var rt = new Runtime();
        Corridor();
        // The direction has length 2 on purpose: distances must still come out in world units, 1.5
        // for the zone and not 0.75.
        bool found = P.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, 100f, mask, triggers);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Fact]
    public void RaycastRespectsItsLengthIgnoresShapesAroundItsOriginAndListsEveryHit()
    {
        using var rt = new Runtime();
        Corridor();
        // The nearest face is at 1.5, just beyond this length.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 1.4f));
        // Starting inside the wall the ray sees only what lies beyond.
        Assert.True(P.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var hit));
        Assert.Equal("Ball", hit.Collider.Name);

        var all = P.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new[] { "Zone", "Wall", "Ball" }, all.Select(h => h.Collider.Name));
        var two = new RaycastHit[2];
        // With the trigger ignored exactly two hits remain, which fill the buffer, nearest first.
        Assert.Equal(2, P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, 100f, P.ALL_LAYERS, QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", two[0].Collider.Name);
        Assert.Equal("Ball", two[1].Collider.Name);
    }

    [Fact]
    public void SphereAndBoxChecksHonourMasksTriggersAndRotation()
    {
        using var rt = new Runtime();
        var (zone, wall, ball) = Corridor();

        Assert.True(P.CheckSphere(new Vector3(0, 0, 2), 0.2f));
        Assert.False(P.CheckSphere(new Vector3(0, 0, 2), 0.2f, P.ALL_LAYERS, QueryTriggerInteraction.Ignore));
        // The sphere reaches z 7.6 and so touches the ball at 7.5, but stays clear of the wall,
        // which ends at 5.5.
        Assert.True(P.CheckSphere(new Vector3(0, 0, 7.1f), 0.5f, 1 << ITEMS));
        Assert.False(P.CheckSphere(new Vector3(0, 0, 7.1f), 0.5f, 1 << WALLS));

        // A thin plank beside the ball touches it only when turned towards it.
        var half = new Vector3(1.2f, 0.05f, 0.05f);
        var at = new Vector3(0, 1.2f, 8);
        // Lying along X the plank covers y 1.15 to 1.25, above the ball's top at 0.5. Turned
        // upright it covers y 0 to 2.4 and cuts into the ball.
        Assert.False(P.CheckBox(at, half));
        Assert.True(P.CheckBox(at, half, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)));

        var near = P.OverlapSphere(new Vector3(0, 0, 3.5f), 1.1f);
        // Sorted by name, so the test does not depend on the order in which overlaps are returned.
        Assert.Equal(new[] { "Wall", "Zone" }, near.Select(c => c.Name).OrderBy(n => n));
        var buffer = new Collider[4];
        // The box takes half extents, so it covers z 4.5 to 8.5: wall and ball, but not the zone.
        // The mask then leaves only the ball.
        Assert.Equal(1, P.OverlapBoxNonAlloc(new Vector3(0, 0, 6.5f), new Vector3(2, 2, 2), buffer, Quaternion.Identity, 1 << ITEMS));
        Assert.Same(ball, buffer[0]);
        Assert.Equal(2, P.OverlapBox(new Vector3(0, 0, 6.5f), new Vector3(2, 2, 2), Quaternion.Identity).Length);
    }

    [Fact]
    public void MovedStaticCollidersAreSeenAfterTheNextStepOrAnExplicitSync()
    {
        using var rt = new Runtime();
        var wall = Box(new Vector3(0, 0, 5), new Vector3(4, 4, 1), "Wall");
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));

        wall.Transform.Position = new Vector3(20, 0, 5);
        // Still a hit although the wall has gone: queries use the last synced pose.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        P.SyncTransforms();
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));

        wall.Transform.Position = new Vector3(0, 0, 5);
        rt.Step(1);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));

        // Scale changes rebuild the shape.
        wall.Transform.LocalScale = new Vector3(1, 1, 4);
        P.SyncTransforms();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // Thickness 1 scaled by 4 puts the near face at 5 - 2 = 3.
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Equal(new Vector3(4, 4, 4), wall.Bounds.Size);
    }
}
