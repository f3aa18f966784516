/*
 * Builds small button puzzles from text grids and checks how presses, solving and aiming behave.
 * Puzzle makes a master from a grid string, and Pattern reads its buttons back in the same
 * slash-separated layout, so start and result compare as plain text. A probe serves as the
 * operated item, and its Take tells whether the puzzle sent "forward". Two tests step a bare
 * Runtime after registering the puzzle and button models; the aiming test needs a whole level,
 * because it looks at the hint on the gameplay screen.
 */
using System.Numerics;
using System.Text;
using Morvane.Engine;
using Morvane.Game.Tests.Buttons;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Puzzle;

public sealed class ButtonPuzzleTests
{
    private static PuzzleButtonMaster Puzzle(string grid, OperableItem? item = null, Vector3? at = null, float yaw = 0f)
    {
        var o = ButtonBeds.Unwoken("Puzzle", at ?? Vector3.Zero);
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var master = PuzzleBuilder.Puzzle(o, grid.Split('/'), 0.8f);
        // The item has to be in place before SetActive wakes the master: the grid "xx" is solved
        // on waking and must reach its door with no press.
        if (item is not null) master._items = new[] { item };
        o.SetActive(true);
        return master;
    }

    // R red, G green, Y gold, '.' no button; rows split by '/'.
    private static string Pattern(PuzzleButtonMaster master, string grid)
    {
        var rows = grid.Split('/');
        var sb = new StringBuilder();
        for (int r = 0; r < rows.Length; r++)
        {
            if (r > 0) sb.Append('/');
            // A hole gives null here and falls through to '.', so the grid argument supplies only
            // the row lengths.
            for (int c = 0; c < rows[r].Length; c++)
                sb.Append(master[r, c]?.ButtonState switch
                {
                    PuzzleButtonState.Red => 'R',
                    PuzzleButtonState.Green => 'G',
                    PuzzleButtonState.Gold => 'Y',
                    _ => '.'
                });
        }
        return sb.ToString();
    }

    /// <summary>
    /// Each x flips its own cross on an all-green grid. One x in the centre gives GRG/RRR/GRG, and
    /// pressing 1,1 flips the same five back to green, which solves it. In "xx" both buttons flip
    /// twice, so it starts solved, while a grid with no x stays unsolved until a press.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Grids => new()
    {
        // grid (o button, x scrambled, . hole), starting pattern, presses "row,col;…", pattern after them, solved
        { "ooo/oxo/ooo", "GRG/RRR/GRG", "1,1", "YYY/YYY/YYY", true },
        { "ooo/ooo/ooo", "GGG/GGG/GGG", "0,0", "RRG/RGG/GGG", false },
        { "ooo/o.o/ooo", "GGG/G.G/GGG", "0,1", "RRR/G.G/GGG", false },
        { "oooo/oo/ooo", "GGGG/GG/GGG", "1,1", "GRGG/RR/GRG", false },
        { "oo/oo", "GG/GG", "0,0;0,0", "YY/YY", true },
        { "xx", "YY", "", "YY", true },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void The_scramble_sets_the_starting_pattern_and_each_press_flips_its_cross(string grid, string start, string presses, string after, bool solved)
    {
        using var rt = new Runtime();
        PuzzleBuilder.Register();
        ButtonModels.Register();
        var door = ButtonBeds.Probe();
        var master = Puzzle(grid, door);
        Assert.Equal(start, Pattern(master, grid));
        foreach (var press in presses.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var rc = press.Split(',');
            master[int.Parse(rc[0]), int.Parse(rc[1])]!.Interact(false, Vector3.Zero, null);
            // Runs past the press time, so in "0,0;0,0" the second press does not meet a button
            // still moving.
            ButtonBeds.Run(rt, ButtonModels.PRESS_TIME + 0.05f);
        }
        Assert.Equal(after, Pattern(master, grid));
        Assert.Equal(solved, master.IsSolved);
        Assert.Equal(solved ? "forward" : "", door.Take());
    }

    [Fact]
    public void Buttons_stand_on_the_grid_along_x_and_minus_z_and_a_solved_puzzle_ignores_strikes()
    {
        using var rt = new Runtime();
        PuzzleBuilder.Register();
        ButtonModels.Register();
        var door = ButtonBeds.Probe();
        var master = Puzzle("oxo", door, new Vector3(1f, 0f, 2f), yaw: 90f);
        // Column 2 at 0.8 spacing lies 1.6 from the origin's x of 1, hence 2.6. The master's yaw
        // of 90 must turn neither the row nor the buttons.
        Assert.True(Vector3.Distance(new Vector3(2.6f, 0f, 2f), master[0, 2]!.Transform.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, master[0, 2]!.Transform.Rotation);

        master[0, 1]!.Interact(false, Vector3.Zero, null);
        Assert.Equal("forward", door.Take());
        ButtonBeds.Run(rt, 1.2f);
        // Gold: pressed in for good, out of the ray's reach, and deaf to arrows.
        var gold = master[0, 1]!;
        Assert.False(gold._itemBoxCollider!.Enabled);
        Assert.True(gold._goldButton!.ActiveSelf);
        gold.Interact(false, Vector3.Zero, null);
        master[0, 0]!.Interact(false, Vector3.Zero, null);
        // The first Take emptied the probe, so a second "forward" from either press would show
        // here.
        Assert.Equal("", door.Take());
        Assert.Equal("YYY", Pattern(master, "ooo"));
    }

    [Fact]
    public void Aiming_outlines_the_cross_a_press_would_flip_and_shows_the_hint_until_the_aim_leaves()
    {
        var (h, _) = ScreenDriver.InLevel(1, GameplayType.Level);
        using var _h = h;
        var master = Puzzle("ooo/ooo/ooo", null, new Vector3(60f, 0f, 60f));
        var hint = h.Window<GameplayScreenView>()._puzzleButtonGameplayInfo!;
        var aimed = master[1, 0]!;

        Assert.Equal(InteractState.Null, aimed.Select(WeaponState.Box));
        Assert.Equal(InteractState.Action, aimed.Select(WeaponState.Hand));
        h.Frames(2);
        // The aimed button is on the left edge, so its cross has four members: itself, the ones
        // above and below, and the centre.
        Assert.Equal("O--/OO-/O--", Outlines(master));
        Assert.Contains(hint.State, new[] { GameplayInfo.InfoState.Show, GameplayInfo.InfoState.Idle });
        aimed.Deselect();
        h.Frames(2);
        Assert.Equal("---/---/---", Outlines(master));
        Assert.Contains(hint.State, new[] { GameplayInfo.InfoState.Hide, GameplayInfo.InfoState.Disable });
    }

    /// <summary>
    /// Works only for a full 3 by 3 grid; a hole would be a null button and throw.
    /// </summary>
    private static string Outlines(PuzzleButtonMaster master)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < 3; r++)
        {
            if (r > 0) sb.Append('/');
            for (int c = 0; c < 3; c++) sb.Append(master[r, c]!.IsOutlined ? 'O' : '-');
        }
        return sb.ToString();
    }
}
