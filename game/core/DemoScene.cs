/*
 * Sets the sun and fog, then assembles a walled courtyard of textured blocks, a figure, a main
 * camera and two title labels. Build does it all in one pass from fixed coordinates, with Label
 * placing each title, and the class keeps no state of its own.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// A small courtyard that proves the stack (blocks, textures, sun, fog, a blocky figure, both languages)
/// until the level builder draws the real menu backdrop.
/// </summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        RenderSettings.SetSunAngles(50f, 35f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new Color(0.62f, 0.76f, 0.90f);
        RenderSettings.FogStart = 8f;
        RenderSettings.FogEnd = 30f;

        var world = new SceneObject("DemoWorld");
        var grid = new BlockGrid();
        // Each box is a corner followed by a size: this floor spans x -12 to 12 and z -4 to 26,
        // with its top at y 0, where the walls and the figure stand.
        grid.AddBox(-12, -1, -4, 24, 1, 30, TextureLibrary.GetMaterial("grass"));
        grid.AddBox(-3, -1, 0, 6, 1, 8, TextureLibrary.GetMaterial("cobble"));
        grid.AddBox(-12, 0, 25, 24, 4, 1, TextureLibrary.GetMaterial("brick"));
        // The side walls run 29 from z -4 and so end at 25, exactly where the brick wall begins.
        grid.AddBox(-12, 0, -4, 1, 3, 29, TextureLibrary.GetMaterial("stone"));
        grid.AddBox(11, 0, -4, 1, 3, 29, TextureLibrary.GetMaterial("stone"));
        grid.AddBox(4, 0, 6, 2, 2, 2, TextureLibrary.GetMaterial("planks"));
        grid.AddBox(-6, 0, 9, 1, 1, 1, TextureLibrary.GetMaterial("wood"));
        grid.AddBox(-2, -1, 14, 4, 1, 3, TextureLibrary.GetMaterial("water"));
        grid.Build(world);

        var noob = BlockyModel.Humanoid("Noob", FigureStyle.Player, 1.6f, world.Transform);
        noob.Transform.Position = new Vector3(0f, 0f, 4f);
        noob.Transform.Rotation = MathX.Euler(0f, 200f, 0f);

        var cameraObject = new SceneObject("DemoCamera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        // Matching the fog colour lets distant blocks fade into the background without a visible
        // edge.
        camera.BackgroundColor = RenderSettings.FogColor;
        cameraObject.Transform.Position = new Vector3(1.2f, 1.7f, -0.8f);
        // Aims after the position is set, since the direction depends on it; the target is 0.9
        // above the figure's feet.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.9f, 4f));

        var canvas = UIBuild.Canvas("DemoCanvas", 0);
        Label(canvas.Transform, "Title", "Noob: Escape — find the key, open the door!", Color.White, -90f);
        Label(canvas.Transform, "TitleRu", "Нуб: Побег — найди ключ и открой дверь!", new Color(1f, 0.86f, 0.3f), -170f);
    }

    /// <summary>
    /// Anchored at the top centre, so a negative y moves the label down. The two boxes, 90 high and
    /// 80 apart, overlap by 10, but the centred text of size 56 stays clear.
    /// </summary>
    private static void Label(Transform canvas, string name, string text, Color color, float y)
    {
        var box = UIBuild.Element(name + "Box", canvas, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1800f, 90f));
        UIBuild.ShadowedLabel(name, box.Transform, text, 56f, color, new Color(0f, 0f, 0f, 0.6f), new Vector2(4f, -4f),
            TextAnchor.MiddleCenter, UIFont.DefaultBold);
    }
}
