/*
 * Checks how a CharacterController moves through a scene and what it reports on the way. A test
 * creates a Runtime, builds boxes with the PhysicsKit helpers and usually hangs a callback on the
 * controller with Drive; Step then ticks whole fixed steps, and the callback issues its moves
 * inside FixedUpdate. In the walking tests a small downward Move comes first and the horizontal
 * one second, so whatever is read after the second describes the walk alone. Expected positions
 * are step count times move length, cut short by an obstacle's face, the capsule radius and the
 * skin.
 */
using System.Numerics;
using Morvane.Engine.Physics;
using static Morvane.Engine.Tests.Physics.PhysicsKit;

namespace Morvane.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// With a step of 0.02 s this is 0.044 downwards, more than the 0.02 skin, so a controller at
    /// rest reaches the floor with this move and is stopped by it.
    /// </summary>
    private const float GRAVITY_STEP = -2.2f * DT;

    [Fact]
    public void WalksAlongFlatGroundWithoutJitterAndStaysGrounded()
    {
        using var rt = new Runtime();
        Floor();
        var cc = Controller(Vector3.Zero);
        var heights = new List<float>();
        cc.Drive(() =>
        {
            cc.Move(new Vector3(0, GRAVITY_STEP, 0));
            cc.Move(new Vector3(0.1f, 0, 0.05f));
            heights.Add(cc.Transform.Position.Y);
        });
        // 100 moves of 0.1 and 0.05 add up to X 10 and Z 5 only if the contact with the ground
        // takes nothing from the walk.
        rt.Step(100);

        Assert.True(cc.IsGrounded);
        Assert.Equal(10f, cc.Transform.Position.X, 2);
        Assert.Equal(5f, cc.Transform.Position.Z, 2);
        // Resting one skin above the floor, every step.
        foreach (var y in heights) Assert.Equal(cc.SkinWidth, y, 3);
    }

    [Fact]
    public void SlidesAlongAWallItWalksInto()
    {
        using var rt = new Runtime();
        Floor();
        Box(new Vector3(3, 1, 0), new Vector3(1, 2, 20), "Wall");
        var cc = Controller(Vector3.Zero);
        var log = cc.SceneObject.AddComponent<ContactLog>();
        CollisionFlags last = default;
        cc.Drive(() =>
        {
            cc.Move(new Vector3(0, GRAVITY_STEP, 0));
            // Only the flags of the sideways move are kept; those of the downward move would
            // describe the floor instead of the wall.
            last = cc.Move(new Vector3(0.1f, 0, 0.1f));
        });
        rt.Step(60);

        var p = cc.Transform.Position;
        // Stopped at the wall face (x = 2.5) less the radius and skin, still gliding along +Z.
        Assert.InRange(p.X, 2.5f - 0.4f - 0.03f, 2.5f - 0.4f);
        // 60 moves of 0.1 give 6, so the wall must take only the X part of the move. It reaches to
        // z 10, so the controller cannot slip round its end.
        Assert.Equal(6f, p.Z, 1);
        Assert.True(last.HasFlag(CollisionFlags.Sides));
        Assert.Equal(-1f, log.Hits["Wall"].Normal.X, 2);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void ClimbsStepsUpToTheStepOffsetOnly(float stepHeight, bool climbs)
    {
        using var rt = new Runtime();
        Floor();
        // The box spans x 2 to 6 with its top at stepHeight. 50 moves of 0.08 ask for 4 units,
        // which ends well onto the top if the climb succeeds.
        Box(new Vector3(4, stepHeight / 2f, 0), new Vector3(4, stepHeight, 4), "Step");
        var cc = Controller(Vector3.Zero);
        cc.StepOffset = 0.4f;
        cc.Drive(() =>
        {
            cc.Move(new Vector3(0, GRAVITY_STEP, 0));
            cc.Move(new Vector3(0.08f, 0, 0));
        });
        rt.Step(50);

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 2.5f, $"should be on the step, at x {p.X}");
            Assert.Equal(stepHeight + cc.SkinWidth, p.Y, 2);
        }
        else
        {
            // Blocked by the riser at x 2 less the radius; the lower bound shows that it walked up
            // to the step and did not get stuck earlier.
            Assert.InRange(p.X, 1f, 2f - 0.4f);
            Assert.Equal(cc.SkinWidth, p.Y, 2);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesOnlyBelowTheSlopeLimit(float angle, bool walkable)
    {
        using var rt = new Runtime();
        Floor();
        // A long slab tilted about Z, rising towards +X from x = 2.
        var ramp = Box(Vector3.Zero, new Vector3(8, 0.5f, 6), "Ramp");
        float a = angle * MathX.Deg2Rad;
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        // Puts the lower end of the slab's top face exactly at (2, 0), level with the floor,
        // whatever the angle. That corner is (-4, 0.25) from the centre before turning, so the
        // centre is (2, 0) minus the turned corner. Without this a lip would remain and the step
        // offset, not the slope limit, would decide the result.
        ramp.Transform.Position = new Vector3(2 + 4 * MathF.Cos(a) + 0.25f * MathF.Sin(a), 4 * MathF.Sin(a) - 0.25f * MathF.Cos(a), 0);
        var cc = Controller(Vector3.Zero);
        cc.SlopeLimit = 45f;
        cc.StepOffset = 0.3f;
        float top = 0f;
        cc.Drive(() =>
        {
            cc.Move(new Vector3(0, GRAVITY_STEP, 0));
            cc.Move(new Vector3(0.08f, 0, 0));
            // The highest point is kept rather than the last, so creeping up and sliding back down
            // would still be noticed.
            top = MathF.Max(top, cc.Transform.Position.Y);
        });
        rt.Step(80);

        // The bound for the steep ramp leaves room for one lift by the 0.3 step offset, but not
        // for repeated ones.
        if (walkable) Assert.True(top > 1.5f, $"climbed only to {top}");
        else Assert.True(top < 0.45f, $"crept up a {angle} degree slope to {top}");
    }

    [Fact]
    public void FallsFastOntoAThinFloorLandsOnTopAndReportsGrounded()
    {
        using var rt = new Runtime();
        Box(new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 10), "Slab");
        var cc = Controller(new Vector3(0, 6.03f, 0));
        CollisionFlags flags = default;
        // Each move is 0.4 down from a start of 6.05. Ten leave the controller in the air at 2.05
        // and fifteen at 0.05; the sixteenth would end at -0.35, under the slab's lower face at
        // -0.2, so it has to be cut short at the top.
        cc.Drive(() => flags = cc.Move(new Vector3(0, -20f * DT, 0)));
        rt.Step(10);
        Assert.False(cc.IsGrounded);
        rt.Step(10);

        Assert.True(cc.IsGrounded);
        Assert.True(flags.HasFlag(CollisionFlags.Below));
        Assert.Equal(cc.SkinWidth, cc.Transform.Position.Y, 3);
    }

    [Fact]
    public void IsPushedUpByAKinematicPlatformRisingUnderIt()
    {
        using var rt = new Runtime();
        var platform = DynamicBox(new Vector3(0, -0.25f, 0), 1f, "Lift");
        // Scaling the unit box makes the platform 0.5 thick, so its top starts at y 0 and is later
        // found at its position plus 0.25.
        platform.Transform.LocalScale = new Vector3(4, 0.5f, 4);
        platform.IsKinematic = true;
        // 4 m/s: each step the platform rises further than the skin, so it ends up inside the capsule.
        platform.Drive(() => platform.MovePosition(platform.Position + new Vector3(0, 4f * DT, 0)));
        var cc = Controller(Vector3.Zero);
        var gaps = new List<float>();
        cc.Drive(() =>
        {
            cc.Move(new Vector3(0, GRAVITY_STEP, 0));
            gaps.Add(cc.Transform.Position.Y - (platform.Position.Y + 0.25f));
        });
        rt.Step(50);

        Assert.Equal(4f, platform.Position.Y + 0.25f, 2);
        Assert.True(cc.IsGrounded);
        // After each of its moves the controller stands on the platform again, one skin above it.
        foreach (var gap in gaps) Assert.InRange(gap, cc.SkinWidth - 0.005f, cc.SkinWidth + 0.005f);
    }

    [Fact]
    public void WalksThroughTriggersWhichSeeItEnterAndLeave()
    {
        using var rt = new Runtime();
        Floor();
        var zone = Box(new Vector3(2, 1, 0), new Vector3(1, 2, 4), "Zone", trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var cc = Controller(Vector3.Zero);
        var playerLog = cc.SceneObject.AddComponent<ContactLog>();
        cc.Drive(() =>
        {
            cc.Move(new Vector3(0, GRAVITY_STEP, 0));
            cc.Move(new Vector3(0.1f, 0, 0));
        });
        rt.Step(50);

        Assert.Equal(5f, cc.Transform.Position.X, 2);
        // Summary drops repeated neighbours, so one Stay stands for all the steps spent inside,
        // and a second Enter or an early Exit would show up as extra entries.
        Assert.Equal("Enter:Player Stay:Player Exit:Player", zoneLog.Summary());
        Assert.Equal("Enter:Zone Stay:Zone Exit:Zone", playerLog.Summary());
        // Triggers are reported through the trigger callbacks only, not as something the
        // controller ran into.
        Assert.False(playerLog.Hits.ContainsKey("Zone"));
    }

    [Fact]
    public void VelocityIsTheLastMoveDividedByTheStepTime()
    {
        using var rt = new Runtime();
        Floor();
        Box(new Vector3(1.5f, 1, 0), new Vector3(1, 2, 4), "Wall");
        var cc = Controller(Vector3.Zero);
        var seen = new List<Vector3>();
        cc.Drive(() =>
        {
            cc.Move(new Vector3(0, GRAVITY_STEP, 0));
            // Velocity is read after both moves because the second replaces the value of the
            // first.
            seen.Add(cc.Velocity);
            cc.Move(new Vector3(0.1f, 0, 0));
            seen.Add(cc.Velocity);
        });
        rt.Step(1);
        // The vertical move rests on the floor (no displacement); the walk covers 0.1 in 0.02 s.
        Assert.Equal(Vector3.Zero, seen[0]);
        Assert.Equal(5f, seen[1].X, 3);
        Assert.Equal(0f, seen[1].Y, 3);

        // The wall's face is at x 1, so the controller stops near 0.58 and the last of these steps
        // are fully blocked.
        rt.Step(10);
        // Blocked by the wall: only what was actually covered counts.
        Assert.Equal(0f, seen[^1].X, 3);

        // Outside the fixed step the frame time divides.
        cc.Transform.Position = new Vector3(-2, cc.SkinWidth, 0);
        // A frame of 0.05 s differs from the fixed 0.02 s, so the divisor shows: -0.1 gives -2
        // here and would give -5 with the step time. Starting at x -2 keeps the wall out of the
        // way.
        rt.Tick(0.05f);
        cc.Move(new Vector3(-0.1f, 0, 0));
        Assert.Equal(-0.1f / 0.05f, cc.Velocity.X, 3);
    }

    [Fact]
    public void DisabledItNeitherMovesNorCollidesAndTeleportsBySettingItsPosition()
    {
        using var rt = new Runtime();
        Floor();
        var cc = Controller(Vector3.Zero);
        rt.Step(1);
        Assert.True(Morvane.Engine.Physics.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit));
        Assert.Same(cc, hit.Collider);

        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(0f, cc.Transform.Position.X);
        // Either nothing is hit or something other than the controller; both mean that its capsule
        // has left the queries.
        Assert.True(Morvane.Engine.Physics.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out hit) == false || hit.Collider != cc);

        cc.Enabled = true;
        cc.Transform.Position = new Vector3(10, cc.SkinWidth, 0);
        // Without a step in between, the queries need this call to see the capsule at its new
        // place.
        Morvane.Engine.Physics.Physics.SyncTransforms();
        Assert.True(Morvane.Engine.Physics.Physics.Raycast(new Vector3(10, 1, -5), Vector3.UnitZ, out hit));
        Assert.Same(cc, hit.Collider);
        cc.Move(new Vector3(0.1f, -0.05f, 0));
        Assert.Equal(10.1f, cc.Transform.Position.X, 3);
    }

    [Fact]
    public void ReportsLooseBodiesItRunsIntoButNeverPushesThemItself()
    {
        using var rt = new Runtime();
        Floor();
        var crate = DynamicBox(new Vector3(2, 0.5f, 0), 1f, "Crate");
        // The crate is asleep before the controller arrives, so any later movement of it would
        // come from the walk.
        rt.Step(60);
        Assert.True(crate.IsSleeping);
        var cc = Controller(Vector3.Zero);
        var log = cc.SceneObject.AddComponent<ContactLog>();
        cc.Drive(() =>
        {
            cc.Move(new Vector3(0, GRAVITY_STEP, 0));
            cc.Move(new Vector3(0.1f, 0, 0));
        });
        rt.Step(30);

        var hit = log.Hits["Crate"];
        Assert.Same(crate, hit.Body);
        // Hits keeps the latest report for a name, so these values come from the last contact,
        // after the controller had been pressing on the crate for many steps.
        Assert.Equal(new Vector3(1, 0, 0), hit.Direction);
        Assert.Equal(-1f, hit.Normal.X, 2);
        Assert.Equal(2f, crate.Position.X, 2);
        Assert.InRange(cc.Transform.Position.X, 1.5f - 0.4f - 0.03f, 1.5f - 0.4f);
    }
}
