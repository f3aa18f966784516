/*
 * Turns a finished LevelMap into an enlarged picture, where one map pixel becomes a block of scale
 * × scale texels. Render fills the blocks first, taking a base colour from SurfaceColour and
 * passing it through Shade, then lets DrawMark paint over them, so markers hide the ground under
 * them. Nothing is kept between calls.
 */
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// Paints a <see cref="LevelMap"/> into a texture: each surface in its material's colour, brighter the
/// higher it lies, a faint 0.8 grid, and markers (cyan spawn, white ring save point, yellow key, orange
/// coins, magenta door). Save it with the engine's PNG writer for <c>--map</c>.
/// </summary>
public static class LevelMapImage
{
    private static readonly Color32 EMPTY = new(20, 20, 30);

    public static Texture Render(LevelMap map, int scale = 4)
    {
        scale = Math.Max(1, scale);
        var tex = new Texture(map.Columns * scale, map.Rows * scale, $"map {map.Level.FileName}");
        // The floor of 0.1 keeps the division below finite on a flat level, where highest and
        // lowest are equal.
        float span = MathF.Max(0.1f, map.MaxHeight - map.MinHeight);
        for (int row = 0; row < map.Rows; row++)
            for (int col = 0; col < map.Columns; col++)
            {
                var c = EMPTY;
                var material = map.MaterialOf(col, row);
                if (material is not null)
                {
                    // Brightness runs from 0.45 at the lowest surface to 1 at the highest, so low
                    // ground stays visible; halfway up gives 0.725.
                    float lift = 0.45f + 0.55f * (map.Height(col, row) - map.MinHeight) / span;
                    var w = map.WorldAt(col, row);
                    if (NearGridLine(w.X) || NearGridLine(w.Y)) lift *= 0.85f;
                    c = Shade(SurfaceColour(material.Surface), material.Tint, lift);
                }
                for (int dy = 0; dy < scale; dy++)
                    for (int dx = 0; dx < scale; dx++)
                        tex[col * scale + dx, row * scale + dy] = c;
            }
        foreach (var mark in map.Marks) DrawMark(tex, mark, scale);
        tex.MarkChanged();
        return tex;
    }

    public static Color32 SurfaceColour(SurfaceKind s) => s switch
    {
        SurfaceKind.Stone => new Color32(140, 140, 140),
        SurfaceKind.Brick => new Color32(170, 80, 60),
        SurfaceKind.Wood => new Color32(150, 105, 60),
        SurfaceKind.Grass => new Color32(80, 160, 70),
        SurfaceKind.Metal => new Color32(120, 140, 160),
        SurfaceKind.Lava => new Color32(255, 110, 20),
        SurfaceKind.Water => new Color32(50, 110, 220),
        _ => new Color32(225, 200, 140),
    };

    private static bool NearGridLine(float world)
    {
        // Measured in cells, so 0.13 is a share of a cell on either side of a boundary, whatever
        // the pixel size.
        float f = world / LevelGeometry.CELL;
        return MathF.Abs(f - MathF.Round(f)) < 0.13f;
    }

    /// <summary>
    /// Clamping comes before the cast, so a bright tint saturates at 255.
    /// </summary>
    private static Color32 Shade(Color32 b, Color tint, float k) => new(
        (byte)Math.Clamp(b.R * tint.R * k, 0f, 255f),
        (byte)Math.Clamp(b.G * tint.G * k, 0f, 255f),
        (byte)Math.Clamp(b.B * tint.B * k, 0f, 255f));

    private static void DrawMark(Texture tex, MapMark mark, int scale)
    {
        var c = mark.Kind switch
        {
            MapMarkKind.Spawn => new Color32(0, 255, 255),
            MapMarkKind.Key => new Color32(255, 255, 0),
            MapMarkKind.Coin => new Color32(255, 170, 0),
            MapMarkKind.ExitDoor => new Color32(255, 0, 255),
            _ => new Color32(255, 255, 255),
        };
        bool ring = mark.Kind == MapMarkKind.SavePoint;
        // At scale 4 a ring is an outline 9 texels wide and other marks are filled squares 17
        // wide.
        int r = Math.Max(2, scale * (ring ? 1 : 2));
        int cx = mark.Column * scale + scale / 2, cy = mark.Row * scale + scale / 2;
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                if (ring && Math.Abs(dx) != r && Math.Abs(dy) != r) continue;
                int x = cx + dx, y = cy + dy;
                // A mark may lie outside the map, since its column and row are not clamped, so
                // each texel is tested.
                if (x >= 0 && y >= 0 && x < tex.Width && y < tex.Height) tex[x, y] = c;
            }
    }
}
