namespace Morvane.Game;

// Stand-in until the player's weapon switch lands (its interaction and weapons half): the two calls the weapon panel
// makes, under the names it calls. The player's own members take precedence over these once they exist; delete
// this file then. Without the switch there is no change animation to wait for, so a request is always taken.
internal static class NoobWeaponSwitch
{
    public static bool SetNextWeapon(this NoobCharacter noobCharacter, WeaponState state) => true;

    public static void SetPrevWeapon(this NoobCharacter noobCharacter, WeaponState state) { }
}
