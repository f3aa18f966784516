/*
 * Plays each screenshot script in a freshly booted game and checks that it ends on the expected
 * window without logging an error. Each row gives the script, the window, the size and the launch
 * arguments. The script text is found on disk by Script, which searches upwards from the test's
 * output directory.
 */
using Morvane.Engine;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Desktop;

/// <summary>
/// The screenshot scripts of tests/scripts/screens/ end on the window they name, at the window sizes the
/// README's screenshots use: their steps find buttons by name, not by pixels.
/// </summary>
public sealed class ScreenScriptsTests
{
    [Theory]
    [InlineData("settings-window.txt", "SettingsScreenView", 1280, 720, "")]
    [InlineData("settings-window.txt", "SettingsScreenView", 800, 600, "")]
    [InlineData("controls-window.txt", "ControlsScreenView", 2560, 1440, "")]
    [InlineData("language-window.txt", "LanguageScreenView", 1280, 720, "")]
    [InlineData("credits-window.txt", "CreditsScreenView", 1280, 720, "")]
    [InlineData("reset-window.txt", "ResetScreenView", 720, 1280, "--phone")]
    [InlineData("levels-list.txt", "LevelsScreenView", 1280, 720, "--phone")]
    [InlineData("coin-error-window.txt", "LevelsScreenView", 1280, 720, "")]
    [InlineData("challenges-list.txt", "ChallengesScreenView", 800, 600, "")]
    [InlineData("pause-menu.txt", "MenuScreenView", 2560, 1440, "")]
    [InlineData("pause-menu-phone.txt", "MenuScreenView", 1280, 720, "--phone")]
    [InlineData("pause-menu-phone.txt", "MenuScreenView", 720, 1280, "--phone")]
    [InlineData("ad-error-window.txt", "AdvertisingScreenView", 1280, 720, "--ads fail")]
    [InlineData("defeat-window.txt", "DefeatScreenView", 1280, 720, "--level 2")]
    public void Each_screen_script_ends_on_its_window(string script, string window, int width, int height, string args)
    {
        GameBoot.RegisterScriptSteps();
        // Dropping empty entries turns "" into no arguments at all instead of one empty argument,
        // while "--ads fail" becomes two.
        using var h = GameHarness.Boot(null, args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        ((NullGraphics)h.Runtime.Graphics).Width = width;
        ((NullGraphics)h.Runtime.Graphics).Height = height;
        // The size is set before the script plays, so its steps run at the row's width and height.
        h.Play(File.ReadAllText(Script(script)), 60f);
        Assert.Equal(0, EngineLog.ErrorCount);
        // The coin error belongs to the levels screen, so the window's name alone cannot show that
        // it opened; that script gets a further check.
        Assert.Contains(window, h.ReportedWindows());
        if (script == "coin-error-window.txt")
            Assert.True(h.Window<LevelsScreenView>()._errorWindowHandler!.SceneObject.ActiveSelf, "the coin error did not open");
    }

    internal static string Script(string name)
    {
        // Climbs one directory at a time and takes the first match; the loop ends when the root
        // has no parent.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "scripts", "screens", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"tests/scripts/screens/{name} is not above {AppContext.BaseDirectory}.");
    }
}
