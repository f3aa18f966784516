/*
 * Checks how level text becomes a LevelData and what is reported when it cannot. LevelFile.Parse
 * and LevelFile.Load collect problems in a result instead of throwing, and each message starts
 * with the file name, followed by the line where there is one. The second class goes through the
 * engine's resource loading, where a bad level comes back as null and its problems go to the error
 * log. Tests that change the culture, the log event or the disk put them back in a finally block.
 */
using System.Globalization;
using System.Numerics;

namespace Morvane.Game.Tests.LevelFormat;

public class LevelFileTests
{
    private const string HEADER = "challenge 1\nname \"Test\"\n";

    /// <summary>
    /// Expected texts are beginnings of messages, so wording after them may change freely. An
    /// object without an id is named by type and line, as in Coin@3, while a field given twice is
    /// reported with the type alone.
    /// </summary>
    [Theory]
    // Each broken line (after a valid two-line header) and the message it must produce.
    [InlineData("wall 1 2 3", "test.lvl:3: unknown statement 'wall'")]
    [InlineData("level 2", "test.lvl:3: a second header line; the first is on line 1")]
    [InlineData("box stone 0 0 0 1 1", "test.lvl:3: 'box' needs 7 values")]
    [InlineData("box marble 0 0 0 1 1 1", "test.lvl:3: box: unknown material 'marble'")]
    [InlineData("box stone 0 0 0 1.5 1 1", "test.lvl:3: box, field 'x1': cell coordinates are whole numbers, got '1.5'")]
    [InlineData("clear 0 0 0 999 0 0", "test.lvl:3: clear, field 'x1': cell coordinate 999 is beyond ±128")]
    [InlineData("prop wood 0 0 0 1 0 1", "test.lvl:3: prop: the box is flat")]
    [InlineData("material floor marble", "test.lvl:3: material 'floor': unknown surface 'marble'")]
    [InlineData("material stone stone", "test.lvl:3: material 'stone' is built in")]
    [InlineData("material floor stone tint=grey", "test.lvl:3: material 'floor', field 'tint': expected a colour #RRGGBB, got 'grey'")]
    [InlineData("look fogg=3", "test.lvl:3: look, field 'fogg': unknown field")]
    [InlineData("spawn at=0,0", "test.lvl:3: spawn, field 'at': expected x,y,z, got '0,0'")]
    [InlineData("object Coin id=c number=1", "test.lvl:3: Coin 'c', field 'at': missing")]
    [InlineData("object Coin id=c at=1,2 number=1", "test.lvl:3: Coin 'c', field 'at': expected x,y,z, got '1,2'")]
    [InlineData("object Coin at=0,0,0 rot=east", "test.lvl:3: Coin 'Coin@3', field 'rot': expected degrees, got 'east'")]
    [InlineData("object Coin id=c at=0,0,0 number=1 number=2", "test.lvl:3: Coin, field 'number': given twice")]
    [InlineData("object Coin id=c at=0,0,0 number", "test.lvl:3: Coin: expected field=value, got 'number'")]
    [InlineData("object Coin id=c!1 at=0,0,0", "test.lvl:3: Coin 'c!1', field 'id': an id is letters, digits")]
    [InlineData("object Flag id=f at=0,0,0 label=\"torn", "test.lvl:3: a quote is not closed")]
    public void Broken_lines_are_reported_with_file_line_and_field(string line, string expected)
    {
        var result = LevelFile.Parse(HEADER + line + "\n", "test.lvl");
        Assert.False(result.Ok);
        // Passes if one error matches; a broken line may cause further errors as well.
        Assert.Contains(result.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Empty text has no line to point at, so its message carries only the file name. The limits 11
    /// and 6, with the menu, make up the 18 levels the catalog lists.
    /// </summary>
    [Theory]
    [InlineData("", "test.lvl: no 'level N', 'challenge N' or 'menu' line")]
    [InlineData("level 12\n", "test.lvl:1: 'level' needs a number 1 … 11")]
    [InlineData("challenge 7\n", "test.lvl:1: 'challenge' needs a number 1 … 6")]
    [InlineData("\u0000\u0001 garbage ###\n\"", "test.lvl:1: unknown statement")]
    public void Bad_headers_and_garbage_are_reported_not_thrown(string text, string expected)
    {
        var result = LevelFile.Parse(text, "test.lvl");
        Assert.Contains(result.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_a_message()
    {
        // The folder does not exist either, so opening fails outright. The message names only the
        // file, not the whole path.
        var result = LevelFile.Load(Path.Combine(Path.GetTempPath(), "no-such-dir", "level-01.lvl"));
        Assert.Null(result.Level);
        Assert.StartsWith("level-01.lvl: cannot read the level file", Assert.Single(result.Errors));
    }

    [Fact]
    public void The_readme_example_parses_into_the_model()
    {
        var previous = CultureInfo.CurrentCulture;
        // Under de-DE the point is a group separator, so a culture-bound float.Parse would read
        // 1.2 as 12 without any error.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a decimal comma must not matter
        try
        {
            var result = LevelFile.Parse(LevelFixtures.README_EXAMPLE, "example.lvl");
            Assert.True(result.Errors.Count == 0, string.Join("\n", result.Errors));
            var level = result.Level!;
            Assert.Equal((LevelKind.Story, 1, "Find key"), (level.Kind, level.Index, level.Name));
            Assert.Equal(new Vector3(1.2f, 0f, -1.2f), level.Spawn);
            Assert.Equal(0.45f, level.Look.Ambient);

            // Geometry keeps the order of the lines: 0 is the floor box, 1 and 2 are the walls, 3
            // the clear and 4 the prop. Each entry refers to its material by index into Materials.
            var floor = level.Materials[level.Geometry[0].Material];
            Assert.Equal(("floor", SurfaceKind.Stone), (floor.Name, floor.Surface));
            Assert.Equal(GeometryOpKind.Clear, level.Geometry[3].Kind);
            // Props are written in world units, so 2.0 stays 2.0; a box coordinate would have been
            // multiplied by the cell size of 0.8.
            Assert.Equal(new Vector3(2.0f, 0f, 2.0f), level.Geometry[4].WorldMin);

            var coin = level.Find("coin1")!;
            Assert.Equal((1, "Idle"), (coin.Int("number"), coin.Choice("type")));   // type left out: its default
            var chest = level.Find("chest")!;
            Assert.Equal(90f, chest.Yaw);
            Assert.Equal("coin2", chest.Link("item"));
            Assert.True(chest.Bool("locked"));
            // The chest line has no spot field, so this value is the default from the object type.
            Assert.Equal(new Vector3(0f, 0.4f, 0f), chest.Vector("spot"));
            Assert.Equal(new[] { "wp1", "wp2" }, level.Find("skeleton")!.Links("points"));
            // Only the skeleton counts as an enemy; the two waypoints it walks between do not.
            Assert.Single(level.Enemies);
            Assert.Equal("exit", level.ExitDoor!.Id);
        }
        finally
        {
            // The culture would otherwise stay changed for whatever runs next on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }
}

public class LevelResourceTests
{
    [Fact]
    public void Levels_load_through_resources_and_a_broken_one_logs_its_problems()
    {
        // The random name keeps parallel or repeated runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "morvane-levels-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(dir);
        // Names outside the game's scheme, so no other installed provider answers for them.
        File.WriteAllText(Path.Combine(dir, "test-good.lvl"), LevelFixtures.CHALLENGE);
        // Taking out the key line leaves text that still parses but fails validation, so this
        // covers the validator's part in loading.
        File.WriteAllText(Path.Combine(dir, "test-broken.lvl"), LevelFixtures.CHALLENGE.Replace("object Key id=key at=1.2,0,1.2", ""));
        using var rt = new Morvane.Engine.Runtime();
        var lines = new List<string>();
        // A named local function, so that the same handler can be removed again; the event is
        // static and would go on feeding this list after the test.
        void Capture(Morvane.Engine.LogSeverity s, string line)
        {
            if (s == Morvane.Engine.LogSeverity.Error) lines.Add(line);
        }
        Morvane.Engine.EngineLog.LineWritten += Capture;
        try
        {
            LevelCatalog.InstallProvider(dir);
            var good = Morvane.Engine.Resources.Load<LevelData>(LevelCatalog.DATA_PREFIX + "test-good");
            Assert.Equal("test-good.lvl", good!.FileName);
            Assert.Null(Morvane.Engine.Resources.Load<LevelData>(LevelCatalog.DATA_PREFIX + "test-broken"));
            // A missing key belongs to no line, so the message has no line number.
            Assert.Contains(lines, l => l.Contains("[LevelFile] test-broken.lvl: no Key"));
        }
        finally
        {
            // Runs even when an assertion fails, so neither the handler nor the folder outlives
            // the test.
            Morvane.Engine.EngineLog.LineWritten -= Capture;
            System.IO.Directory.Delete(dir, recursive: true);
        }
    }
}
