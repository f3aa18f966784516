using System.Numerics;

namespace Morvane.Game;

/// <summary>
/// What the player, its weapons and the arrows tell the gameplay screen, in one place. The screen is looked up on
/// each call, quietly: a player on a test floor, or one whose level is being left, simply has no screen to tell.
/// </summary>
internal static class GameplayHud
{
    private static GameplayScreenView? View => Bound.Find<GameplayScreenView>();

    public static void Select(InteractState state) => View?.Select(state);
    public static void Deselect(InteractState state) => View?.Deselect(state);
    public static void ShowKeyIcon() => View?.ShowKeyIcon();
    public static void ShowCoinIcon(int number) => View?.ShowCoinIcon(number);
    public static void ShowWeaponIcon(WeaponState state) => View?.ShowWeaponIcon(state);
    public static void SetWeaponsIconNextState(WeaponState state) => View?.SetWeaponsIconNextState(state);
    public static void SetWeaponGameplayInfo() => View?.SetWeaponGameplayInfo();
    public static void SetTorchIconFlame() => View?.SetTorchIconFlame();
    public static void SetWeaponIconsArrow(int count) => View?.SetWeaponIconsArrow(count);
    public static void ShowHitMark(Vector3 point, bool isHead) => View?.ShowHitMark(point, isHead);
    public static void HideMoveGameplayInfo() => View?.HideMoveGameplayInfo();
    public static void HideRotateGameplayInfo() => View?.HideRotateGameplayInfo();
    public static void HideJumpGameplayInfo() => View?.HideJumpGameplayInfo();
    public static void HideWeaponGameplayInfo() => View?.HideWeaponGameplayInfo();
    public static void HideShotGameplayInfo() => View?.HideShotGameplayInfo();
    public static void HideMenuGameplayInfo() => View?.HideMenuGameplayInfo();
    public static void ShowMenu() => View?.ShowMenu();
    public static void SetHideState() => View?.SetHideState();
    public static void ShowRedOverlay() => View?.ShowRedOverlay();
    public static void SetDisableState() => View?.SetDisableState();
}
