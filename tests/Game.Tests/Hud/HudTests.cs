/*
 * Drives the in-game screen through GameHarness and checks what it shows: coins, key, weapons,
 * hints, hit mark, phone controls and the skip button. Play boots the game, seeds the save and
 * starts a level, then returns the harness with the injected screen view. The tests act on the
 * view directly, advance game time through the harness and read the view's fields back. The error
 * counter is reset when a harness starts, so a count read later covers that test's game alone.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Ads;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game.Tests.Hud;

public sealed class HudTests
{
    /// <summary>Boots the game, stores the given coins, then starts play the way the menus do.</summary>
    private static (GameHarness h, GameplayScreenView view) Play(int index, GameplayType type, bool phone = false, params (int level, int coin)[] coins)
        => Play(index, type, phone ? new[] { "--phone" } : Array.Empty<string>(), coins);

    /// <summary>
    /// The harness is handed over still running, so the caller must dispose it; its disposal also
    /// clears the injected objects the next game would otherwise find.
    /// </summary>
    private static (GameHarness h, GameplayScreenView view) Play(int index, GameplayType type, string[] args, params (int level, int coin)[] coins)
    {
        var h = GameHarness.Boot(null, args);
        var storage = h.Get<StorageSystem>()!;
        // Coins go into storage before the level is requested, because the icons are expected to
        // show them as already collected when play begins.
        foreach (var (level, coin) in coins) storage.AddCoin(level, coin);
        h.Frames(1);
        LevelStart.Add(index, type);
        var manager = h.Get<LevelManager>()!;
        // Both conditions are needed: the state alone does not tell which level is being played,
        // and the index alone does not tell that play has begun.
        h.Until(() => manager.MenuState == MenuState.Gameplay && manager.LevelIndex == index, 5f, "play to start");
        return (h, h.Get<GameplayScreenView>()!);
    }

    /// <summary>
    /// Coin n belongs to icon n - 1, so coins 1 and 3 in level 4 give Idle, Disable, Idle. Level 11
    /// has a collected coin but expects no coin icons, which shows that the layout and not the save
    /// decides whether they appear; the key then moves to the middle.
    /// </summary>
    public static TheoryData<GameplayType, int, int[], LootIconAnimation.State[], bool, bool, bool> Levels => new()
    {
        // type, index, coins collected before, coin states (empty when hidden), key in the middle, crossbow, torch
        { GameplayType.Level, 4, new[] { 1, 3 },
            new[] { LootIconAnimation.State.Idle, LootIconAnimation.State.Disable, LootIconAnimation.State.Idle }, false, true, false },
        { GameplayType.Level, 3, new int[0],
            new[] { LootIconAnimation.State.Disable, LootIconAnimation.State.Disable, LootIconAnimation.State.Disable }, false, false, false },
        { GameplayType.Level, 11, new[] { 1 }, new LootIconAnimation.State[0], true, true, true },
        { GameplayType.Challenge, 2, new int[0], new LootIconAnimation.State[0], true, false, false },
        { GameplayType.Challenge, 5, new int[0], new LootIconAnimation.State[0], true, true, false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_top_panel_and_weapon_panel_follow_the_level(GameplayType type, int index, int[] collected,
        LootIconAnimation.State[] coinStates, bool keyInTheMiddle, bool crossbow, bool torch)
    {
        // Pairs each collected coin with the level under test, so level 4 with coins 1 and 3
        // stores (4, 1) and (4, 3).
        var (h, view) = Play(index, type, false, collected.Select(c => (index, c)).ToArray());
        using var _ = h;
        // An empty list means the icons themselves are inactive, so their animation state is not
        // looked at.
        if (coinStates.Length == 0) Assert.All(view._coinIcons, c => Assert.False(c.SceneObject.ActiveSelf));
        else
            Assert.Equal(coinStates, view._coinIcons.Select(c =>
            {
                // Runs while Assert.Equal walks the sequence, so an inactive icon fails here
                // before its state is compared.
                Assert.True(c.SceneObject.ActiveSelf);
                return c.Animation!.CurrentState;
            }));
        // The key has not been picked up in any of the rows, so its icon must still be in the
        // uncollected state.
        Assert.Equal(LootIconAnimation.State.Disable, view._keyIcon!.Animation!.CurrentState);
        Assert.Equal(keyInTheMiddle ? KeyIcon.KeyPosition : KeyIcon.GamePosition, view._keyIcon._rectTransform!.AnchoredPosition);
        var weapons = view.ActiveWeaponIcons!;
        Assert.Same(view._desktopWeaponIcons, weapons);
        Assert.Equal((crossbow, torch), (weapons.IsArrowIconShown, weapons.IsTorchIconShown));
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void A_coin_taken_plays_its_collect_frames_in_a_third_of_a_second_and_stays_collected()
    {
        var (h, view) = Play(2, GameplayType.Level);
        using var _ = h;
        // ShowCoinIcon takes the coin's number from 1, while the array counts from 0: coin 2 is
        // element 1.
        var coin = view._coinIcons[1].Animation!;
        view.ShowCoinIcon(2);
        // The first collect frame is set by the call itself, before any game frame has run.
        Assert.Equal(1, coin.SpriteIndex);
        h.Seconds(0.2f);
        Assert.InRange(coin.SpriteIndex, 2, 9);
        // Together with the 0.2 s above this makes 0.34 s, just past a third of a second, so the
        // last sprite, 10, must have been reached.
        h.Seconds(0.14f);
        Assert.Equal((10, LootIconAnimation.State.Idle), (coin.SpriteIndex, coin.CurrentState));
        h.Seconds(1f);
        // A further second proves the animation stops on its last sprite instead of looping.
        Assert.Equal(10, coin.SpriteIndex);
        Assert.Equal(LootIconAnimation.State.Disable, view._coinIcons[0].Animation!.CurrentState);

        // There are three coin icons, so number 4 has none: the call must log one error and not
        // throw.
        view.ShowCoinIcon(4);
        Assert.Equal(1, EngineLog.ErrorCount);
    }

    [Theory]
    // every level, flags of levels 1 … 5, level → shown, flashed (menu hint)
    [InlineData(false, "1....", 1, true, false)]
    [InlineData(false, "1....", 2, false, true)]
    [InlineData(false, "..3..", 3, true, false)]
    [InlineData(false, "..3..", 6, false, true)]
    [InlineData(true, ".....", 7, true, false)]
    [InlineData(true, "1....", 1, true, false)]
    [InlineData(false, ".....", 0, false, true)]
    public void Hints_show_in_the_levels_their_flags_name(bool everyLevel, string levels, int index, bool shown, bool splash)
    {
        // Any character but a dot sets the flag at its position: "..3.." gives false, false, true,
        // false, false, and the flag at position 0 stands for level 1. Level 6 lies past the five
        // flags and counts as not named, unless everyLevel is set, as the row for level 7 shows.
        var flags = levels.Select(c => c != '.').ToArray();
        Assert.Equal(shown, HintLevels.IsShown(everyLevel, flags, index));
        Assert.Equal(splash, HintLevels.IsSplash(everyLevel, flags, index));
    }

    [Fact]
    public void Level_one_teaches_the_controls_and_later_levels_only_flash_the_menu_hint()
    {
        var (h, view) = Play(1, GameplayType.Level);
        // The first game is disposed before the second boots, since both register in the same
        // static Injector.
        using (h)
        {
            Assert.True(view._desktopMoveGameplayInfo!.IsOnScreen);
            Assert.False(view._desktopWeaponGameplayInfo!.IsOnScreen);
            Assert.False(view._desktopMenuGameplayInfo!.IsSplash);
            // A hint still fading in cannot be hidden; once shown it can.
            view.HideMoveGameplayInfo();
            h.Seconds(2f);
            Assert.True(view._desktopMoveGameplayInfo.IsOnScreen);
            Assert.Equal(GameplayInfo.InfoState.Idle, view._desktopMoveGameplayInfo.State);
            view.HideMoveGameplayInfo();
            h.Seconds(1.6f);
            Assert.False(view._desktopMoveGameplayInfo.IsOnScreen);
            // While the lessons are up the prompts keep away.
            view.Select(InteractState.Take);
            Assert.False(view._desktopTakeInputInfo!.IsOnScreen);
        }

        (h, view) = Play(2, GameplayType.Level);
        using (h)
        {
            Assert.False(view._desktopMoveGameplayInfo!.IsOnScreen);
            // Level 2 has no lesson hints on screen, so here the menu hint flashes and the take
            // prompt is free to appear.
            Assert.True(view._desktopMenuGameplayInfo!.IsSplash);
            Assert.True(view._desktopMenuGameplayInfo.IsOnScreen);
            view.Select(InteractState.Take);
            Assert.True(view._desktopTakeInputInfo!.IsOnScreen);
            view.Deselect(InteractState.Take);
            // The prompt gets 0.2 s to leave the screen after Deselect.
            h.Seconds(0.2f);
            Assert.False(view._desktopTakeInputInfo.IsOnScreen);
        }
    }

    [Fact]
    public void The_hit_mark_sits_on_the_struck_point_as_the_view_turns_and_goes_after_its_burst()
    {
        var (h, view) = Play(1, GameplayType.Level);
        using var _ = h;
        var camera = h.Get<LevelManager>()!.CameraAssets!.GameCamera!;
        var mark = view._hitMark!;
        var eye = camera.Transform;
        // A point straight along the view axis projects to the screen centre whatever way the
        // player faces, so no level coordinates are needed.
        var ahead = eye.Position + eye.Forward * 4f;
        view.ShowHitMark(ahead, false);
        // The mark's place on screen is read only after a frame has run, so that the view has had
        // its update.
        h.Frames(1);
        var centre = new Vector2(camera.PixelWidth, camera.PixelHeight) * 0.5f;
        var rect = mark.GetComponent<UIRect>()!.WorldRect;
        // WorldRect gives a corner and a size; half the size is added to compare centres, with two
        // pixels of slack.
        Assert.True(Vector2.Distance(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f), centre) < 2f, $"mark at {rect}");

        // A point to the right of the view lands on the right half; one behind the eye is not drawn.
        view.ShowHitMark(ahead + eye.Right * 1.5f, true);
        h.Frames(1);
        // 1.5 to the right at a depth of 4 is well off the axis, so the 50-pixel margin rules out
        // a mark left at the centre.
        Assert.True(mark.ScreenPoint.X > centre.X + 50f);
        Assert.Equal(HitMarkAnimation.State.Head, mark._hitMarkAnimation!.CurrentState);
        view.ShowHitMark(eye.Position - eye.Forward * 3f, false);
        h.Frames(1);
        // Behind the eye only the image is switched off; the object itself goes inactive when the
        // burst has run out, as checked below.
        Assert.False(mark._image!.Enabled);

        h.Seconds(0.45f);
        Assert.False(mark.SceneObject.ActiveSelf);
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void On_a_phone_the_stick_and_buttons_show_and_the_action_button_lights_up_on_a_target()
    {
        var (h, view) = Play(1, GameplayType.Level, phone: true);
        using var _ = h;
        Assert.True(view._mobileJoystickPanel!.ActiveInHierarchy);
        Assert.True(view._menuButton!.SceneObject.ActiveSelf);
        Assert.Same(view._mobileWeaponIcons, view.ActiveWeaponIcons);
        var action = view._actionMobileButton!._image!;
        // The button rests at a quarter of full opacity and changes within Select and Deselect,
        // with no frame needed; the last argument compares to three decimals.
        Assert.Equal(0.25f, action.Color.A, 3);
        view.Select(InteractState.Action);
        Assert.Equal(1f, action.Color.A, 3);
        view.Deselect(InteractState.Action);
        Assert.Equal(0.25f, action.Color.A, 3);
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void A_failed_skip_video_gives_the_screen_its_input_back_and_leaves_progress_alone()
    {
        var (h, view) = Play(1, GameplayType.Level, new[] { "--ads", "fail" });
        using var _ = h;
        var manager = h.Get<LevelManager>()!;
        // The skip click is made only once the screen accepts input, which it does after its
        // panels are in place.
        h.Until(() => view.IsInput, 2f, "the panels to slide in");
        view.OnSkipButtonClick();
        Assert.False(view.IsInput);
        // A second click while the video is pending is not taken.
        view.OnSkipButtonClick();
        h.Until(() => view.IsInput, 2f, "the input to come back");
        // The extra frames would expose a level change that arrives after the input has come back.
        h.Frames(30);
        Assert.Equal((1, MenuState.Gameplay), (manager.LevelIndex, manager.MenuState));
        Assert.Equal(1, h.Get<StorageSystem>()!.UnlockedLevelIndex);
    }

    [Fact]
    public void A_skipped_level_slides_the_screen_out_and_builds_the_next_level_with_the_screen_shown_again()
    {
        var (h, view) = Play(1, GameplayType.Level, new[] { "--ads", "ok" });
        using var _ = h;
        var manager = h.Get<LevelManager>()!;
        h.Until(() => view.IsInput, 2f, "the panels to slide in");
        var ads = h.Runtime.GetModule<AdvertisingStandIn>();
        // Game frames run faster than real time; the one-millisecond sleep gives the video's
        // loading real time to finish before the frame limit is used up.
        h.Until(() => { Thread.Sleep(1); return ads.IsLoaded(AdType.RewardedVideo); }, 5f, "a video to load");
        view.OnSkipButtonClick();
        Assert.NotNull(ads.Card);
        h.Seconds(6f);
        ads.CloseCard();
        // The reward arrives from the network's thread and is handed to the next frames.
        h.Until(() => { Thread.Sleep(1); return manager.LevelIndex == 2 && manager.MenuState == MenuState.Gameplay; }, 10f, "level 2");
        h.Until(() => view.IsInput, 3f, "the screen to come back");
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Same(view, h.Get<GameplayScreenView>());
        // A skip paid for with a video unlocks the next level, while the failed video above leaves
        // the unlocked index at 1.
        Assert.Equal(2, h.Get<StorageSystem>()!.UnlockedLevelIndex);
        Assert.Equal(0, EngineLog.ErrorCount);
    }
}
