using Raylib_cs;

namespace Morvane.Engine.UI;

/// <summary>
/// A TTF font rasterised on the CPU (no window needed): glyph metrics at a reference size for layout, and
/// glyph atlases at a ladder of pixel sizes for drawing, so text stays crisp from a phone to a large window.
/// Covers Basic Latin, Latin-1, Cyrillic and common punctuation (« » — … №).
/// </summary>
public sealed class UIFont
{
    /// <summary>Layout metrics are taken at this pixel size and scaled.</summary>
    public const int REFERENCE_SIZE = 64;

    private static readonly int[] _ladder = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128 };
    private static readonly object _gate = new();
    private static UIFont? _default, _defaultBold;

    private readonly byte[] _data;
    private readonly int[] _codepoints;
    private readonly int[] _lowTable = new int[0x500];
    private readonly Dictionary<int, int> _highTable = new();
    private readonly GlyphMetrics[] _metrics;
    private readonly bool[] _missing;
    private readonly FontAtlas?[] _atlases = new FontAtlas?[_ladder.Length];
    // Atlases read on the CPU (pictures of text painted at start-up): they keep their pixels, and go when asked.
    private readonly FontAtlas?[] _paintAtlases = new FontAtlas?[_ladder.Length];
    // Sizes being rasterised on a worker while the nearest built size stands in.
    private readonly bool[] _building = new bool[_ladder.Length];
    private readonly int _fallback;
    private FontAtlas? _emptyAtlas;

    private UIFont(string name, byte[] data, int[] codepoints)
    {
        Name = name;
        _data = data;
        _codepoints = codepoints;
        Array.Fill(_lowTable, -1);
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp < _lowTable.Length) _lowTable[cp] = i;
            else _highTable[cp] = i;
        }
        _metrics = new GlyphMetrics[codepoints.Length];
        _missing = new bool[codepoints.Length];
        if (data.Length == 0)
        {
            // The stand-in for a font that could not be loaded: no glyphs, nothing drawn.
            Array.Fill(_missing, true);
            _fallback = -1;
            IsEmpty = true;
            return;
        }
        ReadMetrics();
        _fallback = IndexOf('?');
    }

    public string Name { get; }

    /// <summary>True for the stand-in used when a font file was missing: it measures and draws nothing.</summary>
    public bool IsEmpty { get; }

    /// <summary>Where the font files are looked for: assets/fonts beside the program, or above the working folder.</summary>
    public static string? FindFontFile(string fileName)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "assets", "fonts", fileName);
                if (File.Exists(p)) return p;
            }
        }
        return null;
    }

    /// <summary>The game's regular font (DejaVu Sans).</summary>
    public static UIFont Default
    {
        get
        {
            lock (_gate) return _default ??= LoadBundled("DejaVuSans.ttf");
        }
    }

    public static UIFont DefaultBold
    {
        get
        {
            lock (_gate) return _defaultBold ??= LoadBundled("DejaVuSans-Bold.ttf");
        }
    }

    /// <summary>A bundled font; when it is missing or broken the error is logged once and text draws nothing.</summary>
    private static UIFont LoadBundled(string file)
    {
        var path = FindFontFile(file);
        try
        {
            if (path is null) throw new FileNotFoundException($"The font 'assets/fonts/{file}' was not found beside the program or above '{Directory.GetCurrentDirectory()}'.");
            return Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            EngineLog.Error($"[UIFont] {e.Message} Text in this font will not be drawn.");
            return new UIFont(Path.GetFileNameWithoutExtension(file), Array.Empty<byte>(), DefaultCodepoints());
        }
    }

    /// <summary>Reads a TTF file; a missing or unreadable file throws with its path.</summary>
    public static UIFont Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot read the font '{path}': {e.Message}", e);
        }
        if (data.Length < 12) throw new InvalidDataException($"The font '{path}' is not a TTF file.");
        return new UIFont(Path.GetFileNameWithoutExtension(path), data, DefaultCodepoints());
    }

    /// <summary>
    /// Basic Latin, Latin-1, the Cyrillic of today's languages (U+0400–U+045F and Ґ ґ), general punctuation and a
    /// few symbols. The historic and extended Cyrillic letters are left out: no text of the game uses them, and every
    /// glyph is rasterised into every atlas.
    /// </summary>
    public static int[] DefaultCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.Add(0x490);
        list.Add(0x491);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        foreach (int c in new[] { 0x2030, 0x2039, 0x203A, 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713, 0x2715, 0xFFFD })
            list.Add(c);
        return list.ToArray();
    }

    /// <summary>
    /// This font limited to the characters of <paramref name="texts"/> (and '?', drawn for any other): its atlases hold
    /// those glyphs only, so text drawn large at a few fixed strings costs kilobytes rather than megabytes per size.
    /// </summary>
    public UIFont Limited(params string[] texts)
    {
        var set = new SortedSet<int> { '?', ' ' };
        foreach (var t in texts)
            foreach (var c in t)
                if (IndexOf(c) >= 0) set.Add(c);
        var cps = new int[set.Count];
        set.CopyTo(cps);
        return IsEmpty ? new UIFont(Name, Array.Empty<byte>(), cps) : new UIFont(Name, _data, cps);
    }

    /// <summary>Glyph index of a code point, or -1 when outside the set.</summary>
    internal int IndexOf(int cp)
    {
        if (cp >= 0 && cp < _lowTable.Length) return _lowTable[cp];
        return _highTable.TryGetValue(cp, out var i) ? i : -1;
    }

    /// <summary>True when the font draws this character (not a placeholder box).</summary>
    public bool HasGlyph(char c)
    {
        int i = IndexOf(c);
        return i >= 0 && !_missing[i];
    }

    /// <summary>The glyph used for a character: its own, or '?' when the font lacks it.</summary>
    internal int GlyphFor(int cp)
    {
        int i = IndexOf(cp);
        return i >= 0 && !_missing[i] ? i : _fallback;
    }

    internal ref readonly GlyphMetrics Metrics(int glyph) => ref _metrics[glyph];

    /// <summary>Horizontal advance of a character at <paramref name="size"/> pixels (or canvas units).</summary>
    public float Advance(char c, float size)
    {
        int g = GlyphFor(c);
        return g < 0 ? 0f : _metrics[g].Advance * size / REFERENCE_SIZE;
    }

    /// <summary>Width of a single line of text at a size (line breaks are not handled here).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        foreach (var c in text) w += Advance(c, size);
        return w;
    }

    /// <summary>
    /// The atlas to draw glyphs of about <paramref name="pixelSize"/> pixels (built on first use). Its pixels live on the
    /// device once uploaded; <paramref name="onCpu"/> asks for one whose pixels stay readable, for painting text into
    /// pictures (see <see cref="ReleasePaintAtlases"/>).
    /// </summary>
    internal FontAtlas AtlasFor(float pixelSize, bool onCpu = false)
    {
        if (IsEmpty) return _emptyAtlas ??= new FontAtlas(1, new Texture(1, 1, "empty-font"), new RectF[_codepoints.Length], new (float, float)[_codepoints.Length]);
        int i = 0;
        while (i < _ladder.Length - 1 && _ladder[i] < pixelSize * 0.95f) i++;
        lock (_gate)
        {
            if (onCpu) return _paintAtlases[i] ??= BuildAtlas(_ladder[i], keepPixels: true);
            if (_atlases[i] is { } ready) return ready;
            // A new size mid-play (a window opened, text grown) would stall the frame while it is rasterised: the
            // nearest size already built draws it, scaled, until the right one is ready.
            var standIn = NearestBuilt(i);
            if (standIn is null) return _atlases[i] = BuildAtlas(_ladder[i], keepPixels: false);
            if (!_building[i])
            {
                _building[i] = true;
                StartBuilding(i);
            }
            return standIn;
        }
    }

    // Apart from the drawing path: a lambda there would make every call allocate its closure.
    private void StartBuilding(int i) => ThreadPool.QueueUserWorkItem(_ => BuildInBackground(i));

    private FontAtlas? NearestBuilt(int i)
    {
        // Larger first: glyphs drawn smaller stay sharp.
        for (int d = 1; d < _ladder.Length; d++)
        {
            if (i + d < _ladder.Length && _atlases[i + d] is { } up) return up;
            if (i - d >= 0 && _atlases[i - d] is { } down) return down;
        }
        return null;
    }

    private void BuildInBackground(int i)
    {
        FontAtlas? atlas = null;
        try { atlas = BuildAtlas(_ladder[i], keepPixels: false); }
        catch (Exception e) when (e is InvalidDataException) { EngineLog.Error($"[UIFont] {e.Message}"); }
        lock (_gate)
        {
            if (atlas is not null) _atlases[i] ??= atlas;
            _building[i] = false;
        }
    }

    /// <summary>Builds the drawing atlases for these pixel sizes now rather than on first draw.</summary>
    public void Preload(params float[] pixelSizes)
    {
        foreach (var s in pixelSizes)
        {
            int i = 0;
            while (i < _ladder.Length - 1 && _ladder[i] < s * 0.95f) i++;
            lock (_gate) _atlases[i] ??= BuildAtlas(_ladder[i], keepPixels: false);
        }
    }

    /// <summary>Forgets the atlases kept for painting on the CPU, once the pictures that needed them are drawn.</summary>
    public void ReleasePaintAtlases()
    {
        lock (_gate) Array.Clear(_paintAtlases);
    }


    private unsafe void ReadMetrics()
    {
        // A code point no font has, to recognise the placeholder box the rasteriser returns for missing glyphs.
        var cps = new int[_codepoints.Length + 1];
        Array.Copy(_codepoints, cps, _codepoints.Length);
        cps[^1] = 0x10FFFD;
        fixed (byte* d = _data)
        fixed (int* c = cps)
        {
            BeginQuiet();
            var glyphs = Raylib.LoadFontData(d, _data.Length, REFERENCE_SIZE, c, cps.Length, FontType.Default);
            EndQuiet();
            if (glyphs == null) throw new InvalidDataException($"The font '{Name}' could not be read.");
            try
            {
                var box = glyphs[cps.Length - 1];
                for (int i = 0; i < _codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    _metrics[i] = new GlyphMetrics(g.AdvanceX, g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height);
                    _missing[i] = _codepoints[i] != ' ' && SameImage(g.Image, box.Image);
                }
            }
            finally { Raylib.UnloadFontData(glyphs, cps.Length); }
        }
    }

    /// <summary>
    /// The rasteriser warns about every tall Cyrillic mark glyph; keep those out of the console, then go back
    /// to the level the host uses.
    /// </summary>
    private static void BeginQuiet() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    private static void EndQuiet() => Raylib.SetTraceLogLevel(RaylibLogLevel);

    /// <summary>The native library's log level restored after font loading.</summary>
    public static TraceLogLevel RaylibLogLevel { get; set; } = TraceLogLevel.Warning;

    private static unsafe bool SameImage(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return false;
        if (a.Data == null || b.Data == null) return a.Data == b.Data;
        var sa = new ReadOnlySpan<byte>(a.Data, a.Width * a.Height);
        var sb = new ReadOnlySpan<byte>(b.Data, b.Width * b.Height);
        return sa.SequenceEqual(sb);
    }

    private unsafe FontAtlas BuildAtlas(int size, bool keepPixels)
    {
        var rects = new RectF[_codepoints.Length];
        var offsets = new (float x, float y)[_codepoints.Length];
        Texture tex;
        fixed (byte* d = _data)
        fixed (int* c = _codepoints)
        {
            BeginQuiet();
            var glyphs = Raylib.LoadFontData(d, _data.Length, size, c, _codepoints.Length, FontType.Default);
            EndQuiet();
            if (glyphs == null) throw new InvalidDataException($"The font '{Name}' could not be rasterised at {size} px.");
            try
            {
                const int pad = 2;
                long area = 0;
                for (int i = 0; i < _codepoints.Length; i++) area += (long)(glyphs[i].Image.Width + pad) * (glyphs[i].Image.Height + pad);
                int width = 128;
                while ((long)width * width < area * 1.15) width *= 2;
                // Shelf packing in code-point order (glyphs of one size have similar heights).
                int x = pad, y = pad, row = 0;
                var pos = new (int x, int y)[_codepoints.Length];
                for (int i = 0; i < _codepoints.Length; i++)
                {
                    var im = glyphs[i].Image;
                    if (x + im.Width + pad > width) { x = pad; y += row + pad; row = 0; }
                    pos[i] = (x, y);
                    x += im.Width + pad;
                    row = Math.Max(row, im.Height);
                }
                // As tall as the glyphs need (a multiple of 4), not the next power of two.
                int height = (y + row + pad + 3) & ~3;
                tex = new Texture(width, height, $"{Name}@{size}") { PointFilter = false, Repeat = false, KeepPixelsAfterUpload = keepPixels };
                tex.Fill(new Color32(255, 255, 255, 0));
                for (int i = 0; i < _codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    var im = g.Image;
                    var (px, py) = pos[i];
                    if (im.Data != null && _codepoints[i] != ' ')
                    {
                        byte* src = (byte*)im.Data;
                        for (int yy = 0; yy < im.Height; yy++)
                            for (int xx = 0; xx < im.Width; xx++)
                                tex[px + xx, py + yy] = new Color32(255, 255, 255, src[yy * im.Width + xx]);
                    }
                    rects[i] = new RectF(px, py, im.Width, im.Height);
                    offsets[i] = (g.OffsetX, g.OffsetY);
                }
            }
            finally { Raylib.UnloadFontData(glyphs, _codepoints.Length); }
        }
        tex.MarkChanged();
        return new FontAtlas(size, tex, rects, offsets);
    }
}

/// <summary>Glyph metrics at the reference size, in pixels (Y down from the top of the line).</summary>
internal readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height);

/// <summary>Glyph pictures of one pixel size packed in one texture.</summary>
internal sealed class FontAtlas
{
    public FontAtlas(int size, Texture texture, RectF[] rects, (float x, float y)[] offsets)
    {
        Size = size;
        Texture = texture;
        Rects = rects;
        Offsets = offsets;
    }

    public int Size { get; }
    public Texture Texture { get; }
    public RectF[] Rects { get; }
    public (float x, float y)[] Offsets { get; }
}
