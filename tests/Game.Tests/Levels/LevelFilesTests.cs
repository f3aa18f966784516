using System.Text;

namespace Morvane.Game.Tests.LevelFormat;

/// <summary>The level files the game ships: every one the catalog expects exists and validates.</summary>
public class LevelFilesTests
{
    private static string Directory => LevelCatalog.DefaultDirectory;

    [Fact]
    public void Every_level_file_loads_validates_and_can_be_finished_from_its_spawn()
    {
        var problems = new StringBuilder();
        int count = 0;
        foreach (var (kind, index) in LevelCatalog.All())
        {
            var path = Path.Combine(Directory, LevelCatalog.FileName(kind, index));
            var result = LevelFile.Load(path, reachability: true);
            foreach (var e in result.Errors) problems.AppendLine(e);
            if (result.Ok) count++;
        }
        // A stray file would never be loaded by the game; it is a misnamed level.
        foreach (var path in System.IO.Directory.GetFiles(Directory, "*" + LevelFile.EXTENSION))
            if (LevelCatalog.FromFileName(path) is null) problems.AppendLine($"{Path.GetFileName(path)}: not a level file name the game loads");
        Assert.True(problems.Length == 0, problems.ToString());
        Assert.Equal(18, count);
    }

    [Theory]
    [InlineData("menu.lvl", "Menu 0")]
    [InlineData("level-03.lvl", "Story 3")]
    [InlineData("/some/folder/challenge-06.lvl", "Challenge 6")]
    [InlineData("level-3.lvl", null)]
    [InlineData("level-003.lvl", null)]
    [InlineData("Level-03.lvl", null)]
    [InlineData("level-0a.lvl", null)]
    [InlineData("level-03.lvl.bak", null)]
    [InlineData("xmenu.lvl", null)]
    [InlineData("challenge-.lvl", null)]
    public void A_file_name_tells_which_level_it_holds(string name, string? expected)
    {
        var found = LevelCatalog.FromFileName(name);
        Assert.Equal(expected, found is { } f ? $"{f.Kind} {f.Index}" : null);
    }

    [Fact]
    public void Every_level_stays_within_the_box_budget()
    {
        // Drawn by a software renderer: big merged boxes, a few hundred at most.
        foreach (var (kind, index) in LevelCatalog.All())
        {
            var level = LevelCatalog.Load(kind, index).Level;
            Assert.NotNull(level);
            Assert.InRange(LevelGeometry.Build(level).MaterialBoxes().Count, 1, 500);
        }
    }
}
