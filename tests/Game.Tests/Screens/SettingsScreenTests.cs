/*
 * Drives the settings window and the windows opened from it (language, reset and credits) in a
 * running game, clicking buttons by object name and checking both the stored settings and what the
 * screens show. AtSettings brings each test from the main screen to the settings and hands over
 * the harness, which the test disposes. A newly opened window is awaited through UntilInput before
 * anything in it is clicked. The credits test also sets the static Application.UrlLauncher and has
 * to clear it again.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game.Tests.Screens;

public sealed class SettingsScreenTests
{
    /// <summary>
    /// Starts in English explicitly, because the tests compare captions and pictures by language.
    /// Ownership of the harness passes to the caller along with the two views.
    /// </summary>
    private static (GameHarness h, MainScreenView main, SettingsScreenView settings) AtSettings()
    {
        var (h, main) = ScreenDriver.AtMainScreen("--lang", "en");
        h.Click(main.Shown<Button>("DesktopSettingsButton"));
        var settings = h.UntilInput<SettingsScreenView>(s => s.IsInput);
        return (h, main, settings);
    }

    [Fact]
    public void Russian_reaches_the_language_window_and_the_settings_at_once_and_the_other_windows_on_their_next_show()
    {
        var (h, main, settings) = AtSettings();
        // A tuple deconstruction cannot carry `using`, so a second variable takes over the
        // disposal of the harness. Here `_` is a real variable, not a discard.
        using var _ = h;
        h.Click(settings.Shown<Button>("LanguageButton"));
        var language = h.UntilInput<LanguageScreenView>(l => l.IsInput);
        // The button of the language in use is not interactable. After the switch the two buttons
        // trade places, which the later pair of checks confirms.
        Assert.False(language.EnglishButton!.Interactable);

        h.Click(language.RussianButton!);
        Assert.Equal("ru", h.Get<StorageSystem>()!.Language);
        // Two equal entries are expected because the caption and its shadow are separate texts.
        // Were only one translated, the old word would show through behind the new one.
        Assert.Equal(new[] { "Язык", "Язык" }, Titles(language));
        Assert.Equal(new[] { "Настройки", "Настройки" }, Titles(settings));
        Assert.True(language.EnglishButton!.Interactable);
        Assert.False(language.RussianButton!.Interactable);
        // The panel of the chosen language carries picture 1 and the other one picture 0, so a
        // switch has to change both sprites.
        Assert.Same(ScreenArt.LanguagePanels[1], language._desktopRussianPanel!.Sprite);
        Assert.Same(ScreenArt.LanguagePanels[0], language._desktopEnglishPanel!.Sprite);
        // The main screen keeps its texts until it is shown again.
        Assert.Equal("Challenges", main._desktopChallengesNormalText!.Value);

        h.Click(language.Shown<Button>("OkButton"));
        // The settings were open all along underneath, so there is no new window to wait for. A
        // fixed half second separates the two OK clicks instead.
        h.Seconds(0.5f);
        h.Click(settings.Shown<Button>("OkButton"));
        h.UntilInput<MainScreenView>(m => m.IsInput);
        // `main` is the same view that still read "Challenges" above, so these texts prove that
        // showing it again refreshes it.
        Assert.Contains("Испытания", main.Texts());
        Assert.Contains("Больше игр", main.Texts());
        Assert.Same(CaptionPictures.Get("title", "ru"), main._gameTitle!.Sprite);
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    /// <summary>
    /// The `or` belongs to the `is` pattern, so the active check applies to both names. Hidden
    /// objects with the same names are dropped and cannot lengthen the array.
    /// </summary>
    private static string[] Titles(IWindow window)
        => window.SceneObject.SelfAndDescendants().Where(o => o.ActiveInHierarchy && o.Name is "Title" or "TitleShadow")
            .Select(o => o.GetComponent<Text>()!.Value).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_yes_wipes_the_saves_and_returns_to_the_main_screen_and_no_leaves_the_settings(bool yes)
    {
        var (h, main, settings) = AtSettings();
        using var _ = h;
        var store = h.Get<StorageSystem>()!;
        // Each value written here differs from what the reset must leave behind, so a value the
        // reset skipped would show up in the checks below.
        store.SetUnlockedLevelIndex(7);
        store.SetUnlockedChallengeIndex(4);
        store.AddCoin(1, 2);
        store.SetUnlock(1);
        store.SetMusic(false);
        h.Click(settings.Shown<Button>("ResetButton"));
        var reset = h.UntilInput<ResetScreenView>(r => r.IsInput);

        h.Click(reset.Shown<Button>(yes ? "YesButton" : "NoButton"));
        // With "yes" the settings are inactive straight after the click, before any time runs. The
        // reset window itself is checked only after 0.6 s.
        if (yes) Assert.False(settings.IsActive);
        h.Seconds(0.6f);
        Assert.False(reset.IsActive);
        if (!yes)
        {
            // With "no" the settings are the one window reported and the stored level is still 7,
            // so the checks on wiped values must not run.
            Assert.Equal(new[] { "SettingsScreenView" }, h.ReportedWindows());
            Assert.Equal(7, store.UnlockedLevelIndex);
            return;
        }
        Assert.Equal(new[] { "MainScreenView" }, h.ReportedWindows());
        // Progress returns to 1, not 0, for levels and challenges alike, while coins return to 0.
        // The main screen then counts 0/10 and 0/6.
        Assert.Equal((1, 1, 0), (store.UnlockedLevelIndex, store.UnlockedChallengeIndex, store.GetCoins()));
        Assert.False(store.Unlocks[1]);
        Assert.True(store.Music);
        Assert.Contains("0/10", main.Texts());
        Assert.Contains("0/6", main.Texts());
        var audio = h.Get<AudioSystem>()!;
        Assert.Same(audio.MenuMusic, audio.CurrentMusic);
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void The_music_switch_keeps_the_music_playing_silent_and_shows_the_off_pictures()
    {
        var (h, _, settings) = AtSettings();
        using var __ = h;
        var audio = h.Get<AudioSystem>()!;
        var music = settings.Shown<Button>("MusicButton");
        // The four pictures come in pairs of normal and pressed: 0 and 1 while the music is on, 2
        // and 3 while it is off.
        var pictures = ScreenArt.Switch("music");
        h.Click(music);
        Assert.False(h.Get<StorageSystem>()!.Music);
        Assert.Equal((pictures[2], pictures[3]), (music.NormalSprite, music.PressedSprite));
        // Switching off only takes the volume to 0 and the menu track stays current. The second
        // click therefore needs nothing more than the volume back at 1.
        Assert.Equal(0f, audio._music!.Volume);
        Assert.Same(audio.MenuMusic, audio.CurrentMusic);
        h.Click(music);
        Assert.Equal((pictures[0], pictures[1]), (music.NormalSprite, music.PressedSprite));
        Assert.Equal(1f, audio._music.Volume);
    }

    /// <summary>
    /// The expected link carries the subject in percent-encoded form, so the Russian case also
    /// checks that non-ASCII letters are escaped.
    /// </summary>
    [Theory]
    [InlineData("en", "mailto:feedback@morvane.games?subject=Feedback")]
    [InlineData("ru", "mailto:feedback@morvane.games?subject=%D0%9E%D1%82%D0%B7%D1%8B%D0%B2")]
    public void The_credits_e_mail_opens_a_feedback_mail_with_the_subject_in_the_language(string language, string link)
    {
        var (h, _, settings) = AtSettings();
        using var __ = h;
        // The language is stored directly, without the language window. It has to be set before
        // the credits open, since their text and the mail subject are expected in it.
        h.Get<StorageSystem>()!.SetLanguage(language);
        var opened = new List<string>();
        // The launcher is static and outlives this harness, so it is cleared in `finally`, even
        // when an assertion fails. Otherwise later tests would go on writing into this list.
        Application.UrlLauncher = new Launcher(opened);
        try
        {
            h.Click(settings.Shown<Button>("CreditsButton"));
            var credits = h.UntilInput<CreditsScreenView>(c => c.IsInput);
            Assert.Contains(language == "en" ? LanguagesData.CREDITS_TEXT_ENGLISH : LanguagesData.CREDITS_TEXT_RUSSIAN, credits.Texts());
            h.Click(credits.Shown<Button>("EmailButton"));
            Assert.Equal(new[] { link }, opened);
        }
        finally { Application.UrlLauncher = null; }
    }

    /// <summary>
    /// Records what would have been opened and starts no process. Only the last argument is kept,
    /// because the link is expected there whatever stands before it; an empty argument list would
    /// throw.
    /// </summary>
    private sealed class Launcher(List<string> opened) : Morvane.Engine.Platform.IProcessLauncher
    {
        public void Start(string fileName, IReadOnlyList<string> arguments) => opened.Add(arguments[^1]);
    }
}
