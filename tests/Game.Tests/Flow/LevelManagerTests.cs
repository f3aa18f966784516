/*
 * Drives the level manager in a booted game: building and clearing levels, advancing stored
 * progress, the end-of-level shot, ad callbacks and stopped time. Tests call Clear before Create,
 * then run frames so the new level settles before it is examined. Finishing a level changes
 * progress at once, but the next scene appears only after a covered transition, so such tests wait
 * TRANSITION in between. Several runs turn ads off so that no advertisement holds up the flow.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Cameras;

namespace Morvane.Game.Tests.Flow;

public sealed class LevelManagerTests
{
    /// <summary>Long enough for the cover to close and the next scene to be built.</summary>
    private const float TRANSITION = 1.2f;

    private static string LevelName(LevelManager m) => m.LevelAssets!.Level!.SceneObject.Name;

    /// <summary>
    /// Progress moves to the level after the one finished, but the stored value never drops:
    /// replaying level 3 with 7 stored gives index 4 and keeps 7. Level 6 needs page 2 to be open,
    /// and without it the menu is built. Level 11 is the last, so finishing it leaves both numbers
    /// at 11 and returns to the menu.
    /// </summary>
    public static TheoryData<GameplayType, int, int, bool, int, int, string> NextLevelCases() => new()
    {
        // type, finished, stored before, page 2 open, index after, stored after, what is built next
        { GameplayType.Level, 5, 5, false, 6, 6, "menu" },
        { GameplayType.Level, 5, 5, true, 6, 6, "level-06" },
        { GameplayType.Level, 10, 10, false, 11, 11, "level-11" },
        { GameplayType.Level, 11, 11, false, 11, 11, "menu" },
        { GameplayType.Level, 3, 7, false, 4, 7, "level-04" },
        { GameplayType.Challenge, 6, 6, false, 7, 7, "menu" },
        { GameplayType.Challenge, 2, 2, false, 3, 3, "challenge-03" },
    };

    [Theory]
    [MemberData(nameof(NextLevelCases))]
    public void Finishing_a_level_advances_progress_and_builds_what_comes_next(
        GameplayType type, int finished, int storedBefore, bool pageTwo, int indexAfter, int storedAfter, string next)
    {
        using var h = GameHarness.Boot(null, "--ads", "none");
        var m = h.Get<LevelManager>()!;
        var store = h.Get<StorageSystem>()!;
        // Levels and challenges keep separate progress, so the type decides which number is
        // prepared here and read below.
        if (type == GameplayType.Level) store.SetUnlockedLevelIndex(storedBefore);
        else store.SetUnlockedChallengeIndex(storedBefore);
        if (pageTwo) store.SetUnlock(1);
        m.Clear();
        m.Create(finished, type, MenuState.Gameplay, false);
        h.Frames(2);

        m.SetNextLevel(true, MetricaTargets.COMPLETE);
        // Both numbers are already changed when the call returns, before the cover closes or
        // anything is built.
        Assert.Equal(indexAfter, m.LevelIndex);
        Assert.Equal(storedAfter, type == GameplayType.Level ? store.UnlockedLevelIndex : store.UnlockedChallengeIndex);

        h.Seconds(TRANSITION);
        Assert.StartsWith(next, LevelName(m));
        Assert.Equal(next == "menu" ? MenuState.Levels : MenuState.Gameplay, m.MenuState);
        // Read again because building the next scene must leave the stored progress as it was.
        Assert.Equal(storedAfter, type == GameplayType.Level ? store.UnlockedLevelIndex : store.UnlockedChallengeIndex);
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void Start_goes_straight_into_a_level_only_while_its_page_is_open_and_never_after_level_ten()
    {
        using var h = GameHarness.Boot();
        var m = h.Get<LevelManager>()!;
        var store = h.Get<StorageSystem>()!;
        var expected = new (int unlocked, bool pageTwo, bool result)[]
        {
            (1, false, true), (5, false, true), (6, false, false), (10, false, false), (10, true, true), (11, true, false)
        };
        // The rows share one store and an opened page is not closed again, so rows with page 2
        // open have to come after those with it closed. Level 10 appears on both sides to show
        // that the page alone makes the difference.
        foreach (var (unlocked, pageTwo, result) in expected)
        {
            store.SetUnlockedLevelIndex(unlocked);
            if (pageTwo) store.SetUnlock(1);
            Assert.True(result == m.CheckUnlockLevel(), $"progress {unlocked}, page 2 {(pageTwo ? "open" : "closed")}");
        }
    }

    /// <summary>
    /// A null spawn marks the menu backdrop, which has no player. The others give the point where
    /// the player's feet should be.
    /// </summary>
    public static TheoryData<int, GameplayType, string, float[]?> CreateCases() => new()
    {
        { 0, GameplayType.Level, "menu", null },
        { 1, GameplayType.Level, "level-01", new[] { 1.2f, 0f, -1.2f } },
        { 10, GameplayType.Level, "level-10", new[] { 0f, 0f, 0f } },
        { 3, GameplayType.Challenge, "challenge-03", new[] { 0f, 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(CreateCases))]
    public void Create_builds_the_level_spawns_the_player_and_picks_the_camera(int index, GameplayType type, string level, float[]? spawn)
    {
        using var h = GameHarness.Boot();
        var m = h.Get<LevelManager>()!;
        m.Clear();
        m.Create(index, type, index == 0 ? MenuState.Levels : MenuState.Gameplay, false);
        h.Frames(3);

        Assert.StartsWith(level, LevelName(m));
        var cameras = m.CameraAssets!;
        // One of the two cameras is active, chosen by whether index 0, the menu, was asked for;
        // the end camera stays off in both cases.
        Assert.Equal(index == 0, cameras._menuLevelCamera!.ActiveSelf);
        Assert.Equal(index != 0, cameras._noobCharacterCamera!.ActiveSelf);
        Assert.False(cameras._endLevelCamera!.ActiveSelf);
        var player = m.CharacterAssets!.NoobCharacter;
        if (spawn is null)
        {
            Assert.Null(player);
            // No level part can find a player in the backdrop.
            Assert.False(Morvane.Framework.Injector.GetObjects().ContainsKey(typeof(CharacterAssets)));
            return;
        }
        Assert.NotNull(player);
        // The instance registered for lookup must be the one the manager holds, or other parts
        // would work with a stale player.
        Assert.Same(m.CharacterAssets, h.Get<CharacterAssets>());
        // The controller hovers its skin width above the floor.
        Assert.True(Vector3.Distance(new Vector3(spawn[0], spawn[1] + 0.08f, spawn[2]), player!.Position) < 0.01f, $"player at {player.Position}");
        Assert.Same(player.GetCameraTransform(), cameras._virtualCamera!.Follow);
    }

    [Fact]
    public void Every_level_and_challenge_is_created_and_cleared_and_its_player_stands()
    {
        using var h = GameHarness.Boot();
        var m = h.Get<LevelManager>()!;
        // One game goes through the whole catalog, so anything a cleared level leaves behind can
        // disturb the next and shows up in the error counts at the end.
        foreach (var (kind, index) in LevelCatalog.All())
        {
            if (kind == LevelKind.Menu) continue;
            var type = kind == LevelKind.Challenge ? GameplayType.Challenge : GameplayType.Level;
            m.Clear();
            m.Create(index, type, MenuState.Gameplay, false);
            // Taken before a frame has run, so the drift below includes the first settling onto
            // the floor.
            var spawn = m.CharacterAssets!.NoobCharacter!.Position;
            h.Seconds(0.5f);
            var noob = m.CharacterAssets.NoobCharacter!;
            Assert.True(noob.IsGrounded && !noob.IsDeath, $"{kind} {index}: the player did not stand");
            // Sideways the player may move less than 0.01; upwards up to 0.1 is allowed, which
            // leaves room for the skin width of 0.08, and sinking is not allowed at all.
            var drift = noob.Position - spawn;
            Assert.True(new Vector2(drift.X, drift.Z).Length() < 0.01f && drift.Y >= 0f && drift.Y < 0.1f,
                $"{kind} {index}: the player drifted from {spawn} to {noob.Position}");
        }
        // Clears the last level too and runs frames on the menu, so errors from its removal are
        // counted.
        m.Clear();
        m.Create(0, GameplayType.Level, MenuState.Levels, false);
        h.Frames(5);
        Assert.Equal(0, EngineLog.ErrorCount);
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_end_shot_asks_for_one_interstitial_and_then_the_next_level_is_built()
    {
        using var h = GameHarness.Boot(null, "--ads", "none");
        var m = h.Get<LevelManager>()!;
        int requests = 0;
        // Requests are counted by their log line, since with ads off no advertisement appears that
        // could be counted.
        void Count(LogSeverity _, string line) { if (line.Contains("[AdsSystem] ShowInterstitial")) requests++; }
        // The log event is static and outlives this test, so the handler is taken off again in the
        // finally block even when an assertion fails.
        EngineLog.LineWritten += Count;
        try
        {
            m.Clear();
            m.Create(1, GameplayType.Level, MenuState.Gameplay, false);
            h.Frames(2);
            var cameras = m.CameraAssets!;
            var door = m.LevelAssets!.ExitDoorAnchor!;
            m.EndLevel();
            // These checks come before any frame: the player is gone, play is stopped and the end
            // camera is in place when EndLevel returns.
            Assert.Null(m.CharacterAssets!.NoobCharacter);
            Assert.Equal(GameplayState.Stopped, m.GameplayState);
            Assert.Equal(CameraAssets.State.End, cameras.CurrentState);
            // The camera's place is given in the door's own space, so it follows the door's
            // position and rotation in each level.
            Assert.True(Vector3.Distance(door.TransformPoint(new Vector3(0.8f, 0f, 2.4f)), cameras._endLevelCamera!.Transform.Position) < 1e-3f);

            // The cart passes 3.0 after 2.5 s and stays there while the cover closes and the next level is built.
            h.Until(() => cameras.CurrentState == CameraAssets.State.Exit, 4f, "the cart to reach 3.0");
            Assert.True(cameras.DollyCart!.Position >= 3f);
            h.Seconds(TRANSITION + 1f);
            // The cart stays past 3.0 for many frames, so a request made on each of them would
            // push the count above one.
            Assert.Equal(1, requests);
            Assert.StartsWith("level-02", LevelName(m));
            Assert.Equal(CameraAssets.State.Noob, cameras.CurrentState);
            Assert.Equal(2, h.Get<StorageSystem>()!.UnlockedLevelIndex);
        }
        finally { EngineLog.LineWritten -= Count; }
    }

    [Fact]
    public void An_ads_callback_finds_its_request_already_cleared_so_it_may_make_the_next_one()
    {
        using var h = GameHarness.Boot(null, "--ads", "none");
        var m = h.Get<LevelManager>()!;
        int first = 0, second = 0, errors = 0;
        // No advertisement loads, so each request completes at once.
        m.ShowInterstitial(() =>
        {
            first++;
            Assert.Null(m.OnInterstitialCompleted);
            m.ShowInterstitial(() => second++);
        });
        // Both requests complete inside the outer call, so the counts can be compared without
        // running a frame.
        Assert.Equal((1, 1), (first, second));

        // With no video to show, the error callback runs in place of the reward, and by then both
        // stored callbacks have been cleared.
        m.ShowRewarded(() => Assert.Fail("no video was watched"), () =>
        {
            errors++;
            Assert.Null(m.OnRewardedCompleted);
            Assert.Null(m.OnRewardedError);
        });
        Assert.Equal(1, errors);
    }

    /// <summary>
    /// Releasing the pause restarts time only when neither the pause menu nor the unlocking window
    /// is open. Both windows are tried, as either one alone must hold time still.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dialog_over_a_time_stopping_window_leaves_time_stopped(bool pauseMenu)
    {
        using var h = GameHarness.Boot();
        var m = h.Get<LevelManager>()!;
        if (pauseMenu) m.SetMenu(true);
        else m.SetUnlocking(true);
        m.SetTimePause(true);

        // The reward or ad-error window on top hides.
        m.ReleaseTimePause();
        Assert.Equal(TimeScales.PAUSE, Time.TimeScale);

        // Closing the window takes away the reason to hold time, so the same release call now sets
        // it running.
        if (pauseMenu) m.SetMenu(false);
        else m.SetUnlocking(false);
        m.ReleaseTimePause();
        Assert.Equal(TimeScales.PLAY, Time.TimeScale);
    }
}
