using System.Numerics;

namespace Morvane.Game.Tests.Traps;

public sealed class StoneTrapTests
{
    // Where the struck point lies from the stone's centre → which way the stone goes: away from the struck face.
    [Theory]
    [InlineData(0.6f, 0.1f, Direction.Left)]
    [InlineData(-0.6f, -0.2f, Direction.Right)]
    [InlineData(0.1f, 0.6f, Direction.Bottom)]
    [InlineData(-0.2f, -0.6f, Direction.Top)]
    [InlineData(0.5f, 0.5f, Direction.Left)]    // a corner struck dead on goes along X
    [InlineData(-0.5f, 0.5f, Direction.Right)]
    [InlineData(-0.5f, -0.5f, Direction.Right)]
    public void A_stone_moves_away_from_the_face_that_was_struck(float dx, float dz, Direction expected)
        => Assert.Equal(expected, StoneTrap.PushDirection(dx, dz));

    // Rows (first row furthest along +Z): a 3-wide top row, a ragged 2-wide middle row with a hole, a full bottom row.
    private const string GRID = "oso/s./sos";

    [Theory]
    [InlineData(0, 1, Direction.Top, false)]      // past the first row
    [InlineData(2, 2, Direction.Right, false)]    // past the end of its row
    [InlineData(1, 0, Direction.Left, false)]     // past the first column
    [InlineData(2, 0, Direction.Bottom, false)]   // past the last row
    [InlineData(0, 1, Direction.Bottom, false)]   // no tile there
    [InlineData(2, 2, Direction.Top, false)]      // the row above is too short to reach
    [InlineData(1, 0, Direction.Bottom, false)]   // another stone is there
    [InlineData(0, 1, Direction.Left, true)]
    [InlineData(2, 0, Direction.Top, false)]      // a stone above as well
    [InlineData(1, 0, Direction.Right, false)]    // the hole in the ragged row
    [InlineData(2, 2, Direction.Left, true)]
    [InlineData(2, 0, Direction.Right, true)]
    public void The_grid_refuses_the_edge_a_missing_tile_and_an_occupied_one(int row, int column, Direction direction, bool moves)
    {
        using var bed = new TrapBed($"object StonePuzzle id=p at=0,0,0 grid={GRID}");
        var master = bed.Get<StoneTrapMaster>("p");
        var stone = master.StoneAt(row, column)!;
        Assert.NotNull(stone);

        Assert.Equal(moves, master.Move(row, column, direction, out int nextRow, out int nextColumn));
        if (moves)
        {
            Assert.Null(master.StoneAt(row, column));
            Assert.Same(stone, master.StoneAt(nextRow, nextColumn));
        }
        else Assert.Same(stone, master.StoneAt(row, column));
    }

    [Fact]
    public void Striking_a_face_pushes_the_stone_one_tile_only_from_behind_that_face_and_only_once()
    {
        using var bed = new TrapBed("object StonePuzzle id=p at=0,0,0 grid=ooo/oso/ooo");
        var master = bed.Get<StoneTrapMaster>("p");
        var stone = master.StoneAt(1, 1)!;
        var centre = stone.Transform.Position;
        var eastFace = centre + new Vector3(0.55f, 0.5f, 0.1f);

        // Standing south of it, behind the face that pushes it north: the east face does nothing.
        var player = bed.Player(centre + new Vector3(0f, 0f, -1.1f));
        bed.Steps(3);
        Assert.True(stone.IsSide(Direction.Top));
        Assert.Equal(InteractState.Action, stone.Select(WeaponState.Hand));
        Assert.Equal(InteractState.Null, stone.Select(WeaponState.Box));
        stone.Interact(false, eastFace, null);
        bed.Seconds(1f);
        Assert.Equal(StoneTrap.State.Idle, stone.CurrentState);
        Assert.Same(stone, master.StoneAt(1, 1));

        // From the east the same strike sends it west, one tile, 1.2 in 0.75 s.
        player.Transform.Position = centre + new Vector3(1.1f, 0.08f, 0f);
        bed.Steps(3);
        Assert.True(stone.IsSide(Direction.Left));
        Assert.Equal(InteractState.Action, stone.Select(WeaponState.Hand));
        stone.Interact(false, eastFace, null);
        Assert.Equal(StoneTrap.State.Move, stone.CurrentState);
        Assert.False(stone._outline!.ActiveSelf); // spent the moment it goes, though still aimed at
        Assert.Same(stone, master.StoneAt(1, 0));
        bed.Seconds(0.7f);
        Assert.Equal(StoneTrap.State.Move, stone.CurrentState);
        bed.Seconds(0.2f);
        Assert.Equal(StoneTrap.State.Stop, stone.CurrentState);
        Assert.Equal(centre.X - StoneTrap.SIZE, stone.Transform.Position.X, 2);

        // Spent: nothing to aim at, and no second push, whatever the side.
        var body = stone.GetComponentInChildren<StoneTrapCollider>()!;
        player.Transform.Position = stone.Transform.Position + new Vector3(0f, 0.08f, 1.1f);
        bed.Steps(3);
        Assert.Equal(InteractState.Null, body.Select(WeaponState.Hand));
        body.Interact(false, stone.Transform.Position + new Vector3(0.1f, 0.5f, 0.55f), null);
        bed.Seconds(1f);
        Assert.Equal(StoneTrap.State.Stop, stone.CurrentState);
        Assert.Same(stone, master.StoneAt(1, 0));
    }

    [Fact]
    public void A_refused_push_shows_the_refused_look_and_leaves_the_stone_free_to_go_another_way()
    {
        using var bed = new TrapBed("object StonePuzzle id=p at=0,0,0 grid=oos");
        var master = bed.Get<StoneTrapMaster>("p");
        var stone = master.StoneAt(0, 2)!;
        var centre = stone.Transform.Position;
        var player = bed.Player(centre + new Vector3(-1.1f, 0f, 0f));
        bed.Steps(3);

        stone.Interact(false, centre + new Vector3(-0.55f, 0.5f, 0f), null); // towards +X: off the grid
        Assert.Equal(StoneTrap.State.Idle, stone.CurrentState);
        Assert.False(stone._stoneOn!.ActiveSelf);
        Assert.True(stone._stoneOff!.ActiveSelf);

        player.Transform.Position = centre + new Vector3(1.1f, 0.08f, 0f);
        bed.Steps(3);
        stone.Interact(false, centre + new Vector3(0.55f, 0.5f, 0f), null);
        Assert.Equal(StoneTrap.State.Move, stone.CurrentState);
        Assert.Same(stone, master.StoneAt(0, 1));
    }
}
