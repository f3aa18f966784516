using System.Diagnostics;
using Morvane.Engine;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>
/// What the generated content costs at start-up, cold, in this process: the sprite atlas, the caption pictures, the item
/// sounds and one of each item model. The atlas and captions are what the first menu waits for.
/// </summary>
public sealed class ArtStartupBenchmark : IBenchmark
{
    public string Name => "art-startup";
    public string Description => "cold cost of the sprite atlas, captions, item sounds and models (ms)";

    public void Run(string[] args)
    {
        var total = Stopwatch.StartNew();
        var t = Stopwatch.StartNew();
        _ = GameSprites.Atlas;
        double sprites = t.Elapsed.TotalMilliseconds;
        t.Restart();
        _ = CaptionPictures.Atlas;
        double captions = t.Elapsed.TotalMilliseconds;
        t.Restart();
        foreach (var (_, clip) in ItemSounds.All) _ = clip();
        double sounds = t.Elapsed.TotalMilliseconds;
        t.Restart();
        using (new Runtime())
        {
            ItemModels.Key(); ItemModels.Coin(); ItemModels.Torch(); ItemModels.Crossbow(); ItemModels.Arrows();
            ItemModels.SavePoint(); ItemModels.CrossbowWeapon(); ItemModels.TorchWeapon(lit: true); ItemModels.Arrow();
            ItemModels.MetalBox(); ItemModels.ExitDoor();
        }
        double models = t.Elapsed.TotalMilliseconds;
        Console.WriteLine($"sprites: {sprites:0} ms ({GameSprites.Names.Count} in {GameSprites.Atlas.Texture.Width}x{GameSprites.Atlas.Texture.Height})");
        Console.WriteLine($"captions: {captions:0} ms ({CaptionPictures.Ids.Count * 2} pictures)");
        Console.WriteLine($"sounds: {sounds:0} ms ({ItemSounds.All.Count} clips)");
        Console.WriteLine($"models: {models:0} ms (one of each, first build)");
        Console.WriteLine($"cores: {Environment.ProcessorCount}");
        Console.WriteLine($"art-startup: {total.Elapsed.TotalMilliseconds:0} ms");
    }
}
