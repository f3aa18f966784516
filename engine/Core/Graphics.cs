using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// A picture in memory (RGBA8, row 0 at the top). The graphics device uploads it on first
/// use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must have a positive size, got {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; private set; }

    /// <summary>
    /// When false, the device drops the pixels once they are on the GPU (large atlases that never change):
    /// the picture then lives only on the device, and <see cref="HasPixels"/> turns false.
    /// </summary>
    public bool KeepPixelsAfterUpload { get; set; } = true;

    public bool HasPixels => Pixels.Length > 0;

    /// <summary>Called by the device after an upload of a texture that does not keep its pixels.</summary>
    public void ReleasePixels() => Pixels = Array.Empty<Color32>();

    /// <summary>Nearest-neighbour sampling (pixel art) when true, bilinear when false.</summary>
    public bool PointFilter { get; set; } = true;

    /// <summary>Tile when sampled outside 0..1 (level surfaces) instead of clamping (sprites).</summary>
    public bool Repeat { get; set; } = true;

    public int Version { get; private set; }

    /// <summary>The device's handle for the uploaded copy; owned by the graphics device.</summary>
    public object? DeviceHandle { get; set; }
    public int DeviceVersion { get; set; } = -1;

    public Color32 this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Call after changing pixels so the device uploads them again.</summary>
    public void MarkChanged() => Version++;

    private static readonly List<Texture> _pendingRelease = new();

    /// <summary>
    /// Frees the device's copy (at the start of its next frame), for a texture nothing will draw again (the lightmap of
    /// a level that was left). A texture that still has its pixels uploads again if it is drawn after all.
    /// </summary>
    public void ReleaseDevice()
    {
        if (DeviceHandle is null) return;
        lock (_pendingRelease) _pendingRelease.Add(this);
    }

    /// <summary>Textures whose device copies should go; the device drains this once a frame.</summary>
    internal static void DrainReleases(List<Texture> into)
    {
        lock (_pendingRelease)
        {
            into.AddRange(_pendingRelease);
            _pendingRelease.Clear();
        }
    }
}

/// <summary>
/// The drawing device. Every call is a no-op on the null device, so the whole game runs headless.
/// 2D calls take window pixels with Y down; source rectangles are in texels.
/// </summary>
public partial interface IGraphics
{
    /// <summary>False for the null device: nothing is drawn.</summary>
    bool IsAvailable { get; }

    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Starts a frame cleared to <paramref name="clear"/>; the host calls it before the modules render.</summary>
    void BeginFrame(Color clear);

    /// <summary>Ends the frame (presenting is the host's job).</summary>
    void EndFrame();

    /// <summary>Writes the last finished frame to a PNG; false (with a logged reason) when it cannot.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Draws <paramref name="source"/> of <paramref name="texture"/> into <paramref name="dest"/>; a null texture fills with the tint.</summary>
    void DrawQuad(Texture? texture, RectF source, RectF dest, Color tint);

    /// <summary>The same, rotated by <paramref name="degrees"/> (clockwise on screen) about <paramref name="pivot"/> in window pixels.</summary>
    void DrawQuadRotated(Texture? texture, RectF source, RectF dest, Vector2 pivot, float degrees, Color tint);

    /// <summary>
    /// Puts a texture on the device now (main thread) rather than at its first draw, so pixels it lets go after the
    /// upload can be collected before they meet the next burst of work. Nothing on a device that draws nothing.
    /// </summary>
    void Preload(Texture texture) { }

    /// <summary>
    /// Frees now the device copies let go since the frame began (textures and meshes), instead of at the next frame's
    /// start: a scene being replaced gives its memory back before the next one is built. Main thread only.
    /// </summary>
    void FreeReleased() { }

    /// <summary>Restricts 2D drawing to a window rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);
    void PopClip();
}

/// <summary>The device of a headless run: draws nothing, reports the configured size.</summary>
public sealed partial class NullGraphics : IGraphics
{
    public static readonly NullGraphics Instance = new();

    public bool IsAvailable => false;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public void BeginFrame(Color clear) { }
    public void EndFrame() { }
    public bool SaveScreenshot(string path)
    {
        EngineLog.Warning($"No screenshot written to '{path}': there is no window in a headless run.");
        return false;
    }
    public void DrawQuad(Texture? texture, RectF source, RectF dest, Color tint) { }
    public void DrawQuadRotated(Texture? texture, RectF source, RectF dest, Vector2 pivot, float degrees, Color tint) { }
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
