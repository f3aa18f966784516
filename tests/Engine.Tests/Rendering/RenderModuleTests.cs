using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public class RenderModuleTests
{
    /// <summary>Records the scene's draws in order.</summary>
    private sealed class RecordingGraphics : IGraphics
    {
        public readonly List<(Mesh mesh, Material material, Matrix4x4 world)> Draws = new();
        public int Scenes;
        public bool IsAvailable => true;
        public int Width => 1280;
        public int Height => 720;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
        public void DrawQuad(Texture? texture, RectF source, RectF dest, Color tint) { }
        public void DrawQuadRotated(Texture? texture, RectF source, RectF dest, Vector2 pivot, float degrees, Color tint) { }
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void BeginScene(in SceneView view) { Scenes++; Draws.Clear(); }
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) => Draws.Add((mesh, material, localToWorld));
        public void EndScene() { }
    }

    private static readonly Mesh Box = MeshBuilder.Box(new Vector3(1f));

    private static MeshRenderer Put(string name, Vector3 at, Material m)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = m;
        return r;
    }

    private static (Runtime rt, RecordingGraphics g) Scene()
    {
        var rt = new Runtime();
        var g = new RecordingGraphics();
        rt.Graphics = g;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.FarClip = 100f;
        return (rt, g);
    }

    [Fact]
    public void Only_renderers_in_view_enabled_and_on_a_drawn_layer_are_drawn()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        var m = new Material("m");
        var ahead = Put("ahead", new Vector3(0, 0, 5), m);
        Put("behind", new Vector3(0, 0, -5), m);
        Put("far", new Vector3(0, 0, 150), m);
        var off = Put("off", new Vector3(1, 0, 5), m);
        off.Enabled = false;
        var hidden = Put("hidden layer", new Vector3(-1, 0, 5), m);
        hidden.SceneObject.Layer = 3;
        Camera.Main!.CullingMask = ~(1 << 3);

        rt.Render();

        var drawn = Assert.Single(g.Draws);
        Assert.Equal(ahead.Transform.LocalToWorld, drawn.world);
        Assert.True(ahead.IsVisible);
        Assert.Equal(3, RenderModule.Of(rt).LastFrame.Culled); // the disabled one is not even listed
    }

    [Fact]
    public void A_destroyed_renderer_stops_drawing_at_once()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        var r = Put("box", new Vector3(0, 0, 5), new Material("m"));
        rt.Render();
        Assert.Single(g.Draws);

        EngineObject.Destroy(r.SceneObject);
        rt.Render();
        Assert.Empty(g.Draws);
    }

    [Fact]
    public void Opaque_draws_come_first_then_blended_ones_from_far_to_near()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        var glass = new Material("glass") { Transparent = true };
        var near = Put("near glass", new Vector3(0, 0, 3), glass);
        var far = Put("far glass", new Vector3(0, 0, 9), glass);
        var wall = Put("wall", new Vector3(0, 0, 20), new Material("wall"));

        rt.Render();

        Assert.Equal(new[] { wall.Transform.Position, far.Transform.Position, near.Transform.Position },
            g.Draws.Select(d => d.world.Translation).ToArray());
    }
}
