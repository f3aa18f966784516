/*
 * Tests that Preferences keeps its values on disk through restarts, failed writes, damaged files
 * and hand edits. Changes stay in memory until Flush writes them, so most tests open a second
 * instance on the same folder to prove that the data came from the file. Each test instance has
 * its own temporary folder and collects logged warnings, and Dispose removes both the log listener
 * and the folder.
 */
using System.Globalization;
using Morvane.Engine.Platform;

namespace Morvane.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only the name is chosen here. The folder may never be created, so Dispose checks before
    /// deleting it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "morvane-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();

    public PreferencesTests()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.LineWritten += Capture;
    }

    public void Dispose()
    {
        EngineLog.LineWritten -= Capture;
        EngineLog.WriteToConsole = true;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private void Capture(LogSeverity severity, string line)
    {
        if (severity == LogSeverity.Warning) _warnings.Add(line);
    }

    private string FilePath => Path.Combine(_dir, Preferences.FILE_NAME);

    [Fact]
    public void Values_survive_a_fresh_instance_and_delete_all_clears_them()
    {
        var prefs = Preferences.Open(_dir);
        prefs.SetString("storage_data_Language", "ru");
        // Quotes, a backslash, a line break and Cyrillic letters test escaping in both the key and
        // the value.
        prefs.SetString("quote \"and\" slash \\", "Отзыв\n2");
        prefs.SetInt("storage_data_UnlockedLevelIndex", -7);
        prefs.SetFloat("storage_data_Look", 0.1f);
        Assert.True(prefs.Flush());

        var again = Preferences.Open(_dir);
        Assert.Equal("ru", again.GetString("storage_data_Language"));
        Assert.Equal("Отзыв\n2", again.GetString("quote \"and\" slash \\"));
        Assert.Equal(-7, again.GetInt("storage_data_UnlockedLevelIndex"));
        Assert.Equal(0.1f, again.GetFloat("storage_data_Look"));
        Assert.False(again.HasKey("missing"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        // Keys come back in the order they were first set, even after a reload.
        Assert.Equal(new[] { "storage_data_Language", "quote \"and\" slash \\", "storage_data_UnlockedLevelIndex", "storage_data_Look" }, again.Keys());

        // The stored file is cleared only by the Flush that follows.
        again.DeleteAll();
        Assert.True(again.Flush());
        Assert.Equal(0, Preferences.Open(_dir).Count);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_keeps_the_old_file()
    {
        var prefs = Preferences.Open(_dir);
        prefs.SetString("Music", "True");
        Assert.True(prefs.Flush());

        prefs.SetString("Music", "False");
        // The hook runs once the temporary file is written and before it replaces the real one.
        // Throwing there leaves both files on disk, as a crash would.
        prefs.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(prefs.Flush());
        Assert.True(File.Exists(FilePath + Preferences.TEMP_SUFFIX));
        // Still dirty after the failure, so the unsaved change is not forgotten.
        Assert.True(prefs.IsDirty);

        // The next start reads the last complete save and drops the half-done one.
        var restarted = Preferences.Open(_dir);
        Assert.Equal("True", restarted.GetString("Music"));
        Assert.False(File.Exists(FilePath + Preferences.TEMP_SUFFIX));
        // The main file was whole, so nothing may be set aside as corrupt.
        Assert.Empty(Directory.GetFiles(_dir, "*" + Preferences.CORRUPT_SUFFIX + "*"));

        // The change was kept in memory and the next flush lands it.
        prefs.BeforeReplace = null;
        Assert.True(prefs.Flush());
        Assert.Equal("False", Preferences.Open(_dir).GetString("Music"));
    }

    /// <summary>
    /// The rows are JSON cut short, valid JSON whose root is an array and not an object, an empty
    /// file, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"Music\": \"Tr")]
    [InlineData("[\"Music\", \"True\"]")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_moved_aside_and_defaults_load(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);

        var prefs = Preferences.Open(_dir);

        Assert.Equal(0, prefs.Count);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, Preferences.FILE_NAME + Preferences.CORRUPT_SUFFIX + "*"));
        // The unreadable file is renamed with its content intact, so a player's data can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(_warnings);
        // The warning has to name both the file and where it went.
        Assert.Contains(FilePath, warning);
        Assert.Contains(Path.GetFileName(aside), warning);

        // Moving the bad file away must leave the normal path usable for the next save.
        prefs.SetString("Music", "True");
        Assert.True(prefs.Flush());
        Assert.Equal("True", Preferences.Open(_dir).GetString("Music"));
    }

    [Fact]
    public void Hand_edited_numbers_and_booleans_are_kept_as_text_and_odd_values_are_skipped()
    {
        Directory.CreateDirectory(_dir);
        // The text starts with a byte order mark, which some editors add, and it must not make the
        // file unreadable. The nested object is skipped with one warning while the entries around
        // it still load.
        File.WriteAllText(FilePath, "\uFEFF{ \"Look\": 0.25, \"Music\": false, \"Nested\": { \"a\": 1 }, \"Language\": \"en\" }");

        var prefs = Preferences.Open(_dir);

        Assert.Equal(0.25f, prefs.GetFloat("Look"));
        // A JSON false becomes the text "False", with the capital that .NET uses for booleans.
        Assert.Equal("False", prefs.GetString("Music"));
        Assert.Equal("en", prefs.GetString("Language"));
        Assert.False(prefs.HasKey("Nested"));
        Assert.Contains("Nested", Assert.Single(_warnings));
    }

    [Fact]
    public void Numbers_are_written_and_read_in_the_invariant_culture_under_a_comma_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        // Russian writes a decimal comma, so formatting with the current culture would store
        // "0,5".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");
        try
        {
            var prefs = Preferences.Open(_dir);
            prefs.SetFloat("Look", 0.5f);
            Assert.Equal("0.5", prefs.GetString("Look"));
            Assert.Equal(0.5f, prefs.GetFloat("Look"));

            // A comma in stored text is read as a decimal point as well.
            prefs.SetString("Comma", "0,75");
            Assert.Equal(0.75f, prefs.GetFloat("Comma"));
            prefs.SetString("Junk", "half");
            Assert.Equal(0.3f, prefs.GetFloat("Junk", 0.3f));
            prefs.SetString("Int", "12");
            Assert.Equal(12, prefs.GetInt("Int"));
            // "Look" holds "0.5", which is not a whole number, so the fallback 4 comes back and
            // not a rounded value.
            Assert.Equal(4, prefs.GetInt("Look", 4));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
