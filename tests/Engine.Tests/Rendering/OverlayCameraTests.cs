/*
 * Renders a wall and a hand through two cameras and checks the order, the layers and the depth
 * range of the two scenes. ScenesGraphics keeps one entry per BeginScene with its view and the
 * positions drawn into it, so scene 0 is the main camera and scene 1 the overlay. The recorded
 * projections are then used to work out the depth each camera would write.
 */
using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

/// <summary>An overlay camera (first-person hands) draws after the main one, its own layer only, in front of everything.</summary>
public class OverlayCameraTests
{
    private sealed class ScenesGraphics : IGraphics
    {
        public readonly List<(SceneView view, List<Vector3> draws)> Scenes = new();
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
        public void BeginScene(in SceneView view) => Scenes.Add((view, new List<Vector3>()));
        /// <summary>
        /// Adds to the scene begun last, so a draw before the first BeginScene would throw.
        /// </summary>
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) => Scenes[^1].draws.Add(localToWorld.Translation);
        public void EndScene() { }
    }

    /// <summary>
    /// A layer number, used as a bit position in the culling masks: the main camera takes the other
    /// layers, the overlay this one alone.
    /// </summary>
    private const int HANDS = 29;

    [Fact]
    public void The_overlay_draws_its_layer_after_the_world_and_every_depth_it_writes_lies_in_front_of_the_world()
    {
        using var rt = new Runtime();
        var g = new ScenesGraphics();
        rt.Graphics = g;
        // One draw per renderer, each at its own place.
        RenderModule.Of(rt).DynamicBatching = false;
        var main = new SceneObject("Main") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        main.CullingMask = ~(1 << HANDS);
        var overlay = new SceneObject("Hands camera", main.Transform).AddComponent<Camera>();
        overlay.Overlay = true;
        overlay.ClearFlags = CameraClear.DepthOnly;
        overlay.CullingMask = 1 << HANDS;
        overlay.NearClip = 0.02f;
        overlay.FarClip = 6f;
        overlay.Depth = 10f;
        // The overlay's greater depth must not make it the main camera.
        Assert.Same(main, Camera.Main);

        var mesh = MeshBuilder.Box(new Vector3(0.1f));
        var material = new Material("m");
        void Put(string name, Vector3 at, int layer)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }
        // A wall closer than the hand: the hand must still win.
        Put("wall", new Vector3(0f, 0f, 0.3f), 0);
        Put("hand", new Vector3(0.1f, -0.1f, 0.5f), HANDS);
        rt.Render();

        Assert.Equal(2, g.Scenes.Count);
        Assert.Equal(new Vector3(0f, 0f, 0.3f), Assert.Single(g.Scenes[0].draws));
        // Each scene holds a single draw, so neither camera picked up the other's layer.
        Assert.Equal(new Vector3(0.1f, -0.1f, 0.5f), Assert.Single(g.Scenes[1].draws));
        // Clearing only depth keeps the world's picture on screen under the hands.
        Assert.Equal(CameraClear.DepthOnly, g.Scenes[1].view.Clear);

        // Depth in normalised device units: the nearest sliver for the hand even at its far clip, while the wall is deep.
        float Ndc(Matrix4x4 projection, float distance)
        {
            // View space looks along -Z, so a point in front has a negative z. Dividing by W gives
            // depth from -1 at the near clip to 1 at the far clip in an ordinary projection.
            var clip = Vector4.Transform(new Vector4(0f, 0f, -distance, 1f), projection);
            return clip.Z / clip.W;
        }
        // Just inside the overlay's far clip of 6, so nearly the deepest value the hand can write.
        float handFar = Ndc(g.Scenes[1].view.Projection, 5.9f);
        float wall = Ndc(g.Scenes[0].view.Projection, 0.3f);
        // Depth spans 2 units from -1, so a slice s of it ends at -1 + 2s; a slice of 0.1, for
        // example, would end at -0.8. The last term allows for rounding.
        Assert.True(handFar < -1f + 2f * Camera.OVERLAY_DEPTH_SLICE + 1e-4f, $"hand depth {handFar}");
        // The wall is nearer in world units, 0.3 against 5.9, yet must come out deeper.
        Assert.True(handFar < wall, $"hand {handFar} behind wall {wall}");
    }
}
