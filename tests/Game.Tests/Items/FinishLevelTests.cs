using System.Text.Json;

namespace Morvane.Game.Tests.Items;

public sealed class FinishLevelTests
{
    public static TheoryData<int, string, int, string> Levels => new()
    {
        // level, its script, where the run ends (the next level, or 0: the levels list while page 2 is closed) and its screen
        { 1, "finish-level-01.txt", 2, "Gameplay" },
        { 2, "finish-level-02.txt", 3, "Gameplay" },
        { 3, "finish-level-03.txt", 4, "Gameplay" },
        { 4, "finish-level-04.txt", 5, "Gameplay" },
        { 5, "finish-level-05.txt", 0, "Levels" },
        { 6, "finish-level-06.txt", 7, "Gameplay" },
        { 8, "finish-level-08.txt", 9, "Gameplay" },
        { 9, "finish-level-09.txt", 10, "Gameplay" },
        { 10, "finish-level-10.txt", 11, "Gameplay" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_script_takes_the_key_and_three_coins_and_leaves_through_the_door(int index, string script, int next, string menuState)
    {
        var save = GameProcess.TempDir($"finish-level-{index:00}");
        var report = Path.Combine(save, "report.json");
        var (exit, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--level", index.ToString(),
            "--input", Script(script), "--report", report, "--save-dir", save);
        Assert.True(exit == 0, stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        var level = root.GetProperty("level");
        Assert.Equal(next, level.GetProperty("index").GetInt32());
        Assert.Equal(menuState, level.GetProperty("menuState").GetString());
        var progress = root.GetProperty("progress");
        Assert.True(progress.GetProperty("unlockedLevel").GetInt32() >= index + 1);
        Assert.Equal(3, progress.GetProperty("coins").GetInt32());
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
        var report = Path.Combine(save, "report.json");
        var (exit, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--challenge", index.ToString(),
            "--input", Script(script), "--report", report, "--save-dir", save);
        Assert.True(exit == 0, stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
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

    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"tests/scripts/{name} is not above {AppContext.BaseDirectory}.");
    }
}
