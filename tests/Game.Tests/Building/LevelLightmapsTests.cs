/*
 * Compares the lightmap files kept for the levels with what a bake of the same levels yields, and
 * checks the fallback when such a file can't be used. Both tests go through Build, which builds
 * one level and hands back the warnings logged meanwhile, so a rejected lightmap shows up as a
 * warning that names its file. They steer the builder through static members of LevelLightmaps
 * (ForceBake, Baked, DirectoryOverride), which are put back in finally blocks because a leftover
 * value would change later builds.
 */
using Morvane.Engine;
using Morvane.Engine.Rendering;
using Morvane.Framework;

namespace Morvane.Game.Tests.Building;

public class LevelLightmapsTests
{
    /// <summary>
    /// The caller must have a Runtime open. The returned list is the one the log handler fills, and
    /// the handler is removed even when the build throws, so lines logged later don't end up in it.
    /// </summary>
    private static (SceneObject? template, List<string> warnings) Build(LevelKind kind, int index)
    {
        GameBoot.RegisterTemplates();
        var warnings = new List<string>();
        void Collect(LogSeverity s, string line) { if (s >= LogSeverity.Warning) warnings.Add(line); }
        EngineLog.LineWritten += Collect;
        try { return (LevelBuilder.Build(LevelCatalog.Load(kind, index).Level!), warnings); }
        finally { EngineLog.LineWritten -= Collect; }
    }

    private static string ShippedName(LevelKind kind, int index) => LevelCatalog.Stem(kind, index) + LevelLightmaps.EXTENSION;

    [Theory]
    [MemberData(nameof(LevelBuilderTests.AllLevels), MemberType = typeof(LevelBuilderTests))]
    public void Every_level_ships_the_lightmaps_a_bake_of_it_makes_now(LevelKind kind, int index)
    {
        string name = ShippedName(kind, index);
        string again = $"run '{LevelLightmaps.COMMAND}' and commit assets/lightmaps";
        using var rt = new Runtime();
        var (template, warnings) = Build(kind, index);
        Assert.True(template is not null, string.Join('\n', warnings));
        // A warning counts here when it contains this level's lightmap file name; other warnings
        // from the build are let pass.
        var lightWarnings = warnings.Where(w => w.Contains(name, StringComparison.Ordinal)).ToList();
        Assert.True(lightWarnings.Count == 0, $"{lightWarnings.FirstOrDefault()}\nThe level, its lamps or the baker changed since {name} was baked: {again}.");
        var shipped = template!.GetComponent<TemplateLightmapData>()!.Lightmaps;

        // The same input baked now: the pixels too, so a change to the baker's light cannot hide behind an unchanged input.
        LightmapBakeResult? bake = null;
        // The second build is run for its bake alone: its template is dropped and the result
        // arrives through the Baked callback. If no bake ran, the null check below fails.
        LevelLightmaps.ForceBake = true;
        LevelLightmaps.Baked = (_, _, b) => bake = b;
        try { Build(kind, index); }
        finally
        {
            LevelLightmaps.ForceBake = false;
            LevelLightmaps.Baked = null;
        }
        Assert.NotNull(bake);
        Assert.Equal(shipped.Count, bake!.Lightmaps.Length);
        for (int m = 0; m < shipped.Count; m++)
        {
            var (a, b) = (shipped[m].Pixels, bake.Lightmaps[m].Color!.Pixels);
            Assert.Equal(a.Length, b.Length);
            // The limit on differing texels uses integer division: a map of 65536 texels may have
            // 65 that differ, one of fewer than 1000 may have none.
            int off = 0, worst = 0;
            for (int i = 0; i < a.Length; i++)
            {
                // The largest gap among the three channels, so a texel counts once: (10, 20, 30)
                // against (11, 18, 30) gives 2, which is still within the limit.
                int d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
                if (d > 0) off++;
                worst = Math.Max(worst, d);
            }
            // Last-bit differences of another machine's maths are let through; a changed bake is not.
            Assert.True(worst <= 2 && off <= a.Length / 1000, $"{name}, lightmap {m}: {off} texels differ (by up to {worst}) from a bake made now: {again}.");
        }
    }

    /// <summary>
    /// Each row holds a label for the failure message, an action that fills an empty directory, and
    /// the words expected after the file name in the warning.
    /// </summary>
    public static TheoryData<string, Action<string>, string> BadFiles() => new()
    {
        { "none", _ => { }, "is missing" },
        { "garbage", dir => File.WriteAllText(Path.Combine(dir, "challenge-02.lmap"), new string('x', 200)), "cannot be read (not a lightmap file" },
        { "another level's", dir => File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "lightmaps", "challenge-04.lmap"), Path.Combine(dir, "challenge-02.lmap")), "is stale" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_stale_or_damaged_lightmap_is_named_once_and_the_level_is_baked_instead(string what, Action<string> make, string why)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lightmaps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        make(dir);
        LevelLightmaps.DirectoryOverride = dir;
        try
        {
            using var rt = new Runtime();
            // Zeroed so that the error count below covers this build: a bad lightmap must be
            // reported as a warning, not an error.
            EngineLog.ResetCounters();
            var (template, warnings) = Build(LevelKind.Challenge, 2);
            // Single also fails on a second warning, whatever its subject, which is how "named
            // once" is checked.
            var line = Assert.Single(warnings);
            Assert.Contains("assets/lightmaps/challenge-02.lmap " + why, line);
            Assert.Contains(LevelLightmaps.COMMAND, line);
            Assert.Equal(0, EngineLog.ErrorCount);
            var data = template!.GetComponent<TemplateLightmapData>();
            Assert.True(data is { Lightmaps.Count: > 0 } && data.Renderers.Count > 0, $"{what}: the level came out unlit");
        }
        finally
        {
            LevelLightmaps.DirectoryOverride = null;
            Directory.Delete(dir, true);
        }
    }
}
