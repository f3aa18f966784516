/*
 * Checks the in-world debug panel at two depths. The first tests build a lone board with Board in
 * a bare Runtime and try its button, its lines and the way it turns. The later ones parse a level
 * text, build it through BuildFixture and check what a debug run adds: the panel with its probe,
 * and the PlacedObjects map that leads from scene objects and rays back to level entries. Each
 * test makes its Runtime first, since the helpers work on the current one.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Engine.UI;
using Morvane.Framework;
using Morvane.Game.Tests.Art;
using Morvane.Game.Tests.LevelFormat;

namespace Morvane.Game.Tests.Debug;

public class DebugPanelTests
{
    /// <summary>The board made as a level file makes it: built inactive, woken once it is complete.</summary>
    private static (SceneObject root, DebugCanvas panel) Board(bool visible)
    {
        var root = new SceneObject("Panel");
        root.SetActive(false);
        var panel = DebugPanel.Build(root, "p1", visible);
        root.SetActive(true);
        return (root, panel);
    }

    /// <summary>
    /// Reads whether each text component is enabled, not what it says, so empty lines count as
    /// shown too.
    /// </summary>
    private static bool[] LinesShown(DebugCanvas p) =>
        new[] { p._text1!, p._text2!, p._text3!, p._text4!, p._text5! }.Select(t => t.Enabled).ToArray();

    private static Sprite? ButtonSprite(DebugCanvas p) => p._button!.TargetGraphic!.Sprite;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_button_flips_the_lines_and_its_look_and_two_clicks_return_to_the_start(bool startVisible)
    {
        using var rt = new Runtime();
        var (_, panel) = Board(startVisible);
        // Sprite 0 is the look for hidden lines and sprite 1 for shown ones, so 1 - start is the
        // look after one click.
        var start = startVisible ? 1 : 0;
        Assert.Same(panel._sprites[start], ButtonSprite(panel));
        Assert.All(LinesShown(panel), shown => Assert.Equal(startVisible, shown));

        panel._button!.Press();
        Assert.Equal(!startVisible, panel.IsVisible);
        Assert.Same(panel._sprites[1 - start], ButtonSprite(panel));
        Assert.All(LinesShown(panel), shown => Assert.Equal(!startVisible, shown));

        panel._button.Press();
        Assert.Equal(startVisible, panel.IsVisible);
        Assert.Same(panel._sprites[start], ButtonSprite(panel));
        Assert.All(LinesShown(panel), shown => Assert.Equal(startVisible, shown));
    }

    [Fact]
    public void Lines_are_written_through_the_indexer_and_a_line_out_of_range_changes_nothing()
    {
        using var rt = new Runtime();
        // Must be listening before the first write, or the complaints about bad indices would be
        // missed.
        using var log = new LogLines();
        var (_, panel) = Board(true);
        Assert.Equal("", panel._text1!.Value);

        panel[0] = "first";
        panel[4] = "fifth";
        panel[5] = "sixth";
        panel[-1] = "none";

        Assert.Equal(new[] { "first", "", "", "", "fifth" },
            new[] { panel._text1, panel._text2!, panel._text3!, panel._text4!, panel._text5! }.Select(t => t.Value));
        // Valid indices run from 0 to 4. Writes to 5 and -1 throw nothing; each logs one
        // complaint, which makes two.
        Assert.Equal(2, log.Problems.Count(l => l.Contains("[DebugCanvas] No line")));
    }

    [Fact]
    public void The_board_keeps_its_pose_without_a_main_camera_and_faces_the_way_one_looks_once_there_is_one()
    {
        using var rt = new Runtime();
        var (root, panel) = Board(true);
        var board = panel.Transform;
        var before = board.Rotation;
        // Two frames pass with no main camera to follow, and the board must neither turn nor fail.
        rt.Tick(1f / 60f);
        rt.Tick(1f / 60f);
        Assert.Equal(before, board.Rotation);

        var camera = new SceneObject("Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.Transform.Rotation = MathX.Euler(20f, 135f, 0f);
        rt.Tick(1f / 60f);
        // The board takes the camera's own forward direction rather than pointing at the camera,
        // so the two vectors are compared directly, with a little room for rounding.
        Assert.True(Vector3.Distance(camera.Transform.Forward, board.Forward) < 1e-3f, $"board looks {board.Forward}, camera {camera.Transform.Forward}");
        Assert.Equal(Vector3.Zero, root.Transform.Position);
    }

    /// <summary>
    /// The panel is added hidden, which lets the tests show that a hidden panel is still built and
    /// still written to.
    /// </summary>
    private static readonly string LEVEL = LevelFixtures.CHALLENGE + "\nobject DebugPanel id=probe at=0.4,0,1.6 visible=false\n";

    private static SceneObject BuildFixture(bool debug)
    {
        // This is the sole difference between a debug run and a plain one here. It has to come
        // before the build, which decides then whether to make the panel and the map.
        if (debug) Runtime.Current.GetModule<DebugSession>();
        GameBoot.RegisterTemplates();
        // The file name given here is the one the probe later prints in its first line.
        var result = LevelFile.Parse(LEVEL, "challenge-01.lvl");
        Assert.Empty(result.Errors);
        var instance = SceneObject.Instantiate(LevelBuilder.Build(result.Level!));
        Runtime.Current.Tick(1f / 60f);
        return instance;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_placed_panel_and_the_line_map_are_built_in_debug_runs_only(bool debug)
    {
        using var rt = new Runtime();
        var level = BuildFixture(debug);

        // Inactive objects are searched as well, so a panel that was built but switched off would
        // not pass for one that was never built.
        var panels = level.GetComponentsInChildren<DebugCanvas>(includeInactive: true);
        var map = level.GetComponent<PlacedObjects>();
        if (!debug)
        {
            Assert.Empty(panels);
            Assert.Null(map);
            Assert.Empty(level.GetComponentsInChildren<WorldCanvas>(includeInactive: true));
            return;
        }
        var panel = Assert.Single(panels);
        Assert.False(panel.IsVisible);
        Assert.NotNull(map);
        var key = map!.Level!.Find("key")!;
        // Goes round the full circle: from the level entry to its object, on to the collider a ray
        // would hit, and back to the same entry.
        Assert.Same(key, map.Find(map.ObjectOf(key)!.GetComponentInChildren<Collider>()!.SceneObject));

        // Its probe writes the spot's facts a few times a second, hidden or not.
        rt.Tick(0.3f);
        // FindIndex counts from 0 and the probe's line numbers from 1, hence the + 1. Computing
        // the number keeps the test valid when the fixture text grows.
        var line = LEVEL.Split('\n').ToList().FindIndex(l => l.Contains("DebugPanel")) + 1;
        Assert.StartsWith($"challenge-01.lvl:{line} · at 0.40, 0.00, 1.60", panel[0]);
        Assert.Equal("navigation: walkable here", panel[2]);
        Assert.StartsWith("nearest: Key 'key'", panel[3]);
    }

    /// <summary>
    /// Each row holds a description, the eye, a point to look at and the id expected, or null for
    /// nothing. The first two rows belong together: a save point the eye stands in is passed over,
    /// while the same one seen from outside is hit.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string?> Aims => new()
    {
        { "standing in the spawn's save point, at the key", new(0f, 0.3f, 0f), new(1.2f, 0.3f, 1.2f), "key" },
        { "from behind the save point, through it", new(0f, 0.3f, -2f), new(0f, 0.3f, 2f), "save" },
        { "at the wall beside the doorway", new(-1.6f, 1f, 0f), new(-1.6f, 1f, 4f), null },
        { "at the key from behind the wall", new(2.8f, 0.3f, 6f), new(1.2f, 0.3f, 1.2f), null },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_aimed_object_is_the_nearest_placed_one_and_never_behind_a_wall(string what, Vector3 from, Vector3 to, string? expected)
    {
        using var rt = new Runtime();
        var map = BuildFixture(debug: true).GetComponent<PlacedObjects>()!;
        // The target point only gives the direction; the reach is passed separately, so the ray
        // does not stop there. The caller supplies the hit buffer.
        var aimed = map.AlongRay(from, to - from, 20f, Physics.ALL_LAYERS, new RaycastHit[PlacedObjects.RAY_HITS]);
        // With nothing aimed at, the id is null and equals an expected null, so one comparison
        // covers both kinds of row.
        Assert.True(expected == aimed?.Id, $"{what}: expected {expected ?? "nothing"}, got {aimed?.ToString() ?? "nothing"}");
    }
}
