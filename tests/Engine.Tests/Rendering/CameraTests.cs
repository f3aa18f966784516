/*
 * Checks that a Camera maps world points to screen pixels plus depth, and maps them back again.
 * MakeCamera builds a tagged camera with a given pose; the tests project known points through
 * WorldToScreenPoint and compare them with the screen centre, or send the result back through
 * ScreenPointToRay and ScreenToWorldPoint. The last test covers how Camera.Main chooses between
 * cameras. Each test opens a Runtime before it creates scene objects.
 */
using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, float yaw = 0f, float pitch = 0f)
    {
        var o = new SceneObject("Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var cam = o.AddComponent<Camera>();
        o.Transform.Position = position;
        o.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
        return cam;
    }

    [Theory]
    // World point seen from a camera at the origin looking along +Z: expected screen side (x: -1 left, 0 centre, 1 right; y: -1 top, 1 bottom).
    [InlineData(0f, 0f, 5f, 0, 0)]
    [InlineData(1f, 0f, 5f, 1, 0)]
    [InlineData(-1f, 0f, 5f, -1, 0)]
    [InlineData(0f, 1f, 5f, 0, -1)]
    [InlineData(0f, -1f, 5f, 0, 1)]
    [InlineData(1f, 1f, 5f, 1, -1)]
    public void World_points_land_on_the_side_of_the_screen_they_lie_on(float x, float y, float z, int sideX, int sideY)
    {
        using var rt = new Runtime();
        var cam = MakeCamera(Vector3.Zero);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        float cx = cam.PixelWidth / 2f, cy = cam.PixelHeight / 2f;
        Assert.Equal(sideX, Side(p.X - cx));
        Assert.Equal(sideY, Side(p.Y - cy));
        // Z of the screen point is the distance along the view direction in world units, not a 0
        // to 1 depth.
        Assert.Equal(z, p.Z, 3);
    }

    /// <summary>
    /// Offsets under half a pixel count as centred, so rounding in the projection can't turn a 0
    /// into a side.
    /// </summary>
    private static int Side(float d) => MathF.Abs(d) < 0.5f ? 0 : MathF.Sign(d);

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        using var rt = new Runtime();
        var cam = MakeCamera(new Vector3(0, 1, 0), yaw: 90f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-3f, 1f, 0f)).Z < 0f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(3f, 1f, 0f)).Z > 0f);
    }

    [Fact]
    public void Turning_the_camera_turns_the_screen_with_it()
    {
        using var rt = new Runtime();
        // Facing +X, the camera's right hand points to -Z.
        var cam = MakeCamera(Vector3.Zero, yaw: 90f);
        var p = cam.WorldToScreenPoint(new Vector3(5f, 0f, -1f));
        Assert.True(p.X > cam.PixelWidth / 2f);
    }

    [Fact]
    public void Screen_rays_and_viewport_points_invert_the_projection()
    {
        using var rt = new Runtime();
        var cam = MakeCamera(new Vector3(1f, 2f, -3f), yaw: 30f, pitch: 20f);
        var world = new Vector3(2.5f, 1.2f, 4f);
        var screen = cam.WorldToScreenPoint(world);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        // Projects the point onto the ray, which gives a true nearest point only while Direction
        // has unit length.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses by {Vector3.Distance(closest, world)}");

        // The depth in screen.Z picks the point along the ray, so the whole vector has to be
        // passed back.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, world) < 1e-3f, $"point comes back {Vector3.Distance(back, world)} away");
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_then_depth()
    {
        using var rt = new Runtime();
        var plain = new SceneObject("A").AddComponent<Camera>();
        // The higher depth would win if the tag did not come first.
        plain.Depth = 10f;
        var tagged = MakeCamera(Vector3.Zero);
        Assert.Same(tagged, Camera.Main);
        // A disabled camera drops out of the choice even with the tag.
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
    }
}
