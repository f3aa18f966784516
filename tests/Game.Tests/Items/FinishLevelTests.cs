using System.Text.Json;

namespace Morvane.Game.Tests.Items;

public sealed class FinishLevelTests
{
    public static TheoryData<int, string, int, string, string, int, int> Levels => new()
    {
        // level, its script, where the run ends (the next level, or 0: the menu backdrop) with its menu state and the
        // window it shows, then the coins and the unlocked level the save holds (the escape is never stored as progress)
        { 1, "finish-level-01.txt", 2, "Gameplay", "GameplayScreenView", 3, 2 },
        { 2, "finish-level-02.txt", 3, "Gameplay", "GameplayScreenView", 3, 3 },
        { 3, "finish-level-03.txt", 4, "Gameplay", "GameplayScreenView", 3, 4 },
        { 4, "finish-level-04.txt", 5, "Gameplay", "GameplayScreenView", 3, 5 },
        { 5, "finish-level-05.txt", 0, "Levels", "LevelsScreenView", 3, 6 },
        { 6, "finish-level-06.txt", 7, "Gameplay", "GameplayScreenView", 3, 7 },
        { 7, "finish-level-07.txt", 8, "Gameplay", "GameplayScreenView", 3, 8 },
        { 8, "finish-level-08.txt", 9, "Gameplay", "GameplayScreenView", 3, 9 },
        { 9, "finish-level-09.txt", 10, "Gameplay", "GameplayScreenView", 3, 10 },
        { 10, "finish-level-10.txt", 11, "Gameplay", "GameplayScreenView", 3, 11 },
        { 11, "finish-level-11.txt", 0, "Levels", "MainScreenView", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_script_takes_the_key_and_the_coins_and_leaves_through_the_door(int index, string script, int next,
        string menuState, string window, int coins, int unlocked)
    {
        var save = GameProcess.TempDir($"finish-level-{index:00}");
        using var doc = Finish("--level", index, script, save, Path.Combine(save, "report.json"));
        var root = doc.RootElement;
        var level = root.GetProperty("level");
        Assert.Equal(next, level.GetProperty("index").GetInt32());
        Assert.Equal(menuState, level.GetProperty("menuState").GetString());
        var windows = new List<string>();
        foreach (var w in root.GetProperty("windows").EnumerateArray()) windows.Add(w.GetString()!);
        Assert.Contains(window, windows);
        var progress = root.GetProperty("progress");
        Assert.Equal(unlocked, progress.GetProperty("unlockedLevel").GetInt32());
        Assert.Equal(coins, progress.GetProperty("coins").GetInt32());
    }

    public static TheoryData<int, string, int> Challenges => new()
    {
        // challenge, its script and where the run ends: the next challenge, or 0 for the main screen after the last
        { 1, "finish-challenge-01.txt", 2 },
        { 2, "finish-challenge-02.txt", 3 },
        { 3, "finish-challenge-03.txt", 4 },
        { 4, "finish-challenge-04.txt", 5 },
        { 5, "finish-challenge-05.txt", 6 },
        { 6, "finish-challenge-06.txt", 0 },
    };

    [Theory]
    [MemberData(nameof(Challenges))]
    public void A_challenge_script_takes_the_key_and_leaves_through_the_door(int index, string script, int next)
    {
        var save = GameProcess.TempDir($"finish-challenge-{index:00}");
        using var doc = Finish("--challenge", index, script, save, Path.Combine(save, "report.json"));
        var root = doc.RootElement;
        var level = root.GetProperty("level");
        if (next > 0)
        {
            Assert.Equal("Challenge", level.GetProperty("type").GetString());
            Assert.Equal(next, level.GetProperty("index").GetInt32());
            Assert.Equal("Gameplay", level.GetProperty("menuState").GetString());
        }
        else
        {
            var windows = new List<string>();
            foreach (var w in root.GetProperty("windows").EnumerateArray()) windows.Add(w.GetString()!);
            Assert.Contains("MainScreenView", windows);
            Assert.NotEqual("Gameplay", level.GetProperty("menuState").GetString());
        }
        // A challenge moves the challenge progress on by one and touches neither the story levels nor the coins.
        var progress = root.GetProperty("progress");
        Assert.Equal(index + 1, progress.GetProperty("unlockedChallenge").GetInt32());
        Assert.Equal(1, progress.GetProperty("unlockedLevel").GetInt32());
        Assert.Equal(0, progress.GetProperty("coins").GetInt32());
    }

    /// <summary>Runs a finishing script headless on a save folder; its report, once the run has exited 0 with no error logged.</summary>
    internal static JsonDocument Finish(string option, int index, string script, string save, string report)
    {
        var (exit, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", option, index.ToString(),
            "--input", Script(script), "--report", report, "--save-dir", save);
        Assert.True(exit == 0, $"{script}: {stderr}");
        var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("errors").GetInt32() == 0, $"{script}: errors logged");
        return doc;
    }

    internal static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"tests/scripts/{name} is not above {AppContext.BaseDirectory}.");
    }
}
