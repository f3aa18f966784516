using System.Diagnostics;
using Morvane.Engine;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>Builds every level template (geometry, colliders, lightmap bake) and instantiates it.</summary>
public sealed class LevelBuildBench : IBenchmark
{
    public string Name => "levelbuild";
    public string Description => "build time of every level template with its shipped lightmaps (--bake: baked now instead) and of its instantiation";

    public void Run(string[] args)
    {
        EngineLog.ConsoleLevel = LogSeverity.Warning;
        // --bake: every level's light baked in the build, as when its shipped file is missing or stale.
        bool bake = Array.IndexOf(args, "--bake") >= 0;
        LevelLightmaps.ForceBake = bake;
        try { Measure(); }
        finally { LevelLightmaps.ForceBake = false; }
    }

    private static void Measure()
    {
        // One warm-up pass so the figures are not JIT time.
        for (int pass = 0; pass < 2; pass++)
        {
            using var rt = new Runtime();
            GameBoot.RegisterTemplates(); // the level templates and every object builder
            double worst = 0;
            string worstName = "";
            foreach (var (kind, index) in LevelCatalog.All())
            {
                var clock = Stopwatch.StartNew();
                var template = Resources.Load<SceneObject>(LevelCatalog.TemplatePath(kind, index))!;
                double build = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                var instance = SceneObject.Instantiate(template);
                rt.Tick(1f / 60f);
                double create = clock.Elapsed.TotalMilliseconds;
                EngineObject.Destroy(instance);
                rt.Tick(1f / 60f);
                if (pass == 1) Console.WriteLine($"{LevelCatalog.FileName(kind, index),-18} build {build,6:F1} ms   instantiate+wake {create,6:F1} ms");
                if (build + create > worst) { worst = build + create; worstName = LevelCatalog.FileName(kind, index); }
            }
            if (pass == 1)
            {
                Console.WriteLine($"slowest: {worstName} ({(LevelLightmaps.ForceBake ? "light baked in the build" : "shipped lightmaps")})");
                Console.WriteLine($"levelbuild: {worst:F1} ms");
            }
        }
    }
}
