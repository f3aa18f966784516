using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// Lamps: a point light baked into the level's lightmaps with the sun and ambient light, and drawn live on
/// what moves near it, in a lantern on the nearest wall's bracket, hung from the ceiling on a chain, or on a
/// post out in the open (or no fixture at all, for light that comes from a window or a fire the level draws itself).
/// </summary>
public static class LampBuilders
{
    public const string LAMP = "Lamp";

    private const float LANTERN = 0.26f;
    private const float CHAIN = 0.04f;
    private const float POST = 0.12f;
    private const float LONGEST_HANG = 4f;
    private const float WALL_REACH = 4f;
    private const float BRACKET = 0.22f;

    public static void Register() => LevelBuilder.RegisterBeforeBake(LAMP, Build);

    private static SceneObject? Build(PlacedObject placed, LevelBuildContext context)
    {
        var o = context.Place(placed, placed.Id);
        var light = o.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = placed.Colour("color");
        light.Range = MathF.Max(0.1f, placed.Float("range"));
        light.Intensity = MathF.Max(0f, placed.Float("intensity"));
        light.BakeType = LightBakeType.Mixed;
        if (placed.Choice("fixture") != "none") Fixture(o, placed, context.Geometry, light.Color);
        return o;
    }

    // The fixture is not static: the light sits inside it, and the bake must not see it as a shadow.
    private static void Fixture(SceneObject lamp, PlacedObject placed, LevelGeometry geometry, Color color)
    {
        var p = placed.Position;
        var glass = new Material($"Lamp Glow {color}", Brighten(color)) { Unlit = true };
        var iron = LanternIron;
        // Within reach of a wall the lamp moves onto a bracket on it, light and all, so the light comes from the lantern.
        var wall = NearestWall(geometry, p);
        var at = lamp;
        if (wall is { } w)
        {
            at = new SceneObject("Lantern", lamp.Transform);
            var face = p + w.Direction * w.Distance;
            lamp.Transform.LocalPosition = face - w.Direction * BRACKET;
            p = lamp.Transform.LocalPosition;
            var mid = face - w.Direction * (BRACKET * 0.5f);
            var arm = new Vector3(MathF.Abs(w.Direction.X) > 0f ? BRACKET : 0.04f, 0.04f, MathF.Abs(w.Direction.Z) > 0f ? BRACKET : 0.04f);
            Part(lamp, "Arm", arm, mid + new Vector3(0f, LANTERN * 0.62f, 0f) - p, iron);
            var plate = new Vector3(MathF.Abs(w.Direction.X) > 0f ? 0.03f : 0.16f, 0.22f, MathF.Abs(w.Direction.Z) > 0f ? 0.03f : 0.16f);
            Part(lamp, "Plate", plate, face - w.Direction * 0.015f + new Vector3(0f, LANTERN * 0.5f, 0f) - p, iron);
        }
        Lantern(at, glass, iron);
        if (wall is not null) return;

        float top = p.Y + LANTERN * 0.59f;
        float? ceiling = Ceiling(geometry, p.X, top, p.Z);
        if (ceiling is { } c)
        {
            Part(lamp, "Chain", new Vector3(CHAIN, c - top, CHAIN), new Vector3(0f, (top + c) * 0.5f - p.Y, 0f), iron);
            return;
        }
        float bottom = p.Y - LANTERN * 0.52f;
        if (geometry.SupportHeight(p.X, p.Z, bottom) is { } floor && bottom - floor <= LONGEST_HANG)
        {
            var post = Part(lamp, "Post", new Vector3(POST, bottom - floor, POST), new Vector3(0f, (floor + bottom) * 0.5f - p.Y, 0f), iron);
            if (post is not null)
            {
                post.Layer = (int)Layers.Surface;
                post.AddComponent<BoxCollider>().Size = new Vector3(POST, bottom - floor, POST);
            }
        }
    }

    private static void Lantern(SceneObject lamp, Material glass, Material iron)
    {
        Part(lamp, "Glow", new Vector3(LANTERN * 0.62f, LANTERN * 0.8f, LANTERN * 0.62f), Vector3.Zero, glass);
        Part(lamp, "Cap", new Vector3(LANTERN, LANTERN * 0.18f, LANTERN), new Vector3(0f, LANTERN * 0.5f, 0f), iron);
        Part(lamp, "Base", new Vector3(LANTERN * 0.8f, LANTERN * 0.12f, LANTERN * 0.8f), new Vector3(0f, -LANTERN * 0.46f, 0f), iron);
        for (int i = 0; i < 4; i++)
        {
            float sx = i % 2 == 0 ? -1f : 1f, sz = i < 2 ? -1f : 1f;
            Part(lamp, "Bar", new Vector3(0.03f, LANTERN * 0.8f, 0.03f), new Vector3(sx * LANTERN * 0.36f, 0f, sz * LANTERN * 0.36f), iron);
        }
    }

    /// <summary>The nearest wall face along ±X or ±Z within reach at the lamp's height.</summary>
    private static (Vector3 Direction, float Distance)? NearestWall(LevelGeometry g, Vector3 p)
    {
        (Vector3, float)? best = null;
        Span<Vector3> dirs = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var d in dirs)
            for (float t = 0.05f; t <= WALL_REACH; t += 0.05f)
            {
                if (best is { } b && t >= b.Item2) break;
                if (!g.IsSolid(p + d * t)) continue;
                best = (d, t - 0.05f);
                break;
            }
        return best;
    }

    /// <summary>The underside of the first solid cell above (x, y, z) within the longest chain, or null.</summary>
    private static float? Ceiling(LevelGeometry g, float x, float y, float z)
    {
        int cx = LevelGeometry.CellOf(x), cz = LevelGeometry.CellOf(z);
        int from = LevelGeometry.CellOf(y), to = LevelGeometry.CellOf(y + LONGEST_HANG);
        for (int cy = from; cy <= to; cy++)
            if (g.IsSolidCell(cx, cy, cz))
            {
                float under = cy * LevelGeometry.CELL;
                return under > y ? under : null;
            }
        return null;
    }

    private static SceneObject? Part(SceneObject lamp, string name, Vector3 size, Vector3 centre, Material material)
    {
        if (size.Y <= 0.005f) return null;
        var o = new SceneObject(name, lamp.Transform);
        o.Transform.LocalPosition = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.SharedMaterial = material;
        return o;
    }

    private static Color Brighten(Color c) => new(
        MathF.Min(1f, 0.55f + c.R * 0.6f), MathF.Min(1f, 0.5f + c.G * 0.6f), MathF.Min(1f, 0.4f + c.B * 0.6f), 1f);

    private static Material? _iron;
    private static Material LanternIron => _iron ??= new Material("Lantern Iron", Color.FromHex("#3A3630"));
}
