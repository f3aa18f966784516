using System.Numerics;

namespace Morvane.Engine.Navigation;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct NavBox(Vector3 Min, Vector3 Max)
{
    public static NavBox FromCenter(Vector3 center, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return new NavBox(center - half, center + half);
    }

    /// <summary>The world bounds of a box given in a transform's local space (rotation and scale included).</summary>
    public static NavBox FromTransform(Transform transform, Vector3 localCenter, Vector3 localSize)
    {
        var m = transform.LocalToWorld;
        var h = localSize * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = localCenter + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return new NavBox(min, max);
    }

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    internal bool IsFinite => float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Min.Z)
                              && float.IsFinite(Max.X) && float.IsFinite(Max.Y) && float.IsFinite(Max.Z);

    /// <summary>The same box with Min and Max in order on every axis.</summary>
    internal NavBox Ordered => new(Vector3.Min(Min, Max), Vector3.Max(Min, Max));
}

/// <summary>A triangle of walkable geometry (ramps); steeper than the slope limit it only blocks.</summary>
public readonly record struct NavTriangle(Vector3 A, Vector3 B, Vector3 C);

/// <summary>How a navigation surface is baked: grid resolution and the size and abilities of the agents.</summary>
public sealed record NavBuildSettings
{
    /// <summary>Edge of a grid cell in metres; 0.4 splits the level's 0.8 grid in two.</summary>
    public float CellSize { get; init; } = 0.4f;

    /// <summary>Cells whose centre is closer than this to a wall or drop are not walkable.</summary>
    public float AgentRadius { get; init; } = 0.3f;

    /// <summary>Headroom an agent needs above a surface.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Neighbouring cells further apart in height than this are not connected.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Steepest walkable triangle, in degrees (box tops are flat).</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Largest grid a bake accepts (columns), so a stray far-away box cannot eat the memory.</summary>
    public int MaxColumns { get; init; } = 4_000_000;
}

/// <summary>The answer of a surface query.</summary>
public struct NavHit
{
    /// <summary>The point on the surface (for a line check: where the line was stopped, or its end).</summary>
    public Vector3 Position;

    /// <summary>From the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>For a line check: something stopped it.</summary>
    public bool Hit;

    internal int Node;
}
