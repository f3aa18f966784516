using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game.Tests.Windows;

/// <summary>A bare runtime with a canvas, distinct test sprites and, when asked, a level manager in the registry.</summary>
internal sealed class AnimationBed : IDisposable
{
    public readonly Runtime Rt;
    public readonly Canvas Canvas;
    public readonly LevelManager? LevelManager;

    public AnimationBed(EnvironmentMode? levelManager = null)
    {
        Rt = new Runtime();
        Rt.Graphics = new NullGraphics { Width = 1280, Height = 720 };
        Injector.GetObjects().Clear();
        Canvas = UIBuild.Canvas("Canvas", 0);
        if (levelManager is { } mode)
        {
            // The flags are all the animations read; the manager's own start-up is not needed here.
            LevelManager = new LevelManager { _environment = mode };
            Injector.Bind(LevelManager);
        }
    }

    public static Sprite[] Sprites(int count)
    {
        var sprites = new Sprite[count];
        for (int i = 0; i < count; i++) sprites[i] = Sprite.FromTexture(new Texture(1, 1, "s" + i));
        return sprites;
    }

    public Image Image(string name = "Image") => UIBuild.Image(name, Canvas.Transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));

    public void Frame(float dt = 1f / 64f) => Rt.Tick(dt);

    /// <summary>Runs frames and writes down which sprite was on the image after each: (sprite index, seconds it stayed).</summary>
    public List<(int sprite, float seconds)> Timeline(Image image, Sprite[] sprites, float seconds, float dt = 1f / 64f)
    {
        var runs = new List<(int sprite, float seconds)>();
        for (float t = 0f; t < seconds; t += dt)
        {
            Frame(dt);
            int shown = Array.IndexOf(sprites, image.Sprite);
            if (runs.Count > 0 && runs[^1].sprite == shown) runs[^1] = (shown, runs[^1].seconds + dt);
            else runs.Add((shown, dt));
        }
        return runs;
    }

    public void Dispose()
    {
        Rt.Dispose();
        Injector.GetObjects().Clear();
    }
}
