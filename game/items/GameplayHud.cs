using System.Numerics;

namespace Morvane.Game;

/// <summary>
/// What the player, its weapons and the arrows tell the gameplay screen, in one place: until that screen is part of
/// the game these calls have no one to reach and do nothing; then each forwards to the bound gameplay screen view.
/// </summary>
internal static class GameplayHud
{
    public static void Select(InteractState state) { }
    public static void Deselect(InteractState state) { }
    public static void ShowKeyIcon() { }
    public static void ShowCoinIcon(int number) { }
    public static void ShowWeaponIcon(WeaponState state) { }
    public static void SetWeaponsIconNextState(WeaponState state) { }
    public static void SetWeaponGameplayInfo() { }
    public static void SetTorchIconFlame() { }
    public static void SetWeaponIconsArrow(int count) { }
    public static void ShowHitMark(Vector3 point, bool isHead) { }
    public static void HideWeaponGameplayInfo() { }
    public static void HideShotGameplayInfo() { }
    public static void HideMenuGameplayInfo() { }
    public static void ShowMenu() { }
    public static void SetHideState() { }
    public static void ShowRedOverlay() { }
    public static void SetDisableState() { }
}
