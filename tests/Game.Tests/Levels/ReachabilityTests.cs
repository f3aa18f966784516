namespace Morvane.Game.Tests.LevelFormat;

/// <summary>The reachability check on small layouts that sit right at the player's limits.</summary>
public class ReachabilityTests
{
    // A 7 × 7-cell floor around the spawn (x and z from −2.4 to 3.2), the door on it; the key elsewhere.
    private const string BASE = """
        challenge 1
        name "Test"
        spawn at=0,0,0
        box stone -3 -1 -3 3 -1 3
        object SavePoint id=save at=0,0,0
        object ExitDoor id=exit at=-1.6,0,-2.4
        """;

    private static List<string> Problems(string extra)
    {
        var parsed = LevelFile.Parse(BASE + "\n" + extra + "\n", "challenge-01.lvl");
        Assert.Empty(parsed.Errors);
        var level = parsed.Level!;
        return LevelReachability.Check(level, LevelGeometry.Build(level));
    }

    public static TheoryData<string, string, bool> Layouts => new()
    {
        // An island three cells beyond the floor's edge is a running jump away; four is too far.
        { "gap of 3", "box stone 7 -1 -1 9 -1 1\nobject Key id=key at=6.8,0,0.4", true },
        { "gap of 4", "box stone 8 -1 -1 10 -1 1\nobject Key id=key at=7.6,0,0.4", false },
        // A ledge one cell high is climbed with a jump; two cells is beyond it (and the key too deep on it for the ray).
        { "ledge of 1", "box stone -3 0 1 3 0 5\nobject Key id=key at=0.4,0.8,3.6", true },
        { "ledge of 2", "box stone -3 0 1 3 1 5\nobject Key id=key at=0.4,1.6,3.6", false },
        // An island far out, its only way in a portal.
        { "behind a portal", "box stone 15 -1 -1 17 -1 1\nobject Key id=key at=13.2,0,0.4\nobject Portal id=portal at=-1.6,0,1.6 exit=out\nobject PortalExit id=out at=12.4,0,0.4", true },
        { "no portal", "box stone 15 -1 -1 17 -1 1\nobject Key id=key at=13.2,0,0.4", false },
        // The key rides a shuttle platform out over the void.
        { "on a moving platform", "object Platform id=ride at=4.0,-0.4,0.4 axis=X segments=8\nobject Key id=key at=8.0,0,0.4", true },
        { "over the void", "object Key id=key at=8.0,0,0.4", false },
        // Three cells up from a springboard.
        { "springboard", "box stone -3 0 2 3 2 5\nobject Springboard id=spring at=0.4,0,1.2\nobject Key id=key at=0.4,2.4,3.6", true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_key_is_reachable_only_where_the_player_gets(string layout, string extra, bool reachable)
    {
        var problems = Problems(extra);
        if (reachable) Assert.True(problems.Count == 0, $"{layout}: {string.Join("; ", problems)}");
        else
        {
            var p = Assert.Single(problems);
            Assert.Contains("Key 'key': cannot be reached from the spawn", p);
            Assert.StartsWith("challenge-01.lvl:", p);
        }
    }
}
