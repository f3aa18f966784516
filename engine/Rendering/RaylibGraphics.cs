using System.Numerics;
using Raylib_cs;

namespace Morvane.Engine.Rendering;

/// <summary>The graphics device of a desktop window, on Raylib (OpenGL).</summary>
public sealed partial class RaylibGraphics : IGraphics
{
    private readonly Stack<RectF> _clips = new();
    private readonly List<Texture> _uploaded = new();
    private Image _lastFrame;
    private bool _hasLastFrame;

    public bool IsAvailable => true;
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    private readonly List<Texture> _textureReleases = new();

    // The frame's clear waits for the first thing drawn: when that is a 3D scene that clears to its own colour,
    // the screen is cleared once, not twice (a software renderer pays for every pixel of each clear).
    private Color _frameClear;
    private bool _clearPending;

    public void BeginFrame(Color clear)
    {
        DrainTextureReleases();
        Raylib.BeginDrawing();
        _frameClear = clear;
        _clearPending = true;
    }

    /// <summary>Clears to the frame's colour if nothing has been drawn since the frame began.</summary>
    private void ClearIfPending()
    {
        if (!_clearPending) return;
        _clearPending = false;
        Raylib.ClearBackground(ToRl(_frameClear));
    }

    public void EndFrame()
    {
        ClearIfPending();
        while (_clips.Count > 0) PopClip();
    }

    /// <summary>Keeps a copy of the finished frame for <see cref="SaveScreenshot"/> (before the buffers swap).</summary>
    public void CaptureFrame()
    {
        ClearIfPending();
        if (_hasLastFrame) Raylib.UnloadImage(_lastFrame);
        // Draw calls are batched until the frame ends: flush them before reading the pixels back.
        Rlgl.DrawRenderBatchActive();
        _lastFrame = Raylib.LoadImageFromScreen();
        _hasLastFrame = true;
    }

    public bool SaveScreenshot(string path)
    {
        if (!_hasLastFrame)
        {
            EngineLog.Error($"No frame to save to '{path}'.");
            return false;
        }
        if (Hosting.ImageFiles.PrepareFolder(path) is not { } full) return false;
        bool ok = Raylib.ExportImage(_lastFrame, full);
        if (!ok) EngineLog.Error($"Could not write the screenshot '{full}'.");
        return ok;
    }

    public void DrawQuad(Texture? texture, RectF source, RectF dest, Color tint)
        => DrawQuadRotated(texture, source, dest, new Vector2(dest.X, dest.Y), 0f, tint);

    public void DrawQuadRotated(Texture? texture, RectF source, RectF dest, Vector2 pivot, float degrees, Color tint)
    {
        ClearIfPending();
        var c = ToRl(tint);
        if (texture is null)
        {
            if (degrees == 0f) Raylib.DrawRectangleRec(new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), c);
            else Raylib.DrawRectanglePro(new Rectangle(pivot.X, pivot.Y, dest.Width, dest.Height), new Vector2(pivot.X - dest.X, pivot.Y - dest.Y), degrees, c);
            return;
        }
        var tex = Upload(texture);
        var src = new Rectangle(source.X, source.Y, source.Width, source.Height);
        if (degrees == 0f)
            Raylib.DrawTexturePro(tex, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, c);
        else
            Raylib.DrawTexturePro(tex, src, new Rectangle(pivot.X, pivot.Y, dest.Width, dest.Height), new Vector2(pivot.X - dest.X, pivot.Y - dest.Y), degrees, c);
    }

    public void PushClip(RectF rect)
    {
        if (_clips.Count > 0)
        {
            var p = _clips.Peek();
            float x0 = MathF.Max(p.X, rect.X), y0 = MathF.Max(p.Y, rect.Y);
            float x1 = MathF.Min(p.XMax, rect.XMax), y1 = MathF.Min(p.YMax, rect.YMax);
            rect = new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            Raylib.EndScissorMode();
        }
        _clips.Push(rect);
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        Raylib.EndScissorMode();
        if (_clips.Count > 0)
        {
            var r = _clips.Peek();
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    public void Preload(Texture texture) => Upload(texture);

    public void FreeReleased()
    {
        DrainTextureReleases();
        DrainMeshReleases();
    }

    /// <summary>The GPU copy of a texture, uploaded again when its pixels changed.</summary>
    public unsafe Texture2D Upload(Texture texture)
    {
        if (texture.DeviceHandle is Texture2D existing && texture.DeviceVersion == texture.Version) return existing;
        if (texture.DeviceHandle is Texture2D old)
        {
            // A texture whose pixels were released after upload keeps the picture it has on the device.
            if (!texture.HasPixels)
            {
                texture.DeviceVersion = texture.Version;
                return old;
            }
            fixed (Color32* p = texture.Pixels) Raylib.UpdateTexture(old, p);
            texture.DeviceVersion = texture.Version;
            return old;
        }
        // Pixels let go after an earlier upload whose device copy was then freed: nothing left to upload.
        if (!texture.HasPixels) return WhiteTexture();
        Texture2D t;
        fixed (Color32* p = texture.Pixels)
        {
            var img = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8
            };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        texture.DeviceHandle = t;
        texture.DeviceVersion = texture.Version;
        _uploaded.Add(texture);
        if (!texture.KeepPixelsAfterUpload) texture.ReleasePixels();
        return t;
    }

    private void DrainTextureReleases()
    {
        Texture.DrainReleases(_textureReleases);
        for (int i = 0; i < _textureReleases.Count; i++)
        {
            var t = _textureReleases[i];
            if (t.DeviceHandle is Texture2D rl) Raylib.UnloadTexture(rl);
            t.DeviceHandle = null;
            t.DeviceVersion = -1;
            _uploaded.Remove(t);
        }
        _textureReleases.Clear();
    }

    public void Dispose()
    {
        Dispose3D();
        foreach (var t in _uploaded)
            if (t.DeviceHandle is Texture2D rl) Raylib.UnloadTexture(rl);
        _uploaded.Clear();
        if (_hasLastFrame) Raylib.UnloadImage(_lastFrame);
        _hasLastFrame = false;
    }

    public static Raylib_cs.Color ToRl(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }
}
