using Raylib_cs;

namespace Morvane.Engine.Hosting;

/// <summary>Reading and writing PNG files on the CPU (no window needed).</summary>
public static class ImageFiles
{
    /// <summary>The picture in <paramref name="path"/>, or null with a logged reason.</summary>
    public static unsafe Texture? Load(string path)
    {
        if (!File.Exists(path))
        {
            EngineLog.Error($"No image at '{path}'.");
            return null;
        }
        var img = Raylib.LoadImage(path);
        if (img.Width <= 0 || img.Height <= 0)
        {
            EngineLog.Error($"'{path}' is not an image Raylib can read.");
            return null;
        }
        try
        {
            var tex = new Texture(img.Width, img.Height, Path.GetFileName(path));
            var colors = Raylib.LoadImageColors(img);
            for (int i = 0; i < tex.Pixels.Length; i++)
            {
                var c = colors[i];
                tex.Pixels[i] = new Color32(c.R, c.G, c.B, c.A);
            }
            Raylib.UnloadImageColors(colors);
            return tex;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Writes a texture as PNG; false with a logged reason when it cannot.</summary>
    public static unsafe bool SavePng(Texture texture, string path)
    {
        if (PrepareFolder(path) is not { } full) return false;
        fixed (Color32* p = texture.Pixels)
        {
            var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            bool ok = Raylib.ExportImage(img, full);
            if (!ok) EngineLog.Error($"Could not write '{full}'.");
            return ok;
        }
    }

    /// <summary>
    /// The full path of an image file about to be written, its folder created; null, with an error naming the path
    /// and the reason, when the folder cannot be made or the name is not a usable path.
    /// </summary>
    public static string? PrepareFolder(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Could not write '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>How many distinct colours a picture has (a blank frame has one).</summary>
    public static int DistinctColours(Texture t, int cap = 4096)
    {
        var set = new HashSet<Color32>();
        foreach (var p in t.Pixels)
        {
            set.Add(p);
            if (set.Count >= cap) break;
        }
        return set.Count;
    }
}
