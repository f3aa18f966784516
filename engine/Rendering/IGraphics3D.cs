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

    /// <summary>Ends the 3D scene and gives the screen back to 2D drawing.</summary>
    void EndScene() { }
}

public sealed partial class NullGraphics
{
    private readonly List<Mesh> _released = new();

    public void BeginScene(in SceneView view)
    {
        // Nothing is on a device; just forget the requests.
        Mesh.DrainReleases(_released);
        _released.Clear();
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) { }
    public void EndScene() { }
}
