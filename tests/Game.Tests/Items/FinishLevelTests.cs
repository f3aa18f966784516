using System.Text.Json;

namespace Morvane.Game.Tests.Items;

public sealed class FinishLevelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_level_script_takes_the_key_and_three_coins_and_leaves_through_the_door(int index)
    {
        var save = GameProcess.TempDir($"finish-level-{index:00}");
        var report = Path.Combine(save, "report.json");
        var (exit, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--level", index.ToString(),
            "--input", Script($"finish-level-{index:00}.txt"), "--report", report, "--save-dir", save);
        Assert.True(exit == 0, stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        var level = root.GetProperty("level");
        Assert.Equal(index + 1, level.GetProperty("index").GetInt32());
        Assert.Equal("Gameplay", level.GetProperty("menuState").GetString());
        var progress = root.GetProperty("progress");
        Assert.True(progress.GetProperty("unlockedLevel").GetInt32() >= index + 1);
        Assert.Equal(3, progress.GetProperty("coins").GetInt32());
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
