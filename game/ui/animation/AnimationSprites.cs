using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>The frame sequences of the interface animations, drawn in code.</summary>
public static class AnimationSprites
{
    // The cover is drawn small and scaled up with nearest filtering: 16 × 9 blocks of 8 × 8 texels.
    private const int _BLOCK = 8;
    private const int _BLOCKS_X = 16;
    private const int _BLOCKS_Y = 9;
    // Share of the sequence over which one block grows from nothing to full.
    private const float _BLOCK_GROWTH = 0.3f;

    private static readonly Color32 _coverFace = new(36, 42, 68);
    private static readonly Color32 _coverLight = new(62, 72, 110);
    private static readonly Color32 _coverShade = new(22, 26, 44);

    /// <summary>
    /// A blocky wipe from the top-left corner: blocks appear along the diagonal and grow to full size. Frame 0 shows
    /// the first blocks; the last frame covers every texel.
    /// </summary>
    public static Sprite[] CoverFrames(int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), $"The cover needs at least one frame, got {frames}.");
        var sprites = new Sprite[frames];
        for (int f = 0; f < frames; f++)
        {
            float progress = (f + 1f) / frames;
            var t = new Texture(_BLOCKS_X * _BLOCK, _BLOCKS_Y * _BLOCK, "cover_" + f) { PointFilter = true, Repeat = false };
            t.Fill(default);
            for (int by = 0; by < _BLOCKS_Y; by++)
                for (int bx = 0; bx < _BLOCKS_X; bx++)
                {
                    float grown = Math.Clamp((progress - BlockStart(bx, by)) / _BLOCK_GROWTH, 0f, 1f);
                    int size = f == frames - 1 ? _BLOCK : (int)MathF.Ceiling(grown * _BLOCK);
                    DrawBlock(t, bx, by, size);
                }
            t.MarkChanged();
            sprites[f] = Sprite.FromTexture(t);
        }
        return sprites;
    }

    // When a block starts to grow, 0 … 1 − growth: along the diagonal, with a little scatter so the edge looks blocky.
    private static float BlockStart(int bx, int by)
    {
        float diagonal = (bx / (float)(_BLOCKS_X - 1) + by / (float)(_BLOCKS_Y - 1)) / 2f;
        uint h = (uint)(bx * 73856093) ^ (uint)(by * 19349663);
        float scatter = (h % 1000) / 1000f;
        return (diagonal * 0.85f + scatter * 0.15f) * (1f - _BLOCK_GROWTH);
    }

    // A square of the given size centred in its cell, with a light top-left and a dark bottom-right edge, like a tile.
    private static void DrawBlock(Texture t, int bx, int by, int size)
    {
        if (size <= 0) return;
        int x0 = bx * _BLOCK + (_BLOCK - size) / 2, y0 = by * _BLOCK + (_BLOCK - size) / 2;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = _coverFace;
                if (size > 2 && (x == size - 1 || y == size - 1)) c = _coverShade;
                else if (size > 2 && (x == 0 || y == 0)) c = _coverLight;
                t[x0 + x, y0 + y] = c;
            }
    }

    /// <summary>A dimming layer in <paramref name="frames"/> steps from clear to <paramref name="maxAlpha"/>.</summary>
    public static Sprite[] DimmerFrames(int frames, float maxAlpha)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), $"A dimmer needs at least one frame, got {frames}.");
        var sprites = new Sprite[frames];
        for (int f = 0; f < frames; f++)
        {
            float a = frames == 1 ? maxAlpha : maxAlpha * f / (frames - 1);
            var t = new Texture(4, 4, "dimmer_" + f) { PointFilter = true, Repeat = false };
            t.Fill(new Color(0f, 0f, 0f, a).ToColor32());
            t.MarkChanged();
            sprites[f] = Sprite.FromTexture(t);
        }
        return sprites;
    }

    /// <summary>
    /// A button's looping cycle: sprite 0 is the button at rest, sprites 1 onwards the same picture with a bright band
    /// sweeping across it from left to right.
    /// </summary>
    public static Sprite[] ButtonCycle(Texture rest, int count, SpriteBorder border = default)
    {
        if (count < 2) throw new ArgumentOutOfRangeException(nameof(count), $"A button cycle needs at least two sprites, got {count}.");
        var sprites = new Sprite[count];
        sprites[0] = Sprite.FromTexture(rest, border);
        float band = rest.Width * 0.18f;
        for (int f = 1; f < count; f++)
        {
            var t = new Texture(rest.Width, rest.Height, rest.Name + "_" + f) { PointFilter = rest.PointFilter, Repeat = false };
            float centre = -band + (rest.Width + 2f * band) * f / count;
            for (int y = 0; y < rest.Height; y++)
                for (int x = 0; x < rest.Width; x++)
                {
                    var c = rest[x, y];
                    // The band leans, like light on a bevel.
                    float d = MathF.Abs(x + y * 0.5f - centre);
                    float k = d < band ? 0.55f * (1f - d / band) : 0f;
                    t[x, y] = new Color32(Lighten(c.R, k), Lighten(c.G, k), Lighten(c.B, k), c.A);
                }
            t.MarkChanged();
            sprites[f] = Sprite.FromTexture(t, border);
        }
        return sprites;
    }

    private static byte Lighten(byte v, float k) => (byte)Math.Clamp((int)MathF.Round(v + (255 - v) * k), 0, 255);
}
