using System.Numerics;

namespace Morvane.Engine;

/// <summary>One end of a line segment in our world frame.</summary>
public readonly record struct LineVertex(Vector3 Position, Color32 Color);

/// <summary>
/// <see cref="Source"/> of <see cref="Texture"/> (texels, Y down; a null texture fills with the tint) on a quad in
/// our world frame, corners in reading order of the picture.
/// </summary>
public readonly record struct WorldQuad(Texture? Texture, RectF Source, Vector3 TopLeft, Vector3 TopRight,
    Vector3 BottomRight, Vector3 BottomLeft, Color32 Tint);

// Overlay drawing inside the 3D scene (between BeginScene and EndScene): lines and textured quads in world space.
// The bodies do nothing, so devices without a 3D scene (the null device, test doubles) need not care.
public partial interface IGraphics
{
    /// <summary>
    /// Draws line segments, each a pair of <paramref name="vertices"/> (0-1, 2-3, …). With <paramref name="depthTest"/>
    /// the scene hides them where it stands in front; otherwise they show through everything. Lines never write depth.
    /// <paramref name="width"/> is in window pixels (devices may only draw thin lines).
    /// </summary>
    void DrawLines(ReadOnlySpan<LineVertex> vertices, bool depthTest, float width = 1f) { }

    /// <summary>
    /// Draws textured quads standing in the world, in order, seen from both sides, depth-tested, blended,
    /// writing no depth (so later quads of a panel paint over earlier ones).
    /// </summary>
    void DrawWorldQuads(ReadOnlySpan<WorldQuad> quads) { }
}
