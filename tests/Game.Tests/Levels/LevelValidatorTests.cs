/*
 * Checks the rules a level must meet once its text has parsed, from object fields and links to the
 * spawn, the exit door and the pickups. The usual path is LevelFile.Parse, then
 * LevelValidator.Validate, which returns a list of messages that is empty for a valid level. The
 * tests start from the texts in LevelFixtures, change one thing and look for the message that
 * names the file, line, object and field. Line numbers in the expected messages depend on the
 * layout of those fixtures, so inserting a line there shifts them.
 */
namespace Morvane.Game.Tests.LevelFormat;

public class LevelValidatorTests
{
    /// <summary>
    /// Parse errors fail the test here, so a slip in a test's text is not taken for a finding of
    /// the validator. The default name test.lvl is outside the game's naming scheme, which leaves
    /// the check of header against file name out of play.
    /// </summary>
    private static IReadOnlyList<string> Problems(string text, string fileName = "test.lvl")
    {
        var parsed = LevelFile.Parse(text, fileName);
        Assert.True(parsed.Errors.Count == 0, string.Join("\n", parsed.Errors));
        return LevelValidator.Validate(parsed.Level!);
    }

    [Fact]
    public void An_object_type_the_game_cannot_build_is_refused_naming_the_file_and_line()
    {
        var parsed = LevelFile.Parse(LevelFixtures.CHALLENGE + "\nobject Lamp id=l at=0,2,0\n", "test.lvl");
        var problems = LevelValidator.Validate(parsed.Level!, buildable: type => type != "Lamp");
        Assert.Equal(new[] { "test.lvl:10: Lamp 'l': the game has no builder for 'Lamp' objects, so it would be left out of the level" }, problems);
    }

    /// <summary>
    /// The ground for the rule tests below: as the unchanged fixtures give no problem, a message
    /// found there comes from the edit. If this test fails, look at it first.
    /// </summary>
    [Fact]
    public void The_fixtures_are_valid()
    {
        Assert.Empty(Problems(LevelFixtures.CHALLENGE));
        // Level 2 has to match the level table, which is why this fixture is named Jump and has
        // its spawn and save point at 0,0,-4.8 instead of the challenge's 0,0,0.
        Assert.Empty(Problems(LevelFixtures.STORY));
        // Its coin2 is of type HiddenStop and passes only because the chest holds it with
        // item=coin2.
        Assert.Empty(Problems(LevelFixtures.README_EXAMPLE));
    }

