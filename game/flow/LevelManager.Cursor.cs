using Morvane.Engine;
using Morvane.Engine.Ads;
using Morvane.Engine.Input;
using Morvane.Engine.Platform;

namespace Morvane.Game;

/// <summary>What decides whether the cursor is held for mouse look this frame.</summary>
public readonly record struct CursorSituation(
    bool IsDesktop,
    bool LockRequested,
    bool IsFocused,
    bool IsPlaying,
    bool IsDialogOpen);

// The cursor: locked and hidden only while the player steers in play. The screens ask for it with SetCursor as the
// flow goes; on top of that, any window over play, an advertisement, the end of play or a window without focus
// frees it at once, and it locks again by itself when the reason is gone.
public sealed partial class LevelManager
{
    private bool _cursorLockRequested;
    private bool _isWindowFocused = true;

    /// <summary>The cursor is hidden and held in the window now.</summary>
    public bool IsCursorLocked => Cursor.LockState == CursorLockMode.Locked;

    /// <summary>The desktop window has (true) or has lost (false) the keyboard and mouse.</summary>
    public bool IsWindowFocused => _isWindowFocused;

    /// <summary>Locked only on a desktop, in play, asked for by the flow, with focus and no window over play.</summary>
    public static bool ShouldLockCursor(in CursorSituation s)
        => s.IsDesktop && s.LockRequested && s.IsFocused && s.IsPlaying && !s.IsDialogOpen;

    public void SetWindowFocused(bool focused)
    {
        _isWindowFocused = focused;
        RefreshCursor();
    }

    /// <summary>The situation of this frame, read from the flow's flags and the windows over play.</summary>
    public CursorSituation CurrentCursorSituation()
    {
        bool playing = MenuState == MenuState.Gameplay && GameplayState == GameplayState.Started
            && _characterAssets?.NoobCharacter is { IsDeath: false, IsDestroy: false };
        bool dialog = IsMenu || IsDefeat || IsUnlocking || IsAdsPause
            || Bound.Find<AdvertisingScreenView>() is { IsActive: true }
            || Bound.Find<RewardScreenView>() is { IsActive: true }
            || (Runtime.HasCurrent && Runtime.Current.FindModule<AdvertisingStandIn>() is { Card: not null });
        return new CursorSituation(IsDesktop, _cursorLockRequested, _isWindowFocused, playing, dialog);
    }

    /// <summary>Applies the cursor rule now (the play watcher calls it every frame).</summary>
    public void RefreshCursor()
    {
        if (!IsDesktop) return;
        bool locked = ShouldLockCursor(CurrentCursorSituation());
        Cursor.Visible = !locked;
        Cursor.LockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        var mouse = InputModule.Current.Mouse;
        mouse.CursorVisible = !locked;
        mouse.CursorLocked = locked;
    }
}
