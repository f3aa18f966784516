/*
 * Plays input scripts against the game in its own process and judges the result by the JSON report
 * it writes. Run builds the command line, goes through GameProcess and rejects a non-zero exit
 * code, reported errors or a script that did not quit. The tests then read position, level state
 * and progress from the returned element.
 */
using System.Text.Json;

namespace Morvane.Game.Tests.Flow;

/// <summary>The built game run headless with --level, an input script of tests/scripts and --report.</summary>
public sealed class ScenarioTests
{
    private static string Script(string name)
    {
        // Climbs from the test binaries' folder until a parent holds the script, so the depth of
        // the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"tests/scripts/{name} not found above {AppContext.BaseDirectory}");
    }

    private static JsonElement Run(string script, params string[] extra)
    {
        // One new folder takes both the save and the report, so progress from another run cannot
        // leak in.
        var dir = GameProcess.TempDir("scenario");
        var report = Path.Combine(dir, "report.json");
        var args = new List<string> { "--headless", "--frames", "1800", "--save-dir", dir, "--report", report, "--input", Script(script) };
        args.AddRange(extra);
        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(120), args.ToArray());
        Assert.True(code == 0, $"exit {code}: {err}");
        // Clone detaches the element from its JsonDocument, so callers can keep it without holding
        // the document.
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        // 1800 is the --frames limit passed above; reaching it means the run was cut off rather
        // than ended by the script.
        Assert.True(root.GetProperty("frames").GetInt32() < 1800, "the script never reached its quit");
        return root;
    }

    /// <summary>
    /// Returns x, y, z in that order; index 1 is the height.
    /// </summary>
    private static float[] Position(JsonElement report)
        => report.GetProperty("player").GetProperty("position").EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();

    [Fact]
    public void Holding_w_for_a_second_in_level_one_walks_about_four_units()
    {
        var report = Run("level1-walk.txt", "--level", "1");
        var p = Position(report);
        // From x ≈ 1.6 between the pillars, facing east.
        Assert.InRange(p[0], 5.35f, 5.75f);
        Assert.InRange(p[2], -0.3f, 0.3f);
        // On the floor y settles near 0.08; on the 0.8 crate the route test expects about 0.88.
        Assert.InRange(p[1], 0.07f, 0.09f);
    }

    [Fact]
    public void A_route_through_level_one_ends_on_top_of_the_crate_it_jumped_onto()
    {
        var report = Run("level1-route.txt", "--level", "1");
        var level = report.GetProperty("level");
        Assert.Equal(1, level.GetProperty("index").GetInt32());
        Assert.Equal("Level", level.GetProperty("type").GetString());
        Assert.Equal("Started", level.GetProperty("state").GetString());
        Assert.Equal("Gameplay", level.GetProperty("menuState").GetString());
        var player = report.GetProperty("player");
        Assert.True(player.GetProperty("alive").GetBoolean());
        var p = Position(report);
        Assert.InRange(p[0], 1.75f, 2.25f);
        Assert.InRange(p[2], 1.75f, 2.25f);
        // The crate's 0.8 and the controller's hover: only a jump gets there.
        Assert.InRange(p[1], 0.86f, 0.9f);
        // The level is still running when the script ends, so level 2 must not be unlocked yet.
        Assert.Equal(1, report.GetProperty("progress").GetProperty("unlockedLevel").GetInt32());
    }
}