    [Theory]
    // base (C challenge, S story level 2), text replaced (empty: append), replacement, expected message.
    [InlineData("C", "", "object Dragon id=d at=0,0,1", "test.lvl:10: Dragon 'd': unknown object type 'Dragon'")]
    [InlineData("C", "object Key id=key at=1.2,0,1.2", "object Key id=key at=1.2,0,1.2 colour=gold", "test.lvl:8: Key 'key', field 'colour': unknown field (a Key takes id, at, rot, type)")]
    [InlineData("C", "object Key id=key at=1.2,0,1.2", "object Key id=key at=1.2,0,1.2 type=Floating", "test.lvl:8: Key 'key', field 'type': expected one of Idle, Masked, HiddenStop, HiddenMove, Box, got 'Floating'")]
    [InlineData("S", "number=3", "number=4", "test.lvl:12: Coin 'coin3', field 'number': must be 1 … 3, got 4")]
    [InlineData("C", "", "object Lamp id=l at=0,2,0 range=far", "test.lvl:10: Lamp 'l', field 'range': expected a number, got 'far'")]
    [InlineData("C", "", "object Portal id=p at=0,0,1.6", "test.lvl:10: Portal 'p', field 'exit': missing; it is required")]
    [InlineData("C", "", "object Portal id=p at=0,0,1.6 exit=nowhere", "test.lvl:10: Portal 'p', field 'exit': links to 'nowhere', which is not in the level")]
    [InlineData("C", "", "object Portal id=p at=0,0,1.6 exit=key", "test.lvl:10: Portal 'p', field 'exit': links to the Key 'key'; expected a PortalExit")]
    [InlineData("C", "", "object Elevator id=lift at=0,0,6 velocity=0", "test.lvl:10: Elevator 'lift', field 'velocity': must be more than 0 units a second, got 0")]
    [InlineData("C", "", "object GhostPlatform id=g at=0,0,6 size=1.6,0,1.6", "test.lvl:10: GhostPlatform 'g', field 'size': every side must be more than 0, got 1.6,0,1.6")]
    [InlineData("C", "", "object Platform id=p at=0,0,6 axis=X segments=2 stop=-1", "test.lvl:10: Platform 'p', field 'stop': a time of -1 s; times are 0 or more")]
    [InlineData("C", "", "object MobilePlatform id=m at=0,0,6\nobject JoystickButton id=a at=0,0.4,6 direction=Forward axis=Z item=m partner=b\nobject JoystickButton id=b at=0.6,0.4,6 direction=Forward axis=Z item=m partner=a", "test.lvl:11: JoystickButton 'a', field 'partner': 'b' drives the same way")]
    [InlineData("C", "", "object MobilePlatform id=m at=0,0,6\nobject JoystickButton id=a at=0,0.4,6 direction=Forward axis=Z item=m partner=b\nobject JoystickButton id=b at=0.6,0.4,6 direction=Backward axis=X item=m partner=a", "test.lvl:11: JoystickButton 'a', field 'partner': 'b' drives another platform or axis")]
    [InlineData("C", "", "object Button id=b at=0,1,1.6 items=key", "test.lvl:10: Button 'b', field 'items': links to the Key 'key'; expected one of RisingDoor")]
    [InlineData("C", "", "object SwitchButton id=s1 at=0,0,1.6 buttons=s1,s2\nobject SwitchButton id=s2 at=-1.6,0,1.6", "test.lvl:10: SwitchButton 's1', field 'buttons': only a master lists its group; add master=true")]
    [InlineData("C", "", "object FlameButton id=f at=0,0,1.6 master=true", "test.lvl:10: FlameButton 'f', field 'buttons': a master brazier lists the braziers of its group (itself too)")]
    [InlineData("C", "", "object Waypoint id=key at=-1.6,0,0", "test.lvl:10: Waypoint 'key', field 'id': already used by the Key on line 8")]
    [InlineData("C", "object ExitDoor id=exit at=1.6,0,3.6 rot=180", "", "test.lvl: no ExitDoor; a level needs exactly one")]
    [InlineData("C", "", "object ExitDoor id=exit2 at=1.6,0,3.6 rot=180", "test.lvl:10: ExitDoor 'exit2': a second ExitDoor; the first is on line 9")]
    [InlineData("C", "object Key id=key at=1.2,0,1.2", "", "test.lvl: no Key; the exit door opens only with one")]
    [InlineData("C", "spawn at=0,0,0", "spawn at=0.8,0,0", "test.lvl:3: spawn, field 'at': 0.8,0,0 is not the level table's 0,0,0")]
    [InlineData("S", "spawn at=0,0,-4.8", "spawn at=0,0,-2.4", "test.lvl:3: spawn, field 'at': 0,0,-2.4 is not the level table's 0,0,-4.8")]
    [InlineData("C", "spawn at=0,0,0", "", "test.lvl: no spawn line; write spawn at=0,0,0")]
    [InlineData("C", "clear 0 0 4 1 2 4", "clear 0 0 4 1 2 4\nclear -1 -1 -1 0 -1 0", "test.lvl:3: spawn, field 'at': 0,0,0 does not stand on a floor")]
    [InlineData("C", "", "box stone -1 1 -1 0 1 0", "test.lvl:3: spawn, field 'at': 0,0,0 has solid geometry within 1.7 above it")]
    [InlineData("C", "object SavePoint id=save at=0,0,0", "object SavePoint id=save at=-1.6,0,1.6", "test.lvl:3: no SavePoint at the spawn point 0,0,0")]
    [InlineData("C", "", "object SavePoint id=high at=-1.6,1.2,1.6", "test.lvl:10: SavePoint 'high', field 'at': -1.6,1.2,1.6 does not stand on a floor")]
    [InlineData("C", "", "object Coin id=c at=0,0,1.6 number=1", "test.lvl:10: Coin 'c': coins belong to story levels 1 … 10 only, not to challenge 1")]
    [InlineData("S", "object Coin id=coin3 at=-1.2,0,2.4 number=3", "", "test.lvl: no Coin with number=3; a story level has coins 1, 2 and 3")]
    [InlineData("S", "number=3", "number=2", "test.lvl:12: Coin 'coin3', field 'number': coin 2 is already on line 11")]
    [InlineData("S", "name \"Jump\"", "name \"Hop\"", "test.lvl:2: name \"Hop\" does not match the level table's \"2. Jump\"")]
    [InlineData("C", "object Key id=key at=1.2,0,1.2", "object Key id=key at=1.2,0,1.2 type=HiddenStop", "test.lvl:8: Key 'key', field 'type': a HiddenStop pickup shows only from a container, and no container has item=key")]
    [InlineData("C", "", "object Cabinet id=cab at=-1.6,0,1.6 item=key\nobject Key id=key at=1.2,0,1.2 type=Box", "test.lvl:11: Key 'key', field 'type': a Box pickup waits inside a Crate, but the Cabinet 'cab' holds it")]
    [InlineData("C", "", "object Cabinet id=cab1 at=-1.6,0,1.6 item=key\nobject Cabinet id=cab2 at=-1.6,0,0 item=key", "test.lvl:11: Cabinet 'cab2', field 'item': 'key' is already held by the Cabinet 'cab1' on line 10")]
    [InlineData("C", "object Key id=key at=1.2,0,1.2", "object Key id=key at=2.8,0.4,3.6", "test.lvl:8: Key 'key', field 'at': 2.8,0.4,3.6 is inside solid geometry")]
    [InlineData("C", "", "object Waypoint id=w at=-2.4,1.2,3.6", "test.lvl:10: Waypoint 'w', field 'at': -2.4,1.2,3.6 is inside solid geometry")]
    [InlineData("C", "", "object Waypoint id=w at=0,0,1\nobject Zombie id=z at=0,0,1 points=w\nobject Skeleton id=s at=0,0,2 points=w\nobject SpawnTrap id=t at=0,0,0 enemies=z,s intervals=1", "test.lvl:13: SpawnTrap 't', field 'intervals': has 1 entries for 2 enemies")]
    [InlineData("C", "", "object ButtonPuzzle id=p at=0,0,1 grid=.../...", "test.lvl:10: ButtonPuzzle 'p', field 'grid': has no button (o or x)")]
    [InlineData("C", "", "object ButtonPuzzle id=p at=0,0,1 grid=oxq", "test.lvl:10: ButtonPuzzle 'p', field 'grid': grid cells are 'ox.' with rows split by '/', got 'q'")]
    [InlineData("C", "object ExitDoor id=exit at=1.6,0,3.6 rot=180", "object ExitDoor id=exit at=1.6,2.0,3.6 rot=180", "test.lvl:9: ExitDoor 'exit', field 'at': the ground in front of the doorway (local 0.8,0,0.4) is not a floor")]
    [InlineData("C", "object ExitDoor id=exit at=1.6,0,3.6 rot=180", "object ExitDoor id=exit at=2.0,0,2.8 rot=0", "test.lvl:9: ExitDoor 'exit', field 'rot': the door faces into solid geometry")]
    [InlineData("C", "", "object Arrows id=a at=-1.6,0,1.6", "test.lvl:10: Arrows 'a': no crossbow to shoot them here: it is owned from number 4 on, or place a Crossbow")]
    [InlineData("S", "", "object Arrows id=a at=-1.6,0,1.6", "test.lvl:13: Arrows 'a': no crossbow to shoot them here")]
    [InlineData("C", "", "object Torch id=t at=-1.6,0,1.6", "test.lvl:10: Torch 't': challenges are played without the torch")]
    public void Each_rule_names_the_file_line_object_and_field(string fixture, string find, string replace, string expected)
    {
        // Any letter other than S selects the challenge, so a mistyped letter in a row does not
        // fail by itself.
        var text = fixture == "S" ? LevelFixtures.STORY : LevelFixtures.CHALLENGE;
        // The trim makes both fixtures end alike before text is added; the story text ends in a
        // newline and the challenge does not. Replace changes every match, so the searched text
        // should occur once, and if it occurs nowhere the fixture stays valid and the row fails.
        text = find.Length == 0 ? text.TrimEnd('\n') + "\n" + replace + "\n" : text.Replace(find, replace);
        var problems = Problems(text);
        // One edit may break several rules, so other messages are allowed beside the expected one.
        // Only the beginning is compared, and on failure the whole list is printed to show what
        // the validator said instead.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)),
            $"expected \"{expected}\" among:\n{string.Join("\n", problems)}");
    }

    [Theory]
    [InlineData("level-02.lvl", "level-02.lvl:1: the header says challenge 1 but the file name says story level 2")]
    [InlineData("menu.lvl", "menu.lvl:1: the header says challenge 1 but the file name says the menu backdrop")]
    public void The_header_must_match_the_file_name(string fileName, string expected)
    {
        // Unlike the rule test above, this compares the complete message, not just its beginning.
        Assert.Contains(expected, Problems(LevelFixtures.CHALLENGE, fileName));
    }

    [Fact]
    public void The_menu_backdrop_needs_no_player_things_but_takes_no_exit_door()
    {
        // Has no spawn, save point, key or coins, which a playable level would be faulted for. The
        // name menu.lvl agrees with the header, so that check passes too.
        const string menu = "menu\nname \"Menu\"\nbox stone -2 -1 -2 2 -1 2\nobject CryingNoob id=noob at=0,0,0\n";
        Assert.Empty(Problems(menu, "menu.lvl"));
        var withDoor = menu + "object ExitDoor id=exit at=0,0,0\n";
        Assert.Contains("menu.lvl:5: ExitDoor 'exit': the menu backdrop has no exit door", Problems(withDoor, "menu.lvl"));
    }
}
