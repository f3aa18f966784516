namespace Morvane.Engine.Rendering;

// The second pass: overlay cameras (first-person hands and what they hold) draw after the main camera, each with
// its own layers and a depth of its own (see Camera.Overlay). A free camera for screenshots draws none.
public sealed partial class RenderModule
{
    private void RenderOverlays(IGraphics graphics, ref RenderStats stats)
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.Overlay || !c.IsActiveAndEnabled) continue;
            var overlay = GatherOverlay(c);
            Submit(graphics, c, ref overlay);
            stats.DrawCalls += overlay.DrawCalls;
            stats.Triangles += overlay.Triangles;
            stats.Batched += overlay.Batched;
        }
    }

    // Like Gather, but renderers the main camera found visible stay visible.
    private RenderStats GatherOverlay(Camera camera)
    {
        var t = camera.Transform;
        _ctx.Camera = camera;
        _ctx.CameraPosition = t.Position;
        _ctx.CameraForward = t.Forward;
        _ctx.CameraRight = t.Right;
        _ctx.CameraUp = t.Up;
        _ctx.Frustum = camera.Frustum;
        _count = 0;
        int mask = camera.CullingMask;
        int n = _renderers.Count;
        for (int i = 0; i < n && i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if ((mask & (1 << (r.SceneObject.Layer & 31))) != 0) r.Collect(_ctx);
        }
        return default;
    }
}
