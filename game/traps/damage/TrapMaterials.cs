/*
 * Hands out the materials that the trap models are built from, each made on first request and then
 * reused. Every property passes a key and a factory to Get, which looks the key up in one
 * dictionary and runs the factory only on a miss. The dictionary is tied to the runtime current at
 * the time of the call: when that changes, the next request empties it and materials are built
 * anew. Since a property returns a shared instance, changing that instance changes every part
 * drawn with it.
 */
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The materials traps are made of, shared by every trap of a run so they draw together. They belong to the current
/// runtime, as the surface materials do; a new runtime gets fresh ones.
/// </summary>
public static class TrapMaterials
{
    /// <summary>
    /// Keyed by the string each property passes to Get, compared exactly. Two properties with the
    /// same key would share whichever material was made first, so a new one needs its own key.
    /// </summary>
    private static readonly Dictionary<string, Material> _cache = new(StringComparer.Ordinal);
    /// <summary>
    /// The runtime the cached materials were made under, or null when there was none. Read and
    /// written only inside the lock in Get.
    /// </summary>
    private static Runtime? _owner;

    public static Material Steel => Get("Trap Steel", () => new Material("Trap Steel", Color.FromHex("#E4EAF2"), TextureLibrary.Get("metal")) { Emission = Lift(0.32f) });
    public static Material Edge => Get("Trap Edge", () => new Material("Trap Edge", Color.FromHex("#F4F8FC")) { Emission = new Color(0.3f, 0.32f, 0.35f) });
    public static Material Iron => Get("Trap Iron", () => new Material("Trap Iron", Color.FromHex("#8A909C"), TextureLibrary.Get("metal")) { Emission = Lift(0.2f) });
    public static Material Rust => Get("Trap Rust", () => new Material("Trap Rust", Color.FromHex("#B8683A"), TextureLibrary.Get("metal")) { Emission = Lift(0.12f) });
    public static Material Slot => Get("Trap Slot", () => new Material("Trap Slot", Color.FromHex("#17151A")));
    public static Material Hazard => Get("Trap Hazard", () => new Material("Trap Hazard", Color.FromHex("#F2C230")));
    public static Material Log => Get("Trap Log", () => new Material("Trap Log", Color.FromHex("#B07A4A"), TextureLibrary.Get("wood")) { Emission = Lift(0.12f) });
    public static Material LogEnd => Get("Trap Log End", () => new Material("Trap Log End", Color.FromHex("#F0D098"), TextureLibrary.Get("planks")) { Emission = Lift(0.15f) });
    public static Material Stone => Get("Trap Stone", () => new Material("Trap Stone", Color.FromHex("#E6DED0"), TextureLibrary.Get("stone")) { Emission = Lift(0.34f) });
    public static Material StoneDark => Get("Trap Stone Dark", () => new Material("Trap Stone Dark", Color.FromHex("#A8A094"), TextureLibrary.Get("stone")) { Emission = Lift(0.24f) });
    public static Material Sandstone => Get("Trap Sandstone", () => new Material("Trap Sandstone", Color.FromHex("#F8DCA4"), TextureLibrary.Get("stone")) { Emission = Lift(0.34f) });
    public static Material Bronze => Get("Trap Bronze", () => new Material("Trap Bronze", Color.FromHex("#C88A3A")) { Emission = new Color(0.1f, 0.06f, 0.01f) });
    public static Material Turquoise => Get("Trap Turquoise", () => new Material("Trap Turquoise", Color.FromHex("#3CC8B4")) { Emission = new Color(0.05f, 0.2f, 0.18f) });

    /// <summary>Coals and grill bars: cold by default; a grill heats its own copies.</summary>
    public static Material Coal => Get("Trap Coal", () => new Material("Trap Coal", Color.FromHex("#2A2421")) { Emission = new Color(0.05f, 0.01f, 0f) });
    public static Material GrillBar => Get("Trap Grill Bar", () => new Material("Trap Grill Bar", Color.FromHex("#5A5A62"), TextureLibrary.Get("metal")));

    /// <summary>
    /// Starts from the library's lava material instead of a plain colour and texture, then
    /// overrides its name, tint and emission.
    /// </summary>
    public static Material Lava => Get("Trap Lava", () =>
    {
        // The clone keeps the changes below off the material the library returned, which other
        // surfaces may use.
        var m = TextureLibrary.GetMaterial("lava").Clone();
        m.Name = "Trap Lava";
        m.Color = new Color(1f, 0.55f, 0.4f);
        m.Emission = new Color(0.75f, 0.28f, 0.08f);
        return m;
    });

    /// <summary>A soft orange light laid over lava: added, not covering.</summary>
    public static Material LavaGlow => Get("Trap Lava Glow", () =>
        new Material("Trap Lava Glow", new Color(0.9f, 0.25f, 0.04f, 0.35f)) { Unlit = true, Additive = true, Cull = CullMode.Off });

    // Barriers by colour: a glassy panel of light and a solid frame.
    public static Material BarrierRed => Get("Trap Barrier Red", () =>
        new Material("Trap Barrier Red", new Color(1f, 0.25f, 0.2f, 0.55f)) { Transparent = true, Emission = new Color(0.55f, 0.08f, 0.06f), Cull = CullMode.Off });
    /// <summary>
    /// Alpha 0.55 with Transparent lets the scene show through, and with culling off the panel is
    /// drawn from both sides.
    /// </summary>
    public static Material BarrierGreen => Get("Trap Barrier Green", () =>
        new Material("Trap Barrier Green", new Color(0.25f, 1f, 0.35f, 0.55f)) { Transparent = true, Emission = new Color(0.08f, 0.5f, 0.12f), Cull = CullMode.Off });
    public static Material BarrierRedFrame => Get("Trap Barrier Red Frame", () =>
        new Material("Trap Barrier Red Frame", Color.FromHex("#B8322A"), TextureLibrary.Get("metal")) { Emission = new Color(0.12f, 0.01f, 0f) });
    public static Material BarrierGreenFrame => Get("Trap Barrier Green Frame", () =>
        new Material("Trap Barrier Green Frame", Color.FromHex("#2E9E3E"), TextureLibrary.Get("metal")) { Emission = new Color(0.01f, 0.1f, 0.02f) });

    // Trap faces in the shade still read: a little light of their own under the texture.
    private static Color Lift(float k) => new(k, k, k);

    /// <summary>
    /// If the factory throws, nothing is stored and the next request tries again.
    /// </summary>
    private static Material Get(string key, Func<Material> make)
    {
        // Covers the owner check, the lookup and the creation together, so two threads asking for
        // the same key get one instance.
        lock (_cache)
        {
            var rt = Runtime.HasCurrent ? Runtime.Current : null;
            // With no runtime both sides can be null, which counts as the same owner, so materials
            // made without a runtime are reused until one appears.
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
