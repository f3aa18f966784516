/*
 * Checks MathX rotations and Transform poses against hand-worked results, in a frame where +Z is
 * forward, +X is right and angles are in degrees. Comparisons allow small tolerances for rounding.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward to +X
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_rotates_forward_in_the_world_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathX.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(80, 300, 0)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // Rotations are compared, not angles, because different angle triples can mean the same
        // turn: 300 degrees of yaw equals -60.
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_faces_the_direction_and_yaw_matches()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        var f = Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(dir));
        Assert.True(Vector3.Distance(dir, f) < 1e-4f);
        // Yaw is measured from +Z toward +X, so equal parts of both give 45.
        Assert.Equal(45f, MathX.Yaw(dir), 3);
    }

    [Fact]
    public void World_pose_follows_the_parent()
    {
        using var rt = new Runtime();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw turns the local offset (0, 0, 2) into (2, 0, 0), and its position adds
        // 1 in X. Detaching must keep that world position.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), child.Transform.Position) < 1e-4f);
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), child.Transform.Position) < 1e-4f);
    }
}
