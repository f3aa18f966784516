namespace Morvane.Game.Tests.LevelFormat;

/// <summary>Small level texts the parser and validator tests start from.</summary>
internal static class LevelFixtures
{
    /// <summary>The example of game/flow/levels/README.md, word for word.</summary>
    public const string README_EXAMPLE = """
        # A room with a doorway, a coin in a chest and a skeleton.
        level 1
        name "Find key"
        look sky=#8EC8F0 ambient=0.45
        spawn at=1.2,0,-1.2

        material floor stone tint=#A8A49C
        box floor -1 -1 -3 6 -1 6          # floor cells, top at y = 0
        box brick -1 0 -3 -1 3 6           # west wall, 3.2 high
        box brick -1 0 6 6 3 6             # north wall ...
        clear 2 0 6 3 2 6                  # ... with a doorway 1.6 wide, 2.4 high
        prop wood 2.0 0 2.0 2.8 0.8 2.8    # a crate, in world units

        object SavePoint id=save at=1.2,0,-1.2
        object Chest id=chest at=4.0,0,1.2 rot=90 item=coin2 locked=true
        object Coin id=coin2 at=4.0,0,1.2 number=2 type=HiddenStop
        object Coin id=coin1 at=0.4,0,4.4 number=1
        object Coin id=coin3 at=2.4,0.8,2.4 number=3
        object Key id=key at=4.4,0,4.4
        object Waypoint id=wp1 at=0.4,0,0
        object Waypoint id=wp2 at=4.4,0,0
        object Skeleton id=skeleton at=2.4,0,0 points=wp1,wp2 chase=5
        object ExitDoor id=exit at=3.2,0,5.2 rot=180
        """;

    /// <summary>
    /// A valid challenge: a 7×9-cell floor, a wall at z = 4 with a doorway at x 0..1 holding the exit
    /// door, the key and a save point at the spawn.
    /// </summary>
    public const string CHALLENGE = """
        challenge 1
        name "Test"
        spawn at=0,0,0
        box stone -3 -1 -3 3 -1 5
        box brick -3 0 4 3 3 4
        clear 0 0 4 1 2 4
        object SavePoint id=save at=0,0,0
        object Key id=key at=1.2,0,1.2
        object ExitDoor id=exit at=1.6,0,3.6 rot=180
        """;

    /// <summary>A valid story level 2 on the challenge's geometry, with its three coins.</summary>
    public static readonly string STORY = CHALLENGE
        .Replace("challenge 1", "level 2").Replace("name \"Test\"", "name \"Jump\"").Replace("spawn at=0,0,0", "spawn at=0,0,-4.8")
        .Replace("box stone -3 -1 -3 3 -1 5", "box stone -3 -1 -8 3 -1 5").Replace("SavePoint id=save at=0,0,0", "SavePoint id=save at=0,0,-4.8")
        + "\nobject Coin id=coin1 at=-1.2,0,0 number=1\nobject Coin id=coin2 at=-1.2,0,1.2 number=2\nobject Coin id=coin3 at=-1.2,0,2.4 number=3\n";
}
