namespace Morvane.Engine.Rendering;

/// <summary>
/// Something drawn inside the 3D scene after its meshes, with the scene's camera and depth buffer:
/// wire gizmos, interface panels standing in the world.
/// </summary>
public interface ISceneOverlay
{
    /// <summary>Called between the scene's meshes and the end of the 3D pass, every frame the scene is drawn.</summary>
    void DrawInScene(IGraphics graphics, Camera camera);
}

public sealed partial class RenderModule
{
    private readonly List<ISceneOverlay> _overlays = new();

    /// <summary>The camera the scene is drawn from this frame: the override when it is on, otherwise the main camera.</summary>
    public Camera? DrawingCamera => CameraOverride is { IsActiveAndEnabled: true } ov ? ov : MainCamera;

    public void AddOverlay(ISceneOverlay overlay)
    {
        if (!_overlays.Contains(overlay)) _overlays.Add(overlay);
    }

    public void RemoveOverlay(ISceneOverlay overlay) => _overlays.Remove(overlay);

    private void DrawOverlays(IGraphics g, Camera camera)
    {
        for (int i = 0; i < _overlays.Count; i++)
        {
            try { _overlays[i].DrawInScene(g, camera); }
            catch (Exception e) { Runtime.Report(e, _overlays[i]); }
        }
    }
}
