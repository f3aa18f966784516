/*
 * Saves a lightmap bake to a stream and rebuilds it as textures, so the two halves must mirror
 * each other field by field. Write gathers the uncompressed header and tables in memory, sends
 * them out, then streams the texels through a compressor. Read checks the header, then the limits
 * and sizes, then the rectangles, before it creates a texture or decompresses a texel. Its reads
 * go through ReadExactly, apart from the last one that looks for the end, so short or damaged data
 * surfaces as InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Morvane.Engine.Rendering;

/// <summary>
/// Lightmaps baked ahead of time, as read from their file: the hash of the input they were baked from, each
/// renderer's rectangle and the lightmaps' texels. <see cref="LightmapBakeInput.Load"/> turns them into a bake when
/// the input still matches.
/// </summary>
/// <remarks>
/// The file: "LMAP", a format version (u16), the 32-byte input hash, the lightmap count (u16), the renderer count
/// (u32), per renderer its lightmap, x, y, width and height (u16 each), per lightmap its size (u16, square), then the
/// texels of every lightmap row by row as RGB, each byte less the one to its left, zlib-compressed (its checksum
/// catches a damaged file). Little-endian.
/// </remarks>
public sealed class StoredLightmaps
{
    /// <summary>
    /// Read accepts exactly this number, so a change to the layout needs a new one.
    /// </summary>
    public const int FORMAT_VERSION = 1;
    private static ReadOnlySpan<byte> Magic => "LMAP"u8;
    /// <summary>
    /// Checked before the tables are allocated: a corrupt count can ask for about 10 MB at most.
    /// </summary>
    private const int MAX_RENDERERS = 1 << 20;
    private const int MAX_LIGHTMAPS = 64;

    /// <summary>
    /// In whole texels of the lightmap that the first field indexes; Read has checked that it fits
    /// inside.
    /// </summary>
    public readonly record struct Rect(int Lightmap, int X, int Y, int Width, int Height);

    /// <summary>
    /// Private, so an instance comes only from Read, after all its checks have passed.
    /// </summary>
    private StoredLightmaps(byte[] hash, Rect[] rects, Texture[] lightmaps)
    {
        InputHash = hash;
        Rects = rects;
        Lightmaps = lightmaps;
    }

    public byte[] InputHash { get; }
    /// <summary>
    /// In the order of the bake's renderer list, which is how an entry is matched to its renderer.
    /// </summary>
    public IReadOnlyList<Rect> Rects { get; }
    public IReadOnlyList<Texture> Lightmaps { get; }

    /// <summary>Writes <paramref name="bake"/>, baked from <paramref name="input"/>.</summary>
    public static void Write(Stream stream, LightmapBakeInput input, LightmapBakeResult bake)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(bake);
        var head = new List<byte>();
        // The checked cast throws OverflowException for a negative value or one above 65535,
        // rather than storing a wrapped number.
        void U16(int v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, checked((ushort)v)); head.AddRange(b.ToArray()); }
        void U32(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, checked((uint)v)); head.AddRange(b.ToArray()); }
        head.AddRange(Magic.ToArray());
        U16(FORMAT_VERSION);
        // Must be 32 bytes long: the length is not stored, and Read finds the later fields at
        // fixed offsets.
        head.AddRange(input.InputHash);
        U16(bake.Lightmaps.Length);
        U32(bake.Renderers.Count);
        foreach (var r in bake.Renderers)
        {
            // One size serves both axes because lightmaps are square.
            float size = bake.Lightmaps[r.LightmapIndex].Color!.Width;
            var so = r.ScaleOffset;
            U16(r.LightmapIndex);
            // Z and W hold the offset and X and Y the scale, as fractions of the lightmap: an
            // offset of 0.25 in a 1024 texel map is stored as 256. Rounding absorbs float error
            // that a plain cast would turn into one texel less.
            U16((int)MathF.Round(so.Z * size));
            U16((int)MathF.Round(so.W * size));
            U16((int)MathF.Round(so.X * size));
            U16((int)MathF.Round(so.Y * size));
        }
        foreach (var map in bake.Lightmaps) U16(map.Color!.Width);
        stream.Write(head.ToArray());

        // Disposing it at the end of the method writes the last compressed data and the checksum;
        // the caller's stream stays open.
        using var z = new ZLibStream(stream, CompressionLevel.SmallestSize, leaveOpen: true);
        foreach (var map in bake.Lightmaps)
        {
            var t = map.Color!;
            if (!t.HasPixels) throw new InvalidOperationException($"Lightmap '{t.Name}' has no pixels left to store (already uploaded).");
            var row = new byte[t.Width * 3];
            for (int y = 0; y < t.Height; y++)
            {
                // Each row starts again from zero, as in Read.
                byte pr = 0, pg = 0, pb = 0;
                for (int x = 0; x < t.Width; x++)
                {
                    var c = t.Pixels[y * t.Width + x];
                    // The difference wraps modulo 256: reds 10, 250, 5 are stored as 10, 240, 11,
                    // and adding them up in a byte gives 10, 250, 5 again. Smooth light yields
                    // many small, similar values, which compress better.
                    row[x * 3] = (byte)(c.R - pr);
                    row[x * 3 + 1] = (byte)(c.G - pg);
                    row[x * 3 + 2] = (byte)(c.B - pb);
                    (pr, pg, pb) = (c.R, c.G, c.B);
                }
                z.Write(row);
            }
        }
    }

    /// <summary>Reads a stored file; a damaged or foreign one throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static StoredLightmaps Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // Offsets: mark 0, version 4, hash 6, lightmap count 38, renderer count 40; 44 bytes in
        // all.
        Span<byte> fixedHead = stackalloc byte[4 + 2 + 32 + 2 + 4];
        ReadExactly(stream, fixedHead, "its header");
        if (!fixedHead[..4].SequenceEqual(Magic)) throw new InvalidDataException("not a lightmap file (no LMAP mark)");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(fixedHead[4..]);
        if (version != FORMAT_VERSION) throw new InvalidDataException($"format version {version}, this build reads {FORMAT_VERSION}");
        var hash = fixedHead.Slice(6, 32).ToArray();
        int maps = BinaryPrimitives.ReadUInt16LittleEndian(fixedHead[38..]);
        uint renderers = BinaryPrimitives.ReadUInt32LittleEndian(fixedHead[40..]);
        if (maps > MAX_LIGHTMAPS) throw new InvalidDataException($"{maps} lightmaps (at most {MAX_LIGHTMAPS})");
        if (renderers > MAX_RENDERERS) throw new InvalidDataException($"{renderers} renderers (at most {MAX_RENDERERS})");

        var table = new byte[renderers * 10 + maps * 2];
        ReadExactly(stream, table, "its renderer table");
        var sizes = new int[maps];
        for (int a = 0; a < maps; a++)
        {
            // The sizes follow the 10-byte renderer entries, but are read first because the
            // rectangles are checked against them.
            int size = BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan((int)renderers * 10 + a * 2));
            // A power of two shares no bit with the number below it: 1024 & 1023 is 0, while 768 &
            // 767 is 512.
            if (size < 16 || size > 8192 || (size & (size - 1)) != 0) throw new InvalidDataException($"lightmap {a} is {size} px (a power of two from 16 to 8192 expected)");
            sizes[a] = size;
        }
        var rects = new Rect[renderers];
        for (int i = 0; i < rects.Length; i++)
        {
            var e = table.AsSpan(i * 10);
            var r = new Rect(BinaryPrimitives.ReadUInt16LittleEndian(e), BinaryPrimitives.ReadUInt16LittleEndian(e[2..]),
                BinaryPrimitives.ReadUInt16LittleEndian(e[4..]), BinaryPrimitives.ReadUInt16LittleEndian(e[6..]), BinaryPrimitives.ReadUInt16LittleEndian(e[8..]));
            // The index test comes first, as it guards the lookups in sizes. The sums are int, so
            // two 16-bit values cannot overflow.
            if (r.Lightmap >= maps || r.X + r.Width > sizes[r.Lightmap] || r.Y + r.Height > sizes[r.Lightmap])
                throw new InvalidDataException($"renderer {i}'s rectangle lies outside its lightmap");
            rects[i] = r;
        }

        var textures = new Texture[maps];
        using var z = new ZLibStream(stream, CompressionMode.Decompress, leaveOpen: true);
        byte[] row = Array.Empty<byte>();
        for (int a = 0; a < maps; a++)
        {
            int size = sizes[a];
            var t = LightmapBaker.NewLightmap(size, a);
            if (row.Length != size * 3) row = new byte[size * 3];
            // A view of the pixel array, not a copy, so writes land in the texture. It relies on
            // four bytes per pixel in the order R, G, B, A.
            var px = MemoryMarshal.AsBytes(t.Pixels.AsSpan());
            for (int y = 0; y < size; y++)
            {
                ReadExactly(z, row, $"lightmap {a}'s texels");
                var dst = px.Slice(y * size * 4, size * 4);
                byte r = 0, g = 0, b = 0;
                for (int x = 0, s = 0, d = 0; x < size; x++, s += 3, d += 4)
                {
                    // Running sum that undoes the stored differences, wrapping just as they did.
                    r += row[s];
                    g += row[s + 1];
                    b += row[s + 2];
                    dst[d] = r;
                    dst[d + 1] = g;
                    dst[d + 2] = b;
                    // Alpha is not in the file, so every texel becomes opaque.
                    dst[d + 3] = 255;
                }
            }
            t.MarkChanged();
            textures[a] = t;
        }
        // Reading on to the end makes the stream check its checksum.
        Span<byte> extra = stackalloc byte[1];
        int more;
        // Zero bytes is the expected result here, so this calls Read directly instead of
        // ReadExactly, which would treat the end as an error.
        try { more = z.Read(extra); }
        catch (Exception e) when (e is InvalidDataException or IOException) { throw new InvalidDataException($"its texels are damaged ({e.Message})"); }
        if (more != 0) throw new InvalidDataException("its texels run on past the last lightmap");
        return new StoredLightmaps(hash, rects, textures);
    }

    /// <summary>Reads the file at <paramref name="path"/> (see <see cref="Read(Stream)"/>).</summary>
    public static StoredLightmaps Read(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Read(f);
    }

    /// <summary>
    /// Fills the whole span or throws, with the named part in the message; an empty span succeeds
    /// at once.
    /// </summary>
    private static void ReadExactly(Stream s, Span<byte> into, string what)
    {
        try
        {
            int got = s.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
            if (got < into.Length) throw new InvalidDataException($"it ends inside {what}");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("it ends", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{what} are damaged ({e.Message})");
        }
    }
}
