/*
 * Builds small tiling surface images from a name, a seed and a size. Create makes the texture,
 * wraps it in a Painter and hands that to the one method that paints the named surface. Most
 * surfaces turn wrapping noise into a palette index pixel by pixel, then some scatter single
 * pixels on top. The Painter holds the random stream and a lattice of random values filled from it
 * at construction, so each random draw shifts all later ones: adding, removing or reordering draws
 * changes the picture for a given seed.
 */
namespace Morvane.Engine.Rendering;

/// <summary>
/// Pixel-art surface textures drawn in code at start-up. The same name, seed and size always give
/// the same pixels. Every texture tiles seamlessly (its noise wraps at the edges) and samples with
/// nearest filtering.
/// </summary>
public static class ProceduralTextures
{
    public const int DEFAULT_SIZE = 16;

    /// <summary>
    /// Each entry needs a matching case in Create's switch; a name added only here makes Create
    /// return null.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "stone", "cobble", "brick", "wood", "planks", "grass", "dirt", "sand", "metal", "lava", "water"
    };

    /// <summary>The texture called <paramref name="name"/>; null for a name it does not know.</summary>
    public static Texture? Create(string name, int seed, int size = DEFAULT_SIZE)
    {
        // The lower bound keeps size / 4, the row height in Brick and Planks, from being zero and
        // then dividing by zero. The check comes before the name is looked at, so a bad size
        // throws even for an unknown name.
        if (size < 4 || size > 256) throw new ArgumentOutOfRangeException(nameof(size), $"Texture size {size} is outside 4..256.");
        var t = new Texture(size, size, name) { PointFilter = true, Repeat = true };
        // Mixing the name into the seed starts each surface on its own random stream, so one seed
        // can serve them all without stone and dirt sharing the same noise.
        var r = new Painter(t, seed ^ Hash(name));
        switch (name)
        {
            case "stone": Stone(r); break;
            case "cobble": Cobble(r); break;
            case "brick": Brick(r); break;
            case "wood": Wood(r); break;
            case "planks": Planks(r); break;
            case "grass": Grass(r); break;
            case "dirt": Dirt(r); break;
            case "sand": Sand(r); break;
            case "metal": Metal(r); break;
            case "lava": Lava(r); break;
            case "water": Water(r); break;
            default: return null;
        }
        t.MarkChanged();
        return t;
    }

    // Stable across runs and platforms, unlike string.GetHashCode.
    private static int Hash(string s)
    {
        // FNV-1a over the UTF-16 characters. The multiplication is meant to overflow and wrap at
        // 32 bits, so it must not run in a checked context.
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return (int)h;
    }

    private static void Stone(Painter p)
    {
        var pal = Palette("#5f6266", "#6e7176", "#7d8085", "#8c8f94", "#9a9da1");
        p.Each((x, y) => pal[p.Level(p.Fbm(x, y, 4, 3), pal.Length)]);
        // A few dark cracks wandering across.
        for (int k = 0; k < 3; k++)
        {
            int x = p.Int(p.Size), y = p.Int(p.Size);
            // At size 16 a crack is 5 to 9 pixels long. It moves one pixel in y per step and
            // drifts by -1, 0 or 1 in x; Set wraps it round the edges.
            int len = p.Size / 3 + p.Int(p.Size / 3);
            for (int i = 0; i < len; i++)
            {
                p.Set(x, y, Hex("#4d5054"));
                x += p.Int(3) - 1;
                y += 1;
            }
        }
    }

    private static void Cobble(Painter p)
    {
        var stones = Palette("#6b6e73", "#7a7d82", "#898c91", "#979a9e");
        var grout = Hex("#4a4c50");
        p.Cells(4, out var id, out var edge);
        p.Each((x, y) =>
        {
            // The edge value is near zero where two stones are equally close, so this threshold
            // sets the grout width.
            if (edge[x, y] < 1.1f) return grout;
            // Noise below 1 times 2 truncates to 0 or 1, which mottles a stone with two
            // neighbouring palette entries. Stone 5 gives 35 or 36, so entry 3 or 0 of the four.
            int v = (id[x, y] * 7 + (int)(p.Fbm(x, y, 8, 1) * 2f)) % stones.Length;
            return stones[v];
        });
    }

    private static void Brick(Painter p)
    {
        var bricks = Palette("#8e3b2c", "#9c4431", "#a84d36", "#b5583c");
        var mortar = Hex("#b9b2a4");
        int s = p.Size, rowH = s / 4, brickW = s / 2;
        // Shades are drawn before the pixel pass so that all pixels of one brick share one.
        var tint = new int[8, 4];
        for (int i = 0; i < 8; i++) for (int j = 0; j < 4; j++) tint[i, j] = p.Int(bricks.Length);
        p.Each((x, y) =>
        {
            int row = y / rowH;
            int shift = row % 2 == 0 ? 0 : brickW / 2;
            // Odd rows shift by half a brick and wrap, so a brick cut by one edge continues at the
            // other. At size 16, x = 13 in row 1 gives (13 + 4) % 16 = 1, the same brick as x = 0.
            int bx = (x + shift) % s;
            if (y % rowH == rowH - 1 || bx % brickW == brickW - 1) return mortar;
            int col = bx / brickW;
            int shade = tint[col % 8, row % 4];
            if (p.Fbm(x, y, 8, 1) > 0.8f) shade = Math.Max(0, shade - 1);
            return bricks[shade];
        });
    }

    private static void Wood(Painter p)
    {
        var pal = Palette("#5e3c1f", "#6d4725", "#7c522b", "#8b5e33");
        // Bark-like vertical grain: noise stretched along Y.
        p.Each((x, y) =>
        {
            // Both weights add up to 1, which keeps g within 0..1 for Level. The sine runs two
            // whole periods across the width, so it meets itself at the edge, and the noise bends
            // its bands by up to 3 pixels.
            float g = p.Fbm(x * 4, y, 2, 2) * 0.7f + (MathF.Sin((x + p.Fbm(x, y, 4, 1) * 3f) * MathF.PI * 4f / p.Size) * 0.5f + 0.5f) * 0.3f;
            return pal[p.Level(g, pal.Length)];
        });
    }

    private static void Planks(Painter p)
    {
        var pal = Palette("#8a5a2e", "#9a6636", "#a9723e", "#b67e47");
        var seam = Hex("#5a3a1c");
        int s = p.Size, plankH = s / 4;
        var shades = new int[4];
        var joints = new int[4];
        for (int i = 0; i < 4; i++)
        {
            // Leaves out the lightest entry so that bright grain can still step up by one. Dark
            // grain on shade 0 gives -1, which the clamp below brings back to 0.
            shades[i] = p.Int(pal.Length - 1);
            joints[i] = p.Int(s);
        }
        p.Each((x, y) =>
        {
            int row = y / plankH;
            if (y % plankH == plankH - 1 || x == joints[row]) return seam;
            float grain = p.Fbm(x, y * 4, 4, 2);
            int v = shades[row] + (grain > 0.62f ? 1 : 0) - (grain < 0.3f ? 1 : 0);
            return pal[Math.Clamp(v, 0, pal.Length - 1)];
        });
    }

    private static void Grass(Painter p)
    {
        var pal = Palette("#3f7a2a", "#4a8a30", "#559a37", "#62a83f", "#71b84a");
        // The base must be painted first, since it writes every pixel and would cover the tips.
        p.Each((x, y) => pal[p.Level(p.Fbm(x, y, 4, 3), pal.Length)]);
        // Light blade tips.
        for (int i = 0; i < p.Size * p.Size / 10; i++) p.Set(p.Int(p.Size), p.Int(p.Size), Hex("#86c95a"));
    }

    private static void Dirt(Painter p)
    {
        var pal = Palette("#5b3e27", "#68472d", "#765134", "#835b3b");
        p.Each((x, y) => pal[p.Level(p.Fbm(x, y, 4, 3), pal.Length)]);
        for (int i = 0; i < p.Size * p.Size / 14; i++) p.Set(p.Int(p.Size), p.Int(p.Size), Hex("#8f8276"));
    }

    private static void Sand(Painter p)
    {
        var pal = Palette("#cdb57a", "#d6bf85", "#dec98f", "#e6d39b");
        p.Each((x, y) => pal[p.Level(p.Fbm(x, y, 4, 2), pal.Length)]);
        for (int i = 0; i < p.Size * p.Size / 12; i++) p.Set(p.Int(p.Size), p.Int(p.Size), Hex("#b9a06a"));
    }

    private static void Metal(Painter p)
    {
        var pal = Palette("#7b8590", "#87919c", "#939da8", "#a0aab4");
        int s = p.Size;
        p.Each((x, y) =>
        {
            // The light edge is tested first, so it wins at the two corners where light and dark
            // edges meet.
            if (x == 0 || y == 0) return Hex("#b8c1ca");
            if (x == s - 1 || y == s - 1) return Hex("#5c646d");
            // Stretching y makes the noise change faster along y than x, giving streaks along x.
            // The second term grows with y, and the inversion below turns that into darker metal.
            float brushed = p.Fbm(x, y * 8, 2, 2) * 0.6f + (float)y / s * 0.4f;
            return pal[p.Level(1f - brushed, pal.Length)];
        });
        // At size 16 the rivets sit at 2 and 13 on both axes, each with a dark pixel one step
        // further in x and y.
        int r = Math.Max(2, s / 8);
        foreach (var (x, y) in new[] { (r, r), (s - 1 - r, r), (r, s - 1 - r), (s - 1 - r, s - 1 - r) })
        {
            p.Set(x, y, Hex("#c9d1d8"));
            p.Set(x + 1, y + 1, Hex("#4f565e"));
        }
    }

    private static void Lava(Painter p)
    {
        var pal = Palette("#7a1606", "#b52a0a", "#e0520f", "#f58a1f", "#ffc23d", "#fff08a");
        p.Each((x, y) =>
        {
            float v = p.Fbm(x, y, 4, 3);
            // Folds the noise so it peaks at 0.5 and falls to 0 at both ends; squaring then
            // narrows the bright veins. Noise 0.5 gives the last entry, while 0.25 gives 0.25 * 6
            // = 1.5, entry 1.
            float veins = 1f - MathF.Abs(v * 2f - 1f);
            return pal[p.Level(veins * veins, pal.Length)];
        });
    }

    private static void Water(Painter p)
    {
        var pal = Palette("#1f4f8f", "#2660a3", "#2f71b5", "#3d84c6", "#6aa7dc");
        p.Each((x, y) =>
        {
            // Moving one texture size in x adds two sine periods and in y adds one, so the slanted
            // waves still tile.
            float wave = MathF.Sin((x + y * 0.5f + p.Fbm(x, y, 4, 1) * 4f) * MathF.PI * 4f / p.Size) * 0.5f + 0.5f;
            float v = p.Fbm(x, y, 4, 2) * 0.6f + wave * 0.4f;
            return pal[p.Level(v, pal.Length)];
        });
    }

    private static Color32[] Palette(params string[] hex)
    {
        var a = new Color32[hex.Length];
        for (int i = 0; i < hex.Length; i++) a[i] = Hex(hex[i]);
        return a;
    }

    private static Color32 Hex(string hex) => Color.FromHex(hex).ToColor32();

    /// <summary>Draws into one texture with its own deterministic random stream and tiling noise.</summary>
    private sealed class Painter
    {
        private readonly Texture _t;
        private uint _state;
        /// <summary>
        /// A LATTICE by LATTICE grid stored row by row; filled in the constructor and only read
        /// afterwards.
        /// </summary>
        private readonly float[] _lattice;
        private const int LATTICE = 64;

        public Painter(Texture t, int seed)
        {
            _t = t;
            _state = (uint)seed * 2654435761u + 0x9E3779B9u;
            // Xorshift never leaves zero, so a zero state would make every draw zero.
            if (_state == 0) _state = 1;
            _lattice = new float[LATTICE * LATTICE];
            for (int i = 0; i < _lattice.Length; i++) _lattice[i] = Next01();
        }

        public int Size => _t.Width;

        private uint Next()
        {
            // xorshift32: tiny, fast and the same everywhere.
            uint x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return x;
        }

        /// <summary>
        /// 24 bits fit a float exactly, so the result stays below 1; dividing all 32 bits could
        /// round up to 1.
        /// </summary>
        private float Next01() => (Next() & 0xFFFFFF) / (float)0x1000000;

        /// <summary>
        /// Gives 0 to max - 1. A max of zero or less returns 0 without advancing the stream.
        /// </summary>
        public int Int(int max) => max <= 0 ? 0 : (int)(Next() % (uint)max);

        public void Set(int x, int y, Color32 c)
        {
            int s = Size;
            // The second modulo handles negatives: at size 16, x = -1 gives -1, then 15.
            _t[((x % s) + s) % s, ((y % s) + s) % s] = c;
        }

        /// <summary>
        /// The callbacks here draw no random numbers, so the visiting order does not affect the
        /// picture.
        /// </summary>
        public void Each(Func<int, int, Color32> f)
        {
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    _t[x, y] = f(x, y);
        }

        /// <summary>A value 0..1 quantised into one of <paramref name="levels"/> steps.</summary>
        public int Level(float v, int levels) => Math.Clamp((int)(v * levels), 0, levels - 1);

        /// <summary>
        /// Value noise summed over octaves; <paramref name="cells"/> lattice cells span the texture, so it
        /// wraps at the edges. Coordinates may be stretched (x * 4) to make grain; the period stretches with them.
        /// </summary>
        public float Fbm(float x, float y, int cells, int octaves)
        {
            float sum = 0f, amp = 1f, total = 0f;
            int c = Math.Max(1, cells);
            for (int o = 0; o < octaves; o++)
            {
                sum += Noise(x, y, c, o) * amp;
                total += amp;
                amp *= 0.5f;
                c *= 2;
            }
            // Dividing by the summed weights keeps the result in 0..1 for any octave count above
            // zero. Three octaves from 4 cells use 4, 8 and 16 cells with weights 1, 0.5 and 0.25,
            // so total is 1.75.
            return sum / total;
        }

        private float Noise(float x, float y, int cells, int octave)
        {
            float scale = (float)cells / Size;
            float fx = x * scale, fy = y * scale;
            int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
            float tx = fx - ix, ty = fy - iy;
            // Smoothstep flattens the blend at lattice points, hiding creases between cells.
            tx = tx * tx * (3f - 2f * tx);
            ty = ty * ty * (3f - 2f * ty);
            // An integer stretch of the coordinates still ends on a whole number of cells, so wrapping by cells tiles.
            float a = L(ix, iy, cells, octave), b = L(ix + 1, iy, cells, octave);
            float c = L(ix, iy + 1, cells, octave), d = L(ix + 1, iy + 1, cells, octave);
            return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
        }

        private float L(int x, int y, int period, int octave)
        {
            // Wrapping by the period must come before the octave offset, or opposite edges would
            // read different values. The offset only moves each octave to another part of the
            // lattice.
            x = ((x % period) + period) % period;
            y = ((y % period) + period) % period;
            return _lattice[((y + octave * 17) % LATTICE) * LATTICE + (x + octave * 31) % LATTICE];
        }

        /// <summary>Voronoi-like cells: each pixel's nearest seed point (wrapping) and its distance to the cell border.</summary>
        public void Cells(int perSide, out int[,] id, out float[,] edge)
        {
            int s = Size, n = perSide * perSide;
            var px = new float[n];
            var py = new float[n];
            float cell = (float)s / perSide;
            for (int j = 0; j < perSide; j++)
                for (int i = 0; i < perSide; i++)
                {
                    // Keeps each seed point between 0.2 and 0.8 of its grid square, so neighbours
                    // cannot land on each other.
                    px[j * perSide + i] = (i + 0.2f + Next01() * 0.6f) * cell;
                    py[j * perSide + i] = (j + 0.2f + Next01() * 0.6f) * cell;
                }
            id = new int[s, s];
            edge = new float[s, s];
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    float best = float.MaxValue, second = float.MaxValue;
                    int bi = 0;
                    for (int k = 0; k < n; k++)
                    {
                        float dx = MathF.Abs(x + 0.5f - px[k]), dy = MathF.Abs(y + 0.5f - py[k]);
                        // Takes the shorter way round the texture: at size 16 a gap of 15 becomes
                        // 1, which lets cells continue across the edges.
                        dx = MathF.Min(dx, s - dx);
                        dy = MathF.Min(dy, s - dy);
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        // The old nearest point becomes the runner-up before it is replaced; the
                        // order of these assignments matters.
                        if (d < best) { second = best; best = d; bi = k; }
                        else if (d < second) second = d;
                    }
                    id[x, y] = bi;
                    // This is the gap between the two nearest distances, not a true distance to
                    // the border: 0 on the border and larger towards the seed point.
                    edge[x, y] = second - best;
                }
        }
    }
}
