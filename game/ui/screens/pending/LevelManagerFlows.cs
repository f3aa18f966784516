/*
 * Adds level state and screen flows to LevelManager as extension members, with the state held in a
 * side table keyed by manager. Create is the centre: it sets up windows, input, music, cursor and
 * saved progress for a menu state, then ends the transition. SetNextLevel works out the next index
 * and hands over to GameplayScreenController, whose transition callback calls Create again. The
 * advertising calls store their callbacks in the same state until the ad reports back.
 */
using System.Runtime.CompilerServices;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Framework;

namespace Morvane.Game;

// Stand-in until the flow branch's level manager lands: the calls the screens make, under their own names,
// doing the screens' part of each flow (windows, flags, pause, progress, advertising) and building no level.
// The level manager's own members take precedence over these once they exist; delete this file then.
public static class LevelManagerFlows
{
    /// <summary>
    /// A class, not a struct, so that changes made through Of are kept. It needs a parameterless
    /// constructor, because the table creates it on first use.
    /// </summary>
    private sealed class FlowState
    {
        public int LevelIndex;
        public GameplayType GameplayType;
        public MenuState MenuState;
        public bool IsInputEnabled;
        public bool IsMenu;
        public bool IsDefeat;
        public Action? OnInterstitialCompleted;
        public Action? OnRewardedCompleted;
        public Action? OnRewardedError;
    }

    /// <summary>
    /// Keys are held weakly and compared by reference, so an entry doesn't keep its manager alive
    /// and two managers never share state.
    /// </summary>
    private static readonly ConditionalWeakTable<LevelManager, FlowState> _states = new();

    private static FlowState Of(LevelManager m) => _states.GetOrCreateValue(m);

    extension(LevelManager manager)
    {
        // Reading any of these before the first Create gives the defaults: index 0, the enums'
        // zero values and false flags.
        public int LevelIndex => Of(manager).LevelIndex;
        public GameplayType GameplayType => Of(manager).GameplayType;
        public MenuState MenuState => Of(manager).MenuState;
        public bool IsInputEnabled => Of(manager).IsInputEnabled;
        public bool IsMenu => Of(manager).IsMenu;
        public bool IsDefeat => Of(manager).IsDefeat;

        public void Create(int levelIndex, GameplayType gameplayType, MenuState menuState, bool isInterstitial)
        {
            var s = Of(manager);
            s.LevelIndex = levelIndex;
            s.GameplayType = gameplayType;
            var menu = Injector.GetVariable<MenuManager>();
            var storage = Injector.GetVariable<StorageSystem>();
            var audio = Injector.GetVariable<AudioSystem>();
            // Taken before MenuState is overwritten near the end, because the music choice below
            // compares the old state with the new one.
            var previous = s.MenuState;
            switch (menuState)
            {
                case MenuState.Loading:
                    menu?.HideWindow<LoadingScreenView>();
                    var main = menu?.ShowWindow<MainScreenView>();
                    Injector.GetVariable<MainScreenController>()?.Initialize();
                    main?.SetShowState();
                    s.IsInputEnabled = false;
                    break;
                // No windows change here: the controller has already shown the main or levels
                // screen before calling Create.
                case MenuState.Levels:
                    s.IsInputEnabled = false;
                    break;
                case MenuState.Gameplay:
                    // Both lookups give nothing if the screen isn't bound. The controller's
                    // Initialize must run before its ways out of the level can work.
                    Injector.GetVariable<GameplayScreenView>()?.Initialize();
                    Injector.GetVariable<GameplayScreenController>()?.Initialize();
                    s.IsInputEnabled = true;
                    break;
            }
            switch (menuState)
            {
                case MenuState.Loading:
                    manager.SetCursor(true);
                    audio?.PlayMusic(audio.MenuMusic);
                    break;
                case MenuState.Levels:
                    manager.SetCursor(true);
                    // Music changes only when crossing between menu and gameplay. Going from one
                    // level to the next leaves the track playing.
                    if (previous == MenuState.Gameplay) audio?.PlayMusic(audio.MenuMusic);
                    break;
                case MenuState.Gameplay:
                    if (previous != MenuState.Gameplay) audio?.PlayMusic(audio.GameplayMusic);
                    manager.SetCursor(false);
                    break;
            }
            s.IsMenu = false;
            s.IsDefeat = false;
            s.MenuState = menuState;
            // The victory index is not stored as progress, and the same holds for levels on the
            // next line.
            if (gameplayType == GameplayType.Challenge && levelIndex != Indexes.CHALLENGE_VICTORY) storage?.SetUnlockedChallengeIndex(levelIndex);
            if (gameplayType == GameplayType.Level && levelIndex != Indexes.LEVEL_VICTORY) storage?.SetUnlockedLevelIndex(levelIndex);
            // Kept last so the screen is uncovered only after windows, flags and state are set. It
            // closes the transition the controller opened with TransitionIn.
            TransitionWindow.Instance.TransitionOut(null);
        }

        public void Clear() { }

        public void Load() { }

