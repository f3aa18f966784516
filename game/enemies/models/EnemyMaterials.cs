using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>The enemies' materials, shared per runtime so every skeleton (and every zombie) draws with the same few.</summary>
public static class EnemyMaterials
{
    private static readonly Dictionary<string, Material> _cache = new(StringComparer.Ordinal);
    private static Runtime? _owner;

    // Bones: old ivory, faintly pale even in the dark, darker at the joints; hollow sockets with a red glow deep inside.
    public static Material Bone => Get("Enemy Bone", () => new Material("Enemy Bone", Color.FromHex("#EEE8D6")) { Emission = new Color(0.05f, 0.05f, 0.045f) });
    public static Material BoneShade => Get("Enemy Bone Shade", () => new Material("Enemy Bone Shade", Color.FromHex("#B9AF96")));
    public static Material Socket => Get("Enemy Socket", () => new Material("Enemy Socket", Color.FromHex("#15100C")) { Unlit = true });
    public static Material RedGlow => Get("Enemy Red Glow", () => new Material("Enemy Red Glow", Color.FromHex("#FF4A24")) { Unlit = true, Fog = false });

    // The zombie: grey-green skin, a torn teal shirt, ragged purple trousers, worn shoes.
    public static Material Skin => Get("Enemy Skin", () => new Material("Enemy Skin", Color.FromHex("#7DA85A")) { Emission = new Color(0.03f, 0.05f, 0.02f) });
    public static Material SkinDark => Get("Enemy Skin Dark", () => new Material("Enemy Skin Dark", Color.FromHex("#587D3E")));
    public static Material Shirt => Get("Enemy Shirt", () => new Material("Enemy Shirt", Color.FromHex("#4F9CA4")));
    public static Material ShirtDark => Get("Enemy Shirt Dark", () => new Material("Enemy Shirt Dark", Color.FromHex("#2F6268")));
    public static Material Trousers => Get("Enemy Trousers", () => new Material("Enemy Trousers", Color.FromHex("#5C4E92")));
    public static Material TrousersDark => Get("Enemy Trousers Dark", () => new Material("Enemy Trousers Dark", Color.FromHex("#30284C")));
    public static Material Shoe => Get("Enemy Shoe", () => new Material("Enemy Shoe", Color.FromHex("#3A2A1E")));
    public static Material Hair => Get("Enemy Hair", () => new Material("Enemy Hair", Color.FromHex("#2E3326")));
    public static Material Blood => Get("Enemy Blood", () => new Material("Enemy Blood", Color.FromHex("#6E1A14")));
    public static Material Mouth => Get("Enemy Mouth", () => new Material("Enemy Mouth", Color.FromHex("#2A0C0A")) { Unlit = true });
    public static Material Teeth => Get("Enemy Teeth", () => new Material("Enemy Teeth", Color.FromHex("#D8CFA6")));
    public static Material YellowGlow => Get("Enemy Yellow Glow", () => new Material("Enemy Yellow Glow", Color.FromHex("#F2E35A")) { Unlit = true, Fog = false });

    /// <summary>What a fading zombie's parts are drawn with (each part takes a copy with its own colour).</summary>
    public static Material Ragdoll => Get("Enemy Ragdoll", () => new Material("Enemy Ragdoll", Color.White) { Transparent = true });

    // The trap room's gate: black iron bars.
    public static Material Iron => Get("Enemy Iron", () => new Material("Enemy Iron", Color.FromHex("#3C3F46"), TextureLibrary.Get("metal")));
    public static Material IronDark => Get("Enemy Iron Dark", () => new Material("Enemy Iron Dark", Color.FromHex("#26282D")));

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
