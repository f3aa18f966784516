namespace Morvane.Game.Tests.Enemies;

public sealed class EnemyLevelTests
{
    private const string ROOM = """
        challenge 1
        name "Test"
        spawn at=0,0,0
        box stone -3 -1 -3 3 -1 5
        box brick -3 0 4 3 3 4
        clear 0 0 4 1 2 4
        object SavePoint id=save at=0,0,0
        object Key id=key at=1.2,0,1.2
        object ExitDoor id=exit at=1.6,0,3.6 rot=180
        object Waypoint id=w at=-1.6,0,1.6
        """;

    [Theory]
    [InlineData("object Skeleton id=s at=0,0,2", "test.lvl:11: Skeleton 's', field 'points': missing; it is required")]
    [InlineData("object Zombie id=z at=0,0,2 points=", "test.lvl:11: Zombie 'z', field 'points': missing; it is required")]
    [InlineData("object TrapDoorTrigger id=t at=0,0,1", "test.lvl:11: TrapDoorTrigger 't', field 'door': missing; it is required")]
    public void An_enemy_or_trap_room_object_that_cannot_work_is_refused_with_its_line_and_field(string line, string expected)
    {
        var parsed = LevelFile.Parse(ROOM + "\n" + line + "\n", "test.lvl");
        // Parser and validator each report problems, so both lists are joined; validation needs a
        // parsed level and is passed over when there is none.
        var problems = new List<string>(parsed.Errors);
        if (parsed.Level is not null) problems.AddRange(LevelValidator.Validate(parsed.Level));
        Assert.Contains(expected, problems);
    }
}
