using System.Text.Json;

namespace Morvane.Game.Tests.Items;

/// <summary>The eleven story scripts, then the six challenge scripts, each started as a player would, on one save.</summary>
public sealed class CampaignTests
{
    [Fact]
    public void The_whole_campaign_on_one_save_finishes_every_level_and_challenge_with_thirty_coins()
    {
        var save = GameProcess.TempDir("campaign");
        var runs = new List<(string option, int index, string script)>();
        for (int i = 1; i <= Levels.STORY_LEVELS_COUNT; i++) runs.Add(("--level", i, $"finish-level-{i:00}.txt"));
        for (int i = 1; i <= LevelCatalog.CHALLENGES_COUNT; i++) runs.Add(("--challenge", i, $"finish-challenge-{i:00}.txt"));

        JsonElement progress = default;
        foreach (var (option, index, script) in runs)
        {
            using var doc = FinishLevelTests.Finish(option, index, script, save, Path.Combine(save, $"report{option}-{index}.json"));
            progress = doc.RootElement.GetProperty("progress").Clone();
            // Each story level adds its three coins; the challenges add none.
            int coins = option == "--level" ? Math.Min(index, 10) * 3 : 30;
            Assert.True(progress.GetProperty("coins").GetInt32() == coins, $"{script}: coins {progress.GetProperty("coins")}, expected {coins}");
        }
        // The indices past the last ones, as the flow stores them: 11 after level 10 (the finale stores none), 7 after challenge 6.
        Assert.Equal(Indexes.LEVEL_VICTORY, progress.GetProperty("unlockedLevel").GetInt32());
        Assert.Equal(Indexes.CHALLENGE_VICTORY, progress.GetProperty("unlockedChallenge").GetInt32());

        // With every story level finished, the main screen's play button leads to the level list.
        var last = Path.Combine(save, "report-menu.json");
        var (menuExit, _, menuErr) = GameProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--input",
            FinishLevelTests.Script("campaign-start.txt"), "--report", last, "--save-dir", save);
        Assert.True(menuExit == 0, menuErr);
        using var menu = JsonDocument.Parse(File.ReadAllText(last));
        var windows = menu.RootElement.GetProperty("windows").EnumerateArray().Select(w => w.GetString()).ToList();
        Assert.Contains("LevelsScreenView", windows);
    }
}
