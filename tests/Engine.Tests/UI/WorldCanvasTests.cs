/*
 * Checks canvases and line gizmos that are drawn within the 3D scene. OverlayRecorder takes the
 * place of the graphics device and keeps the world quads and line batches of the latest scene,
 * which the tests compare with positions worked out from the canvas transform. Panel builds a
 * board of a given pose and scale. The click test uses UITestBed instead, since it needs a mouse
 * and a screen canvas that competes for the pointer. Each test creates its runtime before any
 * scene object.
 */
using System.Numerics;
using Morvane.Engine.Rendering;
using Morvane.Engine.UI;

namespace Morvane.Engine.Tests.UI;

public class WorldCanvasTests
{
    /// <summary>Keeps what the scene overlays hand the device.</summary>
    private sealed class OverlayRecorder : IGraphics
    {
        public readonly List<WorldQuad> Quads = new();
        public readonly List<(int vertices, bool depthTest)> LineDraws = new();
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
        /// <summary>
        /// Each scene starts with empty lists, so they describe the last Render alone. The Empty
        /// checks after a second Render depend on this.
        /// </summary>
        public void BeginScene(in SceneView view)
        {
            Quads.Clear();
            LineDraws.Clear();
        }
        /// <summary>
        /// A span cannot be stored in the list or outlive the call, so its quads are copied.
        /// </summary>
        public void DrawWorldQuads(ReadOnlySpan<WorldQuad> quads) => Quads.AddRange(quads.ToArray());
        /// <summary>
        /// Keeps the number of vertices, which is two for each line.
        /// </summary>
        public void DrawLines(ReadOnlySpan<LineVertex> vertices, bool depthTest, float width = 1f) => LineDraws.Add((vertices.Length, depthTest));
    }

    /// <summary>
    /// Allows a millimetre of difference, because rotated positions carry rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Size is in canvas units and metresPerUnit turns them into metres: 200 × 100 units at 0.01
    /// make a board of 2 m × 1 m. The position given is the board's centre.
    /// </summary>
    private static WorldCanvas Panel(Vector3 at, float yaw, Vector2 size, float metresPerUnit)
    {
        var o = new SceneObject("Panel");
        o.Transform.SetPositionAndRotation(at, MathX.Euler(0f, yaw, 0f));
        var canvas = o.AddComponent<WorldCanvas>();
        canvas.Size = size;
        canvas.MetresPerUnit = metresPerUnit;
        return canvas;
    }

