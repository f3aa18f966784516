using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The materials traps are made of, shared by every trap of a run so they draw together. They belong to the current
/// runtime, as the surface materials do; a new runtime gets fresh ones.
/// </summary>
public static class TrapMaterials
{
    private static readonly Dictionary<string, Material> _cache = new(StringComparer.Ordinal);
    private static Runtime? _owner;

    public static Material Steel => Get("Trap Steel", () => new Material("Trap Steel", Color.FromHex("#B8C2CE"), TextureLibrary.Get("metal")));
    public static Material Edge => Get("Trap Edge", () => new Material("Trap Edge", Color.FromHex("#EEF4FA")) { Emission = new Color(0.12f, 0.13f, 0.15f) });
    public static Material Iron => Get("Trap Iron", () => new Material("Trap Iron", Color.FromHex("#4C525C"), TextureLibrary.Get("metal")));
    public static Material Rust => Get("Trap Rust", () => new Material("Trap Rust", Color.FromHex("#8A4A2A"), TextureLibrary.Get("metal")));
    public static Material Slot => Get("Trap Slot", () => new Material("Trap Slot", Color.FromHex("#17151A")));
    public static Material Hazard => Get("Trap Hazard", () => new Material("Trap Hazard", Color.FromHex("#F2C230")));
    public static Material Log => Get("Trap Log", () => new Material("Trap Log", Color.FromHex("#7A5232"), TextureLibrary.Get("wood")));
    public static Material LogEnd => Get("Trap Log End", () => new Material("Trap Log End", Color.FromHex("#D8B27A"), TextureLibrary.Get("planks")));
    public static Material Stone => Get("Trap Stone", () => new Material("Trap Stone", Color.FromHex("#B4ADA0"), TextureLibrary.Get("stone")));
    public static Material StoneDark => Get("Trap Stone Dark", () => new Material("Trap Stone Dark", Color.FromHex("#7E786E"), TextureLibrary.Get("stone")));
    public static Material Sandstone => Get("Trap Sandstone", () => new Material("Trap Sandstone", Color.FromHex("#E2C48E"), TextureLibrary.Get("stone")));
    public static Material Bronze => Get("Trap Bronze", () => new Material("Trap Bronze", Color.FromHex("#C88A3A")) { Emission = new Color(0.1f, 0.06f, 0.01f) });
    public static Material Turquoise => Get("Trap Turquoise", () => new Material("Trap Turquoise", Color.FromHex("#3CC8B4")) { Emission = new Color(0.05f, 0.2f, 0.18f) });

    /// <summary>Coals and grill bars: cold by default; a grill heats its own copies.</summary>
    public static Material Coal => Get("Trap Coal", () => new Material("Trap Coal", Color.FromHex("#2A2421")) { Emission = new Color(0.05f, 0.01f, 0f) });
    public static Material GrillBar => Get("Trap Grill Bar", () => new Material("Trap Grill Bar", Color.FromHex("#3A3A40"), TextureLibrary.Get("metal")));

    public static Material Lava => Get("Trap Lava", () =>
    {
        var m = TextureLibrary.GetMaterial("lava").Clone();
        m.Name = "Trap Lava";
        m.Emission = new Color(1f, 0.6f, 0.3f);
        return m;
    });

    /// <summary>A soft orange light laid over lava: added, not covering.</summary>
    public static Material LavaGlow => Get("Trap Lava Glow", () =>
        new Material("Trap Lava Glow", new Color(1f, 0.45f, 0.1f, 0.55f)) { Unlit = true, Additive = true, Cull = CullMode.Off });

    // Barriers by colour: a glassy panel of light and a solid frame.
    public static Material BarrierRed => Get("Trap Barrier Red", () =>
        new Material("Trap Barrier Red", new Color(1f, 0.25f, 0.2f, 0.55f)) { Transparent = true, Emission = new Color(0.55f, 0.08f, 0.06f), Cull = CullMode.Off });
    public static Material BarrierGreen => Get("Trap Barrier Green", () =>
        new Material("Trap Barrier Green", new Color(0.25f, 1f, 0.35f, 0.55f)) { Transparent = true, Emission = new Color(0.08f, 0.5f, 0.12f), Cull = CullMode.Off });
    public static Material BarrierRedFrame => Get("Trap Barrier Red Frame", () =>
        new Material("Trap Barrier Red Frame", Color.FromHex("#B8322A"), TextureLibrary.Get("metal")) { Emission = new Color(0.12f, 0.01f, 0f) });
    public static Material BarrierGreenFrame => Get("Trap Barrier Green Frame", () =>
        new Material("Trap Barrier Green Frame", Color.FromHex("#2E9E3E"), TextureLibrary.Get("metal")) { Emission = new Color(0.01f, 0.1f, 0.02f) });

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