        // Without storage or the controller it returns with nothing changed. Otherwise i keeps the
        // finished index while LevelIndex moves on first, since the controller reads the new value
        // in its transition callback.
        public void SetNextLevel(bool isFullscreenVideo, int metricaEventIndex)
        {
            var s = Of(manager);
            var storage = Injector.GetVariable<StorageSystem>();
            var controller = Injector.GetVariable<GameplayScreenController>();
            if (storage is null || controller is null) return;
            int i = s.LevelIndex;
            if (s.GameplayType == GameplayType.Challenge)
            {
                // Finishing the furthest challenge takes the index that storage returns from its
                // increment. Replaying an earlier one just adds one: with 7 unlocked, finishing 3
                // leads to 4.
                s.LevelIndex = s.LevelIndex == storage.UnlockedChallengeIndex ? storage.IncrementUnlockedChallengeIndex() : s.LevelIndex + 1;
                if (i == Indexes.CHALLENGE_FINAL) controller.SetMainScreen();
                else controller.SetNextLevel(isFullscreenVideo);
                return;
            }
            // Leaving the victory level goes to the main screen and doesn't advance the index.
            if (i == Indexes.LEVEL_VICTORY)
            {
                controller.SetMainScreen();
                return;
            }
            s.LevelIndex = s.LevelIndex == storage.UnlockedLevelIndex ? storage.IncrementUnlockedLevelIndex() : s.LevelIndex + 1;
            // Levels count from 1 and pages from 0. If a page held 10 levels, finishing level 10
            // would look up page 9 / 10 + 1 = 1, the second page, and go to the levels screen if
            // it's locked. The final level skips this check.
            if (i != Indexes.LEVEL_FINAL && i % Pages.PAGE_LEVELS_COUNT == 0 && !storage.Unlocks[(i - 1) / Pages.PAGE_LEVELS_COUNT + 1])
                controller.SetLevelsScreen();
            else controller.SetNextLevel(isFullscreenVideo);
        }

        // Tells whether the page of the furthest level is unlocked; false without storage or once
        // progress is past the final level. With 10 levels a page, level 10 would give page 0 and
        // level 11 page 1.
        public bool CheckUnlockLevel()
        {
            var storage = Injector.GetVariable<StorageSystem>();
            if (storage is null) return false;
            int u = storage.UnlockedLevelIndex;
            if (u > Indexes.LEVEL_FINAL) return false;
            return storage.Unlocks[(u - 1) / Pages.PAGE_LEVELS_COUNT];
        }

        public void SetGameplayState(GameplayState state)
        {
            if (manager.IsBridgeLogging) Log.Print(state.ToString());
        }

        // With no ads system the callback runs at once, so the caller's flow still goes on.
        public void ShowInterstitial(Action? completed)
        {
            var s = Of(manager);
            s.OnInterstitialCompleted = completed;
            var ads = Injector.GetVariable<AdsSystem>();
            if (ads is null) { HandleInterstitial(s); return; }
            ads.ShowInterstitial(() => HandleInterstitial(s));
        }

        // With no ads system this reports an error, not a completed ad, so no reward is given.
        // Each manager holds one pair of callbacks, and a new call replaces it.
        public void ShowRewarded(Action? completed, Action? error)
        {
            var s = Of(manager);
            s.OnRewardedCompleted = completed;
            s.OnRewardedError = error;
            var ads = Injector.GetVariable<AdsSystem>();
            if (ads is null) { HandleRewarded(s, false); return; }
            ads.ShowRewarded(() => HandleRewarded(s, true), () => HandleRewarded(s, false));
        }

        public void SetInputEnable(bool flag) => Of(manager).IsInputEnabled = flag;
        // This flag and the defeat flag stop Escape from opening the pause menu; Create clears
        // both.
        public void SetMenu(bool flag) => Of(manager).IsMenu = flag;
        public void SetDefeat(bool flag) => Of(manager).IsDefeat = flag;

        public void HideMenu() => Injector.GetVariable<MenuScreenView>()?.HideImmediately();

        // Only desktop changes the cursor: true shows and frees it for the menus, false hides and
        // locks it for play.
        public void SetCursor(bool flag)
        {
            if (!manager.IsDesktop) return;
            Cursor.Visible = flag;
            Cursor.LockState = flag ? CursorLockMode.None : CursorLockMode.Locked;
        }

        public void SetCharacterPause(bool flag) { }

        // Time.TimeScale is static, so this applies to the whole game, not to one manager.
        public void SetTimePause(bool flag) => Time.TimeScale = flag ? TimeScales.PAUSE : TimeScales.PLAY;

        public void SetAudio() { }
        public void MuteAudio(bool flag) { }
        public void SetLook() { }
        public void SetOpenState() { }
        public void SetCloseState() { }
        public void SetFailState() { }
    }

    private static void HandleInterstitial(FlowState s)
    {
        // The slot is emptied before the call, so a callback that starts another ad keeps its new
        // entry, and a repeated report finds nothing to run.
        var cb = s.OnInterstitialCompleted;
        s.OnInterstitialCompleted = null;
        cb?.Invoke();
    }

    private static void HandleRewarded(FlowState s, bool ok)
    {
        // One of the two callbacks is picked and both are cleared, so a request ends in either
        // completion or error, not both.
        var cb = ok ? s.OnRewardedCompleted : s.OnRewardedError;
        s.OnRewardedCompleted = null;
        s.OnRewardedError = null;
        cb?.Invoke();
    }
}
