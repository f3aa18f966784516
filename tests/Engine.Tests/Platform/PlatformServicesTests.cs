/*
 * Tests the services that face the operating system: opening links, picking a language, locating
 * saves and the log, and passing on cursor state. Much of this is static state, so the constructor
 * installs a recording launcher and a log listener and Dispose takes them out again; xUnit builds
 * a new instance for each case, so the recorded lists start empty. Tests that change the save
 * directory or the cursor restore them in a finally block. Environment values and OS names are
 * passed in as arguments where possible, so one machine can check the rules of several.
 */
using System.Globalization;
using Morvane.Engine.Platform;

namespace Morvane.Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<(string File, string[] Args)> Calls = new();
        /// <summary>
        /// Null lets Start succeed; otherwise this exception is thrown.
        /// </summary>
        public Exception? Fail;

        public void Start(string fileName, IReadOnlyList<string> arguments)
        {
            // Recorded before any throw, so a failed start still counts as a call. ToArray keeps
            // the arguments as they were at that moment.
            Calls.Add((fileName, arguments.ToArray()));
            if (Fail is not null) throw Fail;
        }
    }

    private readonly RecordingLauncher _launcher = new();
    private readonly List<string> _warnings = new();

    public PlatformServicesTests()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.LineWritten += Capture;
        Application.UrlLauncher = _launcher;
    }

    public void Dispose()
    {
        Application.UrlLauncher = null;
        EngineLog.LineWritten -= Capture;
        EngineLog.WriteToConsole = true;
    }

    private void Capture(LogSeverity severity, string line)
    {
        // Other severities are dropped, so a test can demand exactly one warning whatever else is
        // logged.
        if (severity == LogSeverity.Warning) _warnings.Add(line);
    }

    [Theory]
    [InlineData("https://vk.com/morvane", true)]
    [InlineData("HTTP://example.com/games?x=1&y=2", true)]
    [InlineData("mailto:hello@example.com?subject=%D0%9E%D1%82%D0%B7%D1%8B%D0%B2", true)]
    [InlineData("market://details?id=com.morvane.noob", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_links_reach_the_launcher_as_one_argument(string url, bool allowed)
    {
        bool opened = Application.OpenUrl(url);

        Assert.Equal(allowed, opened);
        if (allowed)
        {
            var call = Assert.Single(_launcher.Calls);
            // The expected command is built for the OS running the test, so this passes on each
            // supported one; the next test pins the actual commands.
            var (file, args) = UrlOpener.CommandFor(UrlOpener.CurrentOs, url);
            Assert.Equal(file, call.File);
            Assert.Equal(args, call.Args);
            // The address must arrive whole and unchanged as the last argument.
            Assert.Equal(url, call.Args[^1]);
            Assert.Empty(_warnings);
        }
        else
        {
            Assert.Empty(_launcher.Calls);
            // A refusal returns false, starts nothing and leaves exactly one warning.
            Assert.Single(_warnings);
        }
    }

    [Fact]
    public void Openers_are_started_directly_with_an_argument_list()
    {
        foreach (var (os, file, args) in new[]
        {
            ("windows", "rundll32", new[] { "url.dll,FileProtocolHandler", "https://a.b/?q=1&r=2" }),
            ("macos", "open", new[] { "https://a.b/?q=1&r=2" }),
            ("linux", "xdg-open", new[] { "https://a.b/?q=1&r=2" }),
        })
        {
            var command = UrlOpener.CommandFor(os, "https://a.b/?q=1&r=2");
            Assert.Equal(file, command.FileName);
            Assert.Equal(args, command.Arguments);
        }

        // With the shell off and each item in ArgumentList, the "&" in the address is plain text
        // and not a command separator. Arguments must stay empty, because a process start refuses
        // to have both filled.
        var info = ProcessLauncher.CreateStartInfo("rundll32", new[] { "url.dll,FileProtocolHandler", "https://a.b/?q=1&r=2" });
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal(new[] { "url.dll,FileProtocolHandler", "https://a.b/?q=1&r=2" }, info.ArgumentList);
    }

    [Fact]
    public void A_launcher_that_fails_is_logged_not_thrown()
    {
        // Process.Start throws this type when the program can't be found. OpenUrl has to turn it
        // into false and one warning that carries the message.
        _launcher.Fail = new System.ComponentModel.Win32Exception("xdg-open not found");

        Assert.False(Application.OpenUrl("https://example.com"));
        Assert.Contains("xdg-open not found", Assert.Single(_warnings));
    }

    /// <summary>
    /// LC_ALL comes before LC_MESSAGES, and that before LANG. "C" and "POSIX" name no language and
    /// are passed over, so the fifth row takes "ru" from "ru:en" and the sixth falls through to the
    /// culture. Region, encoding and modifier are cut off: "uk_UA.UTF-8" gives "uk" and
    /// "en_GB@euro" gives "en".
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", null, "en_US.UTF-8", null, "en-US", "ru", "ru")]
    [InlineData(null, "uk_UA.UTF-8", "en_US.UTF-8", null, "en-US", "uk", "ru")]
    [InlineData(null, null, "be_BY", null, "en-US", "be", "ru")]
    [InlineData(null, null, "fr_FR.UTF-8", null, "ru-RU", "fr", "en")]
    [InlineData("C", null, "C.UTF-8", "ru:en", "en-US", "ru", "ru")]
    [InlineData("POSIX", null, null, null, "ru-RU", "ru", "ru")]
    [InlineData(null, null, null, null, "de-AT", "de", "en")]
    [InlineData(null, null, "", null, "", "en", "en")]
    [InlineData(null, null, "en_GB@euro", null, "ru-RU", "en", "en")]
    public void System_language_follows_the_locale_variables_then_the_ui_culture(
        string? lcAll, string? lcMessages, string? lang, string? language, string culture, string code, string ui)
    {
        // A null entry acts as an unset variable, and the reader passed in keeps the machine's
        // real environment out of the result.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LANGUAGE"] = language };

        string actual = SystemLocale.LanguageCode(name => env.GetValueOrDefault(name), CultureInfo.GetCultureInfo(culture));

        Assert.Equal(code, actual);
        // In these rows "ru", "uk" and "be" get the Russian interface and the others get English.
        Assert.Equal(ui, SystemLocale.InterfaceLanguage(actual));
    }

    [Fact]
    public void Save_folder_follows_the_platform_convention()
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = "/cfg", ["APPDATA"] = @"C:\Users\a\AppData\Roaming" };
        Func<string, string?> get = n => env.GetValueOrDefault(n);

        Assert.Equal(Path.Combine("/cfg", SavePaths.GAME_FOLDER_NAME), SavePaths.DefaultDirectory("linux", get, "/home/a"));
        Assert.Equal(Path.Combine(@"C:\Users\a\AppData\Roaming", SavePaths.GAME_FOLDER_NAME), SavePaths.DefaultDirectory("windows", get, "/home/a"));
        // The macOS path is built from the home folder alone; neither variable is used.
        Assert.Equal(Path.Combine("/home/a", "Library", "Application Support", SavePaths.GAME_FOLDER_NAME), SavePaths.DefaultDirectory("macos", get, "/home/a"));
        // The reader looks in this same dictionary, so the change takes effect at once. A relative
        // value is not accepted, and the path falls back to .config under the home folder.
        env["XDG_CONFIG_HOME"] = "relative/cfg";
        Assert.Equal(Path.Combine("/home/a", ".config", SavePaths.GAME_FOLDER_NAME), SavePaths.DefaultDirectory("linux", get, "/home/a"));
    }

    [Fact]
    public void The_log_opens_beside_the_saves_and_a_large_one_is_rotated()
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            SavePaths.SetDirectory(dir);
            Assert.Equal(Path.Combine(dir, SavePaths.LOG_FILE_NAME), SavePaths.LogPath);
            Assert.Equal(dir, Application.PersistentDataPath);
            Directory.CreateDirectory(dir);
            // One byte over the limit, the smallest size that must be rotated.
            File.WriteAllBytes(SavePaths.LogPath, new byte[SavePaths.MAX_LOG_BYTES + 1]);

            SavePaths.OpenLog();
            EngineLog.Info("fresh line");
            // Closes the log so that its text is on disk and the file is free to be read below.
            EngineLog.CloseFile();

            // The old log keeps its full length under ".1", so it was moved and not cut.
            Assert.Equal(SavePaths.MAX_LOG_BYTES + 1, new FileInfo(SavePaths.LogPath + ".1").Length);
            Assert.Contains("fresh line", File.ReadAllText(SavePaths.LogPath));
        }
        finally
        {
            // Repeated here in case a check failed earlier. The file has to be closed before the
            // folder is deleted, since Windows refuses to delete an open file.
            EngineLog.CloseFile();
            SavePaths.SetDirectory(null);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Cursor_state_reaches_the_backend()
    {
        var applied = new List<(bool, CursorLockMode)>();
        try
        {
            Cursor.Backend = new LambdaBackend((v, l) => applied.Add((v, l)));
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
            Cursor.Visible = false;
            // Setting the backend sends the current state at once, which is the first entry. The
            // second "Visible = false" changes nothing and sends nothing, so four assignments give
            // three calls.
            Assert.Equal(new[] { (true, CursorLockMode.None), (true, CursorLockMode.Locked), (false, CursorLockMode.Locked) }, applied);
        }
        finally { Cursor.Reset(); }
    }

    private sealed class LambdaBackend(Action<bool, CursorLockMode> apply) : ICursorBackend
    {
        public void Apply(bool visible, CursorLockMode lockState) => apply(visible, lockState);
    }
}
