/*
 * Supplies the materials that the container models are built from. Some properties pass on the
 * materials of items and doors, while the others, and Crate, hand a key and a factory to
 * ButtonMaterials.Get through the private Get. Crate gives its material a face painted pixel by
 * pixel in CrateTexture, and its three looks follow the wooden box's falling health. A key stands
 * for one look, so a new material needs a key of its own.
 */
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>The containers' materials and the wooden box's three pixel-art looks, shared per runtime.</summary>
public static class ContainerMaterials
{
    /// <summary>
    /// The materials down to Brass belong to ItemMaterials and DoorMaterials, so changing a
    /// property on one of them here would also change the items and doors that use it.
    /// </summary>
    public static Material Wood => ItemMaterials.Wood;
    public static Material DarkWood => ItemMaterials.DarkWood;
    public static Material Iron => ItemMaterials.Iron;
    public static Material Steel => ItemMaterials.Steel;
    public static Material Stone => ItemMaterials.Stone;
    public static Material Keyhole => ItemMaterials.Ink;
    public static Material Brass => DoorMaterials.Brass;
    public static Material Paint => Get("Container Paint", () => new Material("Container Paint", Color.FromHex("#C8DCE6"), TextureLibrary.Get("planks")));
    public static Material PaintDark => Get("Container Paint Dark", () => new Material("Container Paint Dark", Color.FromHex("#9CB8C8"), TextureLibrary.Get("planks")));
    public static Material ChestWood => Get("Container Chest Wood", () => new Material("Container Chest Wood", Color.FromHex("#9C6036"), TextureLibrary.Get("planks")));
    /// <summary>
    /// Unlit, so the inside of a container stays equally dark whatever light falls on it.
    /// </summary>
    public static Material Shadow => Get("Container Shadow", () => new Material("Container Shadow", Color.FromHex("#1E1814")) { Unlit = true });
    public static Material Porcelain => Get("Container Porcelain", () => new Material("Container Porcelain", Color.FromHex("#F2F4F7")) { Emission = new Color(0.06f, 0.06f, 0.07f) });
    public static Material PorcelainShade => Get("Container Porcelain Shade", () => new Material("Container Porcelain Shade", Color.FromHex("#C9D0D8")));
    public static Material Water => Get("Container Water", () => new Material("Container Water", Color.FromHex("#7FC4E8"), TextureLibrary.Get("water")));
    public static Material Stream => Get("Container Stream", () => new Material("Container Stream", new Color(0.65f, 0.85f, 1f, 0.7f)) { Transparent = true, Emission = new Color(0.1f, 0.15f, 0.2f) });
    public static Material TapRed => Get("Container Tap Red", () => new Material("Container Tap Red", Color.FromHex("#D8403A")));
    public static Material TapBlue => Get("Container Tap Blue", () => new Material("Container Tap Blue", Color.FromHex("#3A78D8")));
    public static Material Banner => Get("Container Banner", () => new Material("Container Banner", Color.FromHex("#B8282E")) { Cull = CullMode.Off });
    public static Material BannerTrim => Get("Container Banner Trim", () => new Material("Container Banner Trim", Color.FromHex("#F0C040")) { Emission = new Color(0.1f, 0.07f, 0f) });
    public static Material Board => Get("Container Board", () => new Material("Container Board", Color.FromHex("#C89660"), TextureLibrary.Get("planks")));

    /// <summary>The wooden box's look at <paramref name="damage"/> 0 (whole), 1 (cracked) or 2 (split).</summary>
    public static Material Crate(int damage)
    {
        // The key is built from the clamped value, so -1 shares the material of 0 and 5 that of 2.
        int d = Math.Clamp(damage, 0, 2);
        string name = "Container Crate " + d;
        return Get(name, () => new Material(name, Color.White, CrateTexture(d)));
    }

    /// <summary>A 16-pixel crate face: a dark frame, three planks and a diagonal brace; damage adds cracks and splits.</summary>
    public static Texture CrateTexture(int damage)
    {
        const int n = 16;
        var t = new Texture(n, n, "crate" + damage) { PointFilter = true, Repeat = true };
        var frame = new Color32(92, 58, 30, 255);
        var seam = new Color32(120, 78, 42, 255);
        var crack = new Color32(38, 24, 14, 255);
        // The fixed seed, with one draw for each pixel even under the frame, gives the three looks
        // the same grain, so only the cracks change between blows.
        var rng = new Random(7);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int shade = rng.Next(-10, 11);
                // The shade runs from -10 to 10, so red stays within 180 to 200, green within 126
                // to 146 and blue within 75 to 85, and the byte casts cannot wrap.
                var plank = new Color32((byte)(190 + shade), (byte)(136 + shade), (byte)(80 + shade / 2), 255);
                bool border = x < 2 || y < 2 || x >= n - 2 || y >= n - 2;
                bool brace = Math.Abs(x - y) <= 1 && !border;
                // Frame and brace win over the seams: pixel (6, 6) lies on both the brace and a
                // seam row and takes the frame colour.
                t[x, y] = border || brace ? frame : (y == 6 || y == 10 ? seam : plank);
            }
        if (damage >= 1)
        {
            foreach (var (x, y) in new[] { (4, 3), (5, 4), (5, 5), (6, 5), (7, 6), (11, 9), (12, 10), (12, 11), (13, 12) })
                t[x, y] = crack;
        }
        // Damage 2 also passes the test above, so the split look keeps the first cracks and adds
        // to them. The crack pixels lie within 2 to 13, which leaves the two-pixel border whole.
        if (damage >= 2)
        {
            foreach (var (x, y) in new[] { (9, 2), (9, 3), (10, 4), (10, 5), (3, 11), (4, 12), (4, 13), (5, 13), (13, 4), (12, 5), (2, 7), (3, 7), (4, 8) })
                t[x, y] = crack;
            for (int x = 6; x <= 9; x++) t[x, 8] = crack;
        }
        t.MarkChanged();
        return t;
    }

    private static Material Get(string key, Func<Material> make) => ButtonMaterials.Get(key, make);
}
