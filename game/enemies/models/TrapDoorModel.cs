using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The trap room's gate: an iron portcullis of bars and cross-bands with spikes along its foot, filling a doorway 1.6
/// wide and 2.4 high whose origin is the bottom-left corner (local +X along the opening, +Z into the room), and a stone
/// frame round it. The leaf is the child that moves.
/// </summary>
public static class TrapDoorModel
{
    public const string LEAF = "Leaf";
    public const float WIDTH = 1.6f;
    public const float HEIGHT = 2.4f;
    public const float THICKNESS = 0.12f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Builds the frame under <paramref name="parent"/> and returns the leaf (at rest in its closed pose).</summary>
    public static SceneObject Build(Transform parent)
    {
        var iron = EnemyMaterials.Iron;
        var dark = EnemyMaterials.IronDark;
        var leaf = new SceneObject(LEAF, parent) { Layer = parent.SceneObject.Layer };
        var bars = new BoxBatch { Tile = 0.4f };
        for (int i = 0; i < 6; i++)
        {
            float x = 0.1f + i * 0.28f;
            bars.Add(iron, V(x, HEIGHT * 0.5f + 0.05f, 0f), V(0.07f, HEIGHT - 0.1f, 0.07f));
            // Each bar ends in a spike that bites into the floor.
            bars.Add(dark, V(x, 0.05f, 0f), V(0.04f, 0.1f, 0.04f));
        }
        for (int j = 0; j < 4; j++)
            bars.Add(dark, V(WIDTH * 0.5f, 0.35f + j * 0.6f, 0f), V(WIDTH - 0.04f, 0.07f, THICKNESS));
        bars.Build(leaf.Transform, "Bars");

        // The frame: two posts and a lintel, a little proud of the wall so the opening reads from afar.
        var stone = BlockyModel.PartMaterial(new Color(0.42f, 0.4f, 0.38f), TextureLibrary.Get("stone"));
        new BoxBatch { Tile = 0.8f }
            .Add(stone, V(-0.06f, HEIGHT * 0.5f, 0f), V(0.12f, HEIGHT, 0.9f))
            .Add(stone, V(WIDTH + 0.06f, HEIGHT * 0.5f, 0f), V(0.12f, HEIGHT, 0.9f))
            .Add(stone, V(WIDTH * 0.5f, HEIGHT + 0.08f, 0f), V(WIDTH + 0.36f, 0.16f, 0.9f))
            .Add(dark, V(WIDTH * 0.5f, HEIGHT - 0.03f, 0f), V(WIDTH, 0.06f, 0.2f))
            .Build(parent, "Frame");
        return leaf;
    }
}
