using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The few materials item models are made of, shared by every item of a run (so they draw together). They belong to the
/// current runtime, as the engine's own surface materials do; a new runtime gets fresh ones.
/// </summary>
public static class ItemMaterials
{
    private static readonly Dictionary<string, Material> _cache = new(StringComparer.Ordinal);
    private static Runtime? _owner;

    public static Material Gold => Get("Item Gold", () => new Material("Item Gold", Color.FromHex("#FFC21F")) { Emission = new Color(0.30f, 0.20f, 0.02f) });
    public static Material GoldDark => Get("Item Gold Dark", () => new Material("Item Gold Dark", Color.FromHex("#D0870A")) { Emission = new Color(0.14f, 0.08f, 0f) });
    public static Material GoldLight => Get("Item Gold Light", () => new Material("Item Gold Light", Color.FromHex("#FFF0A0")) { Emission = new Color(0.35f, 0.30f, 0.12f) });
    public static Material Wood => Get("Item Wood", () => new Material("Item Wood", Color.FromHex("#C98A52"), TextureLibrary.Get("wood")));
    public static Material DarkWood => Get("Item Dark Wood", () => new Material("Item Dark Wood", Color.FromHex("#8A5A34"), TextureLibrary.Get("wood")));
    public static Material Planks => Get("Item Planks", () => new Material("Item Planks", Color.FromHex("#B07A4C"), TextureLibrary.Get("planks")));
    public static Material Iron => Get("Item Iron", () => new Material("Item Iron", Color.FromHex("#5A6272"), TextureLibrary.Get("metal")));
    public static Material Steel => Get("Item Steel", () => new Material("Item Steel", Color.FromHex("#A9B4C8"), TextureLibrary.Get("metal")));
    public static Material Silver => Get("Item Silver", () => new Material("Item Silver", Color.FromHex("#D8E0EE")) { Emission = new Color(0.08f, 0.08f, 0.1f) });
    public static Material Stone => Get("Item Stone", () => new Material("Item Stone", Color.FromHex("#B9B4AA"), TextureLibrary.Get("stone")));
    public static Material Cloth => Get("Item Cloth", () => new Material("Item Cloth", Color.FromHex("#6B4A3A")));
    public static Material Coal => Get("Item Coal", () => new Material("Item Coal", Color.FromHex("#2B2622")) { Emission = new Color(0.10f, 0.03f, 0f) });
    public static Material Feather => Get("Item Feather", () => new Material("Item Feather", Color.FromHex("#E8423F")));
    public static Material String => Get("Item String", () => new Material("Item String", Color.FromHex("#F1EAD6")) { Unlit = true });
    public static Material Leather => Get("Item Leather", () => new Material("Item Leather", Color.FromHex("#7B4B2A")));
    public static Material FlagRed => Get("Item Flag Red", () => new Material("Item Flag Red", Color.FromHex("#E8423F")) { Cull = CullMode.Off });
    public static Material Ink => Get("Item Ink", () => new Material("Item Ink", Color.FromHex("#15121C")) { Unlit = true });

    /// <summary>Light of their own: the save pad, the exit lamp, the light beyond the exit door.</summary>
    public static Material PadGlow => Get("Item Pad Glow", () => new Material("Item Pad Glow", Color.FromHex("#6FF3FF")) { Unlit = true });
    public static Material ExitLamp => Get("Item Exit Lamp", () => new Material("Item Exit Lamp", Color.FromHex("#7CFF6B")) { Unlit = true });
    public static Material DaylightBeyond => Get("Item Daylight", () => new Material("Item Daylight", Color.FromHex("#FFF6D8")) { Unlit = true, Fog = false });

    private static Material Get(string key, Func<Material> make)
    {
        lock (_cache)
        {
            var rt = Runtime.HasCurrent ? Runtime.Current : null;
            if (!ReferenceEquals(rt, _owner))
            {
                _cache.Clear();
                _owner = rt;
            }
            if (!_cache.TryGetValue(key, out var m)) _cache[key] = m = make();
            return m;
        }
    }
}

/// <summary>
/// Collects boxes by material and turns them into one child object per material with a merged mesh, so a model of
/// many small blocks (a riveted crate, a coin of stepped rows) costs one draw per material rather than one per block.
/// </summary>
internal sealed class BoxBatch
{
    private readonly List<(Material material, MeshBuilder builder)> _parts = new();

    /// <summary>Texture repeat in metres: items are small, so textures repeat more often than on level blocks.</summary>
    public float Tile { get; init; } = 0.4f;

    public BoxBatch Add(Material material, Vector3 center, Vector3 size)
    {
        var b = BuilderFor(material);
        b.AddBox(center, size, BoxFaces.All, null, Tile, size * 0.5f - center);
        return this;
    }

    /// <summary>Adds a box turned by <paramref name="rotation"/> about its own centre.</summary>
    public BoxBatch Add(Material material, Vector3 center, Vector3 size, Quaternion rotation)
    {
        var box = MeshBuilder.Box(size, Vector3.Zero, BoxFaces.All, Tile);
        BuilderFor(material).Append(box, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center));
        return this;
    }

    private MeshBuilder BuilderFor(Material material)
    {
        foreach (var (m, b) in _parts)
            if (ReferenceEquals(m, material)) return b;
        var nb = new MeshBuilder();
        _parts.Add((material, nb));
        return nb;
    }

    /// <summary>Creates the children under <paramref name="parent"/>, named "{name}" and "{name}2", "{name}3" … by material.</summary>
    public List<MeshRenderer> Build(Transform parent, string name)
    {
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < _parts.Count; i++)
        {
            var (material, builder) = _parts[i];
            var so = new SceneObject(i == 0 ? name : name + (i + 1), parent) { Layer = parent.SceneObject.Layer };
            var r = so.AddComponent<MeshRenderer>();
            r.Mesh = builder.ToMesh($"{name} {material.Name}");
            r.SharedMaterial = material;
            renderers.Add(r);
        }
        return renderers;
    }
}
