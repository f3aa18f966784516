using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The level's lamps: a point light each, put into the static geometry before the light bake so walls and floors
/// around them glow, and drawn live on what moves near it (mixed); and the fixture that holds the light, by the
/// lamp's <c>model</c>: none, a wall torch (a bracket with a burning stick, facing the lamp's +Z out of the wall)
/// or an iron lantern hung on a short bracket. The fixture is not static, so the bake never sees it in the light's way.
/// </summary>
public static class LampBuilder
{
    public const string LAMP = "Lamp";

    public static void Register() => LevelBuilder.RegisterBeforeBake(LAMP, Build);

    private static void AddLight(PlacedObject lamp, Transform parent)
    {
        var o = new SceneObject("Light " + lamp.Id, parent) { Layer = parent.SceneObject.Layer };
        // A fixture stands its light a little out from its bracket, where the flame or the glass is.
        o.Transform.LocalPosition = lamp.Position + Vector3.Transform(FlameOffset(lamp.Raw("model")), lamp.Rotation);
        var light = o.AddComponent<Light>();
        light.Type = LightType.Point;
        light.BakeType = LightBakeType.Mixed;
        light.Color = lamp.Colour("color");
        light.Range = MathF.Max(0.1f, lamp.Float("range"));
        light.Intensity = MathF.Max(0f, lamp.Float("intensity"));
    }

    private static Vector3 FlameOffset(string model) => model switch
    {
        "Torch" => new Vector3(0f, 0.25f, 0.3f),
        "Lantern" => new Vector3(0f, -0.25f, 0.35f),
        _ => Vector3.Zero,
    };

    private static SceneObject? Build(PlacedObject placed, LevelBuildContext context)
    {
        var model = placed.Raw("model");
        if (LevelBuilder.SkipDrawing) return model is "Torch" or "Lantern" ? context.Place(placed, placed.Id) : null;
        if (context.StaticParent is { } geometry) AddLight(placed, geometry);
        if (model is not ("Torch" or "Lantern")) return null;
        var o = context.Place(placed, placed.Id);
        o.Layer = (int)Layers.Props;
        if (model == "Torch") WallTorch(o.Transform, placed.Colour("color"));
        else Lantern(o.Transform, placed.Colour("color"));
        return o;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Material Iron => BlockyModel.PartMaterial(new Color(0.2f, 0.2f, 0.22f), TextureLibrary.Get("metal"));
    private static Material Wood => BlockyModel.PartMaterial(new Color(0.45f, 0.3f, 0.18f), TextureLibrary.Get("wood"));

    private static Material Glow(Color color)
        => new("Lamp Glow " + color.ToString(), color) { Unlit = true, Fog = false, Emission = color };

    // An iron bracket on the wall holding a stick tilted out, its head wrapped and burning.
    private static void WallTorch(Transform root, Color color)
    {
        new BoxBatch { Tile = 0.3f }
            .Add(Iron, V(0f, 0f, 0.02f), V(0.16f, 0.22f, 0.04f))
            .Add(Iron, V(0f, 0f, 0.12f), V(0.05f, 0.05f, 0.2f))
            .Add(Iron, V(0f, 0.06f, 0.22f), V(0.12f, 0.03f, 0.12f))
            .Build(root, "Bracket");
        var stick = new SceneObject("Stick", root) { Layer = root.SceneObject.Layer };
        stick.Transform.LocalPosition = V(0f, 0.02f, 0.24f);
        stick.Transform.LocalRotation = MathX.Euler(20f, 0f, 0f);
        new BoxBatch { Tile = 0.3f }
            .Add(Wood, V(0f, 0.05f, 0f), V(0.06f, 0.34f, 0.06f))
            .Add(BlockyModel.PartMaterial(new Color(0.25f, 0.18f, 0.12f)), V(0f, 0.21f, 0f), V(0.09f, 0.08f, 0.09f))
            .Add(Glow(Color.Lerp(color, Color.White, 0.3f)), V(0f, 0.26f, 0f), V(0.06f, 0.03f, 0.06f))
            .Build(stick.Transform, "Wood");
        var flame = new SceneObject("FlameAnchor", stick.Transform) { Layer = root.SceneObject.Layer };
        flame.Transform.LocalPosition = V(0f, 0.26f, 0f);
        flame.Transform.LocalRotation = MathX.Euler(-20f, 0f, 0f);
        ItemEffects.Flame(flame.Transform, lit: true);
    }

    // A square iron lantern with glowing panes, hanging from an arm out of the wall.
    private static void Lantern(Transform root, Color color)
    {
        // Panes of amber glass rather than the light's own colour: a near-white pane reads as a blank sign, not a flame.
        var glow = Glow(Color.Lerp(color, new Color(1f, 0.62f, 0.22f), 0.6f));
        new BoxBatch { Tile = 0.3f }
            .Add(Iron, V(0f, 0f, 0.02f), V(0.12f, 0.16f, 0.04f))
            .Add(Iron, V(0f, 0.04f, 0.2f), V(0.04f, 0.04f, 0.36f))
            .Add(Iron, V(0f, -0.02f, 0.35f), V(0.02f, 0.08f, 0.02f))
            .Add(Iron, V(0f, -0.065f, 0.35f), V(0.1f, 0.04f, 0.1f))
            .Add(Iron, V(0f, -0.1f, 0.35f), V(0.24f, 0.03f, 0.24f))
            .Add(Iron, V(0f, -0.26f, 0.35f), V(0.19f, 0.02f, 0.19f))
            .Add(Iron, V(0f, -0.41f, 0.35f), V(0.21f, 0.03f, 0.21f))
            .Add(Iron, V(0f, -0.445f, 0.35f), V(0.06f, 0.04f, 0.06f))
            .Add(Iron, V(-0.085f, -0.26f, 0.265f), V(0.03f, 0.28f, 0.03f))
            .Add(Iron, V(0.085f, -0.26f, 0.265f), V(0.03f, 0.28f, 0.03f))
            .Add(Iron, V(-0.085f, -0.26f, 0.435f), V(0.03f, 0.28f, 0.03f))
            .Add(Iron, V(0.085f, -0.26f, 0.435f), V(0.03f, 0.28f, 0.03f))
            .Add(glow, V(0f, -0.26f, 0.35f), V(0.15f, 0.27f, 0.15f))
            .Build(root, "Lantern");
    }
}
