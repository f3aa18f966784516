using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine;

// The 3D part of the drawing device. The render module calls it between the host's BeginFrame and EndFrame,
// before the interface draws. The bodies here do nothing, so devices that only draw 2D (test doubles) need not care.
public partial interface IGraphics
{
    /// <summary>Starts the 3D scene: clears as the camera asks, sets its matrices, the light and the fog.</summary>
    void BeginScene(in SceneView view) { }

    /// <summary>Draws <paramref name="mesh"/> with <paramref name="material"/> at <paramref name="localToWorld"/> (our world frame).</summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) { }

    /// <summary>
    /// The same, lit by a lightmap instead of the sun and ambient light. Devices that do not draw
    /// lightmaps fall back to the plain draw.
    /// </summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, in LightmapDraw lightmap) => DrawMesh(mesh, material, localToWorld);

    /// <summary>
    /// Draws as <see cref="DrawMesh(Mesh, Material, in Matrix4x4, in LightmapDraw)"/> does, through every shader such a
    /// draw can take (with and without live lights), so their first use in play costs nothing more.
    /// </summary>
    void WarmUp(Mesh mesh, Material material, in Matrix4x4 localToWorld, in LightmapDraw lightmap) => DrawMesh(mesh, material, localToWorld, lightmap);

    /// <summary>Ends the 3D scene and gives the screen back to 2D drawing.</summary>
    void EndScene() { }
}

/// <summary>The lightmap a draw samples, at its mesh's second coordinates × scale + offset.</summary>
public readonly struct LightmapDraw
{
    public LightmapDraw(Texture color, Vector4 scaleOffset)
    {
        Color = color;
        ScaleOffset = scaleOffset;
    }

    public Texture Color { get; }

    /// <summary>Scale in xy, offset in zw.</summary>
    public Vector4 ScaleOffset { get; }
}

public sealed partial class NullGraphics
{
    private readonly List<Mesh> _released = new();
    private readonly List<Texture> _releasedTextures = new();

    public void BeginScene(in SceneView view)
    {
        // Nothing is on a device; just forget the requests.
        Mesh.DrainReleases(_released);
        _released.Clear();
        Texture.DrainReleases(_releasedTextures);
        _releasedTextures.Clear();
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) { }
    public void EndScene() { }
}
