/*
 * Checks what the main screen shows and where its buttons lead. Each test boots through
 * ScreenDriver.AtMainScreen; those that depend on progress then write it to StorageSystem, and
 * widgets are found by name. Results are read from labels, the reported windows and LevelManager,
 * whose index 0 with state Loading means that no level has been built. The link test swaps two
 * static settings and puts them back, because they outlive the test.
 */
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game.Tests.Screens;

public sealed class MainScreenTests
{
    /// <summary>
    /// A counter shows the unlocked number less one: level 4 gives 3/10, and 11 gives 10/10. The
    /// badge is expected at mark 0 and gone at mark 6.
    /// </summary>
    public static TheoryData<bool, int, int, int, string, string, bool> CounterCases() => new()
    {
        // phone, unlocked level, unlocked challenge, new-challenges mark, story counter, challenge counter, badge
        { false, 1, 1, 0, "0/10", "0/6", true },
        { false, 4, 3, 6, "3/10", "2/6", false },
        { false, 11, 7, 6, "10/10", "6/6", false },
        { true, 6, 2, 0, "5/10", "1/6", true },
    };

    [Theory]
    [MemberData(nameof(CounterCases))]
    public void The_counters_and_the_new_challenges_badge_follow_the_saves_on_every_show(
        bool phone, int level, int challenge, int newChallenges, string levels, string challenges, bool badge)
    {
        var (h, main) = ScreenDriver.AtMainScreen(phone ? new[] { "--phone" } : Array.Empty<string>());
        using var _ = h;
        var store = h.Get<StorageSystem>()!;
        store.SetUnlockedLevelIndex(level);
        store.SetUnlockedChallengeIndex(challenge);
        store.SetNewChallenges(newChallenges);
        var menu = h.Get<MenuManager>()!;
        // The saves changed while the screen was already up, so it is hidden and shown again to
        // make it read them.
        menu.HideWindow<MainScreenView>();
        menu.ShowWindow<MainScreenView>()!.SetShowState();
        h.Frames(2);

        string prefix = phone ? "Mobile" : "Desktop";
        var levelsButton = main.Shown<Button>(prefix + "LevelsButton");
        var challengesButton = main.Shown<Button>(prefix + "ChallengesButton");
        // Labels returns the counter and its shadow, hence the same text twice.
        Assert.Equal(new[] { levels, levels }, Labels(levelsButton, "Progress"));
        Assert.Equal(new[] { challenges, challenges }, Labels(challengesButton, "Progress"));
        // Single finds the badge object whether active or not, so a hidden badge gives false
        // rather than an exception.
        Assert.Equal(badge, challengesButton.SceneObject.SelfAndDescendants().Single(o => o.Name == "NewChallenges").ActiveSelf);
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    // A counter and its shadow.
    private static string[] Labels(Button button, string name)
        => button.SceneObject.SelfAndDescendants().Where(o => o.Name == name || o.Name == name + "Shadow")
            .Select(o => o.GetComponent<Text>()!.Value).ToArray();

    /// <summary>
    /// At 6 the next level is on page 2, so the page decides; at 11 there is no level left to
    /// enter.
    /// </summary>
    public static TheoryData<int, bool, int?> StartCases() => new()
    {
        // unlocked level, page 2 open, the level built (null: the level list opens instead)
        { 1, false, 1 },
        { 6, false, null },
        { 6, true, 6 },
        { 11, true, null },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Start_enters_the_highest_level_while_its_page_is_open_and_otherwise_opens_the_level_list(int unlocked, bool pageTwo, int? built)
    {
        var (h, main) = ScreenDriver.AtMainScreen();
        using var _ = h;
        var store = h.Get<StorageSystem>()!;
        store.SetUnlockedLevelIndex(unlocked);
        if (pageTwo) store.SetUnlock(1);
        var levelManager = h.Get<LevelManager>()!;

        h.Click(main.Shown<Button>("DesktopStartButton"));
        // Gives the cover time to appear: UntilUncovered returns at once while the cover is
        // inactive.
        h.Seconds(1.5f);
        h.UntilUncovered();
        if (built is int level)
        {
            Assert.Equal((level, MenuState.Gameplay), (levelManager.LevelIndex, levelManager.MenuState));
            Assert.Equal(new[] { "GameplayScreenView" }, h.ReportedWindows());
        }
        else
        {
            Assert.Equal((0, MenuState.Loading), (levelManager.LevelIndex, levelManager.MenuState));
            Assert.Equal(new[] { "LevelsScreenView" }, h.ReportedWindows());
        }
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void While_the_cover_plays_in_no_second_choice_reaches_the_screen_beneath()
    {
        var (h, main) = ScreenDriver.AtMainScreen();
        using var _ = h;
        var start = main.Shown<Button>("DesktopStartButton");
        var levels = main.Shown<Button>("DesktopLevelsButton");
        var settings = main.Shown<Button>("DesktopSettingsButton");
        h.Click(start);
        Assert.Equal(TransitionWindow.State.In, TransitionWindow.Instance.CurrentState);
        // The main screen still takes input under the cover; the cover takes the pointer first.
        Assert.True(main.IsInput);
        // Each Click plays its own script over several frames, so these are separate, later
        // presses on the covered buttons, and the cover must absorb them all.
        h.Click(levels);
        h.Click(settings);
        h.Click(start);
        h.UntilUncovered();
        Assert.Equal(new[] { "GameplayScreenView" }, h.ReportedWindows());
        Assert.Equal(1, h.Get<LevelManager>()!.LevelIndex);
    }

    /// <summary>
    /// Records the last argument of each launch, where the address is expected, and starts no
    /// process.
    /// </summary>
    private sealed class Launcher : IProcessLauncher
    {
        public readonly List<string> Opened = new();
        public void Start(string fileName, IReadOnlyList<string> arguments) => Opened.Add(arguments[^1]);
    }

    [Fact]
    public void The_outbound_links_open_their_pages_and_the_store_link_opens_the_store_web_page_or_nothing()
    {
        var (h, main) = ScreenDriver.AtMainScreen();
        using var _ = h;
        var launcher = new Launcher();
        var settings = DeploymentSettings.Current;
        Application.UrlLauncher = launcher;
        try
        {
            h.Click(main.Shown<Button>("MobileVkButton"));
            h.Click(main.Shown<Button>("MobileRateButton"));
            h.Click(main.Shown<Button>("DesktopMoreGamesButton"));
            Assert.Equal(new[] { settings.SocialPageUrl, settings.StoreWebPageUrl, settings.MoreGamesUrl }, launcher.Opened);

            // Replaced while the screen is up: the button must read the settings at the click, or
            // a fourth address would be opened.
            DeploymentSettings.Current = new DeploymentSettings { StoreWebPageUrl = "" };
            h.Click(main.Shown<Button>("MobileRateButton"));
            Assert.Equal(3, launcher.Opened.Count);
            Assert.Equal(0, EngineLog.ErrorCount);
        }
        finally
        {
            Application.UrlLauncher = null;
            DeploymentSettings.Current = settings;
        }
    }
}