    [Fact]
    public void Graphics_land_on_the_canvas_plane_reading_along_the_transform_and_hidden_ones_draw_nothing()
    {
        using var rt = new Runtime();
        var g = new OverlayRecorder();
        rt.Graphics = g;
        new SceneObject("Camera").AddComponent<Camera>();
        // A 2 m × 1 m board 5 m ahead, turned to look along +X: its right is -Z.
        var canvas = Panel(new Vector3(0f, 1f, 5f), 90f, new Vector2(200f, 100f), 0.01f);
        var t = canvas.Transform;
        // Stretched over the whole board, this image gives a quad whose corners are the board's
        // own. It is created first and drawn first, so it is Quads[0].
        var back = UIBuild.Stretched("Back", t).SceneObject.AddComponent<Image>();
        var corner = UIBuild.Image("Corner", t, null, new Vector2(0f, 1f), Vector2.Zero, new Vector2(20f, 10f));
        var hidden = UIBuild.Image("Hidden", t, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        hidden.Enabled = false;
        rt.Tick(1f / 60f);
        rt.Render();

        // Three images were made, but the disabled one yields no quad.
        Assert.Equal(2, g.Quads.Count);
        var centre = t.Position;
        var right = t.Right;
        var up = t.Up;
        var full = g.Quads[0];
        // Half of 2 m and half of 1 m lead from the centre to the corners. Using the transform's
        // own right and up checks that the board turns with its yaw.
        AssertNear(centre - right * 1f + up * 0.5f, full.TopLeft);
        AssertNear(centre + right * 1f + up * 0.5f, full.TopRight);
        AssertNear(centre + right * 1f - up * 0.5f, full.BottomRight);
        AssertNear(centre - right * 1f - up * 0.5f, full.BottomLeft);
        // The corner element, anchored top left, shares the board's top-left corner and is 0.2 m × 0.1 m.
        var small = g.Quads[1];
        AssertNear(full.TopLeft, small.TopLeft);
        AssertNear(full.TopLeft + right * 0.2f - up * 0.1f, small.BottomRight);

        // Behind the camera, the board is culled.
        t.Position = new Vector3(0f, 1f, -5f);
        rt.Tick(1f / 60f);
        rt.Render();
        Assert.Empty(g.Quads);
    }

    /// <summary>
    /// In the last row the mouse is beside the board and the button is still clicked, because a
    /// locked cursor points from the screen centre and the mouse position is ignored.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Pointers => new()
    {
        // where the mouse is, cursor locked, a screen cover above, the world button clicked
        { "on the button", false, false, true },
        { "beside the board", false, false, false },
        { "on the button", false, true, false },
        { "beside the board", true, false, true },
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void A_world_button_hears_clicks_where_it_stands_unless_a_screen_canvas_takes_them(string where, bool locked, bool cover, bool clicked)
    {
        using var bed = new UITestBed();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
        // Straight ahead of the camera, facing the way it looks; the button fills the board's right half.
        var canvas = Panel(new Vector3(0f, 1.5f, 4f), 0f, new Vector2(200f, 100f), 0.01f);
        // Anchored to the middle of the right edge and moved back by 50 units, the button spans 0
        // to 100 units right of the board's centre. In the world that is x from 0 to 1 and y from
        // 1 to 2.
        var button = UIBuild.Button("Button", canvas.Transform, null, new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(100f, 100f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The cover has no click handler, but as an image over the whole screen canvas it still
        // keeps the pointer from the board behind it.
        if (cover) UIBuild.Stretched("Cover", bed.Canvas.Transform).SceneObject.AddComponent<Image>();
        bed.Input.Mouse.CursorLocked = locked;
        bed.Frame();

        // The first point is the middle of the button. The second, at x = 1.6, lies past the
        // board's right edge at x = 1.
        var onButton = camera.WorldToScreenPoint(new Vector3(0.5f, 1.5f, 4f));
        var beside = camera.WorldToScreenPoint(new Vector3(1.6f, 1.5f, 4f));
        var point = where == "on the button" ? onButton : beside;
        // With a locked cursor the pointer is the screen centre, which lies on the board's left half: move the board.
        if (locked) canvas.Transform.Position = new Vector3(-0.5f, 1.5f, 4f);
        // In the locked row the board has moved half a metre left, so its button spans x from -0.5
        // to 0.5 and the screen centre falls in its middle.
        bed.Click(new Vector2(point.X, point.Y));

        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void Gizmos_last_one_frame_and_prepared_sets_keep_their_depth_test()
    {
        using var rt = new Runtime();
        var g = new OverlayRecorder();
        rt.Graphics = g;
        new SceneObject("Camera").AddComponent<Camera>();
        // The set turns depth testing off while the loose box below is tested, so the two batches
        // can be told apart.
        var set = new WireSet { DepthTest = false };
        set.Line(Vector3.Zero, Vector3.UnitX, Color.Red);
        set.Ring(Vector3.Zero, 1f, Color.Red, 8);

        rt.Tick(1f / 60f);
        // Drawn between the tick and the render. The second round makes no gizmo calls, so it must
        // draw no lines.
        Gizmos.WireBox(new Vector3(0f, 0f, 5f), Vector3.One, Color.Green);
        Gizmos.Draw(set);
        rt.Render();
        // A box has 12 edges, so 24 vertices. The set has one line and a ring of 8 segments: 9
        // lines, 18 vertices.
        Assert.Contains((24, true), g.LineDraws);
        Assert.Contains((18, false), g.LineDraws);
        Assert.Equal(12 + 9, Gizmos.LastFrameLines);

        rt.Tick(1f / 60f);
        rt.Render();
        Assert.Empty(g.LineDraws);
    }
}
