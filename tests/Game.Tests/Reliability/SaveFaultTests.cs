/*
 * Tests the save store against damaged files, folders that refuse writes and processes killed
 * while saving. The fuzz and kill tests leave the work to SaveFuzz and SaveKill and judge the
 * counts they return. The start test prepares one bad save folder per row, runs the real game on
 * it as a child process through RunGame, and reads its exit code and standard error. The last test
 * stays in process and watches the store recover, with ReadOnlyFolder locking and unlocking the
 * folder.
 */
using System.Diagnostics;
using Morvane.Bench;
using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Game.Tests.Reliability;

/// <summary>The save store against bad files, read-only folders and kills in the middle of a save.</summary>
public class SaveFaultTests
{
    public static TheoryData<string> Categories()
    {
        var data = new TheoryData<string>();
        foreach (var c in SaveFuzz.Categories) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_generated_bad_save_starts_warns_sets_the_file_aside_and_keeps_what_could_be_read(string category)
    {
        // A process-wide switch, turned off because the bad saves make the log noisy; the finally
        // must turn it on again for other tests.
        EngineLog.WriteToConsole = false;
        try
        {
            var outcomes = SaveFuzz.RunCategory(category, GameProcess.TempDir("fuzz"));
            Assert.NotEmpty(outcomes);
            var failing = outcomes.Where(o => !o.Passed).Select(o => o.Describe()).Take(8).ToList();
            Assert.True(failing.Count == 0, $"{failing.Count} of {outcomes.Count} failing:\n{string.Join("\n", failing)}");
        }
        finally { EngineLog.WriteToConsole = true; }
    }

    [Fact]
    public void Forty_kills_in_the_middle_of_saves_never_leave_a_torn_mixed_or_missing_file()
    {
        var r = SaveKill.Run(kills: 40, seed: 5, GameProcess.TempDir("savekill"));

        Assert.True(r.Corrupt + r.Missing + r.WrongState == 0, string.Join("\n", r.Failures));
        Assert.Empty(r.Failures);
        // No start after a kill may have judged the save bad and put it aside.
        Assert.Equal(0, r.SetAside);
        // The kills really landed inside saves, and unfinished temporary files were cleaned up by the next start.
        Assert.True(r.KilledMidWrite >= 10, $"only {r.KilledMidWrite} kills during a save");
        Assert.True(r.TempFilesCleaned > 0);
    }

    public static TheoryData<string, string> GameStarts() => new()
    {
        // what is in the save folder, what the log must say
        { "cut short", "value(s) were read and kept" },
        { "bad byte in a key", "is not valid UTF-8" },
        { "a folder", "it is a folder, not a file" },
        { "a pipe", "not a plain file" },
        { "no read permission", "could not be read" },
        { "read-only folder", "Could not save" },
        { "full folder", "Could not save" },
    };

    [SkippableTheory]
    [MemberData(nameof(GameStarts))]
    public void The_game_starts_plays_and_quits_cleanly_on_a_bad_save(string what, string logSays)
    {
        // RunGame passes this root as the configuration and home folder, so the game's default
        // save folder resolves to the one made below.
        var root = GameProcess.TempDir("badsave");
        // The default save folder (no --save-dir), so that a folder the game cannot write is played on, not refused.
        var dir = Path.Combine(root, SavePaths.GAME_FOLDER_NAME);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, Preferences.FILE_NAME);
        var real = SaveFuzz.RealFile(Path.Combine(root, "work"));
        bool asNobody = false;
        switch (what)
        {
            case "cut short": File.WriteAllBytes(file, real[..(real.Length / 2)]); break;
            // Puts two bytes in after the first 20 and keeps the rest. 0xC3 opens a two-byte UTF-8
            // sequence, and 0x28 can't continue one.
            case "bad byte in a key": File.WriteAllBytes(file, real[..20].Concat(new byte[] { 0xC3, 0x28 }).Concat(real[20..]).ToArray()); break;
            case "a folder": Directory.CreateDirectory(file); break;
            case "a pipe":
                Skip.If(OperatingSystem.IsWindows(), "no named pipes in a folder on Windows");
                Run("mkfifo", file);
                break;
            case "no read permission":
                Skip.If(OperatingSystem.IsWindows(), "POSIX permissions");
                File.WriteAllBytes(file, real);
                File.SetUnixFileMode(file, UnixFileMode.None);
                // Permissions do not stop root: run the game as nobody then.
                asNobody = Environment.UserName == "root";
                // Hands over the whole tree, so that nobody can work in the folder yet still can't
                // read the file, whose mode grants nothing even to its owner.
                if (asNobody) Run("chown", "-R", "65534:65534", root);
                break;
            case "read-only folder":
                // The missing key gives the start something to save, and so a write that can fail.
                // The file has to be written before the folder is locked.
                File.WriteAllText(file, OneKeyShort(real));
                Skip.IfNot(ReadOnlyFolder.Make(dir), "cannot make a read-only folder here");
                break;
            case "full folder":
                // A small memory disk as the save folder, filled up but for the save itself.
                Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root" && TryRun("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir),
                    "cannot mount a small disk here");
                // Comes after the mount, which would hide a file written earlier, and before Fill,
                // which leaves no room for it.
                File.WriteAllText(file, OneKeyShort(real));
                Fill(dir);
                break;
        }
        // Opening a pipe that has no writer would block, so it is left out. A folder in the file's
        // place gives null too, as File.Exists is false for it.
        var before = File.Exists(file) && what != "a pipe" ? File.ReadAllBytes(file) : null;
        try
        {
            var (code, stderr) = RunGame(root, asNobody, "--headless", "--frames", "900");

            Assert.True(code == 0, $"exit {code}:\n{stderr}");
            Assert.Contains(logSays, stderr);
            Assert.DoesNotContain("   at ", stderr);
            if (what is "read-only folder" or "full folder")
            {
                // Tried again every few seconds, told once.
                Assert.Single(stderr.Split('\n'), l => l.Contains("Could not save"));
                // A failed save must leave the old file as it was, byte for byte.
                Assert.Equal(before, File.ReadAllBytes(file));
            }
            if (what == "no read permission") Assert.Equal(before, File.ReadAllBytes(file));
        }
        finally
        {
            // The folder must be writable again, and the memory disk unmounted, even after a
            // failed assertion, or the temporary folder could not be removed.
            if (what == "read-only folder") ReadOnlyFolder.Undo(dir);
            if (what == "full folder") TryRun("umount", dir);
        }
    }

    // A save from an older build, one key short: the start wants to add it.
    private static string OneKeyShort(byte[] real) =>
        System.Text.RegularExpressions.Regex.Replace(System.Text.Encoding.UTF8.GetString(real), ",\n  \"storage_data_Unlocks1\": \"[A-Za-z]+\"", "");

    /// <summary>
    /// Call it only on a small disk, since it writes until the disk is full. The IOException is the
    /// way out of the loop; on 64 KiB it comes after 128 chunks at most. A buffer size of 1 turns
    /// off FileStream's buffering, so each chunk goes straight to the disk.
    /// </summary>
    private static void Fill(string dir)
    {
        var chunk = new byte[512];
        try
        {
            using var filler = new FileStream(Path.Combine(dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
            while (true) filler.Write(chunk);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// Returns false both when the program fails and when it does not exist, so a caller can skip
    /// the test. Run, in contrast, fails the test.
    /// </summary>
    private static bool TryRun(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [SkippableFact]
    public void A_save_the_folder_refuses_is_kept_in_memory_shown_once_and_written_when_the_folder_allows_it()
    {
        using var h = GameHarness.Boot();
        h.Frames(3);
        var store = h.Get<StorageSystem>()!;
        var warnings = new List<string>();
        void Collect(LogSeverity s, string line) { if (s == LogSeverity.Warning) warnings.Add(line); }
        EngineLog.LineWritten += Collect;
        Skip.IfNot(ReadOnlyFolder.Make(h.SaveDir), "cannot make a read-only folder here");
        try
        {
            store.SetLook(0.2f);
            h.Frames(2);
            Assert.Equal(SaveNotice.TextOf(SaveNotice.Kind.NotSaving, store.Language), Notice.SharedText);
            // A second change while saving is refused: it must reach the disk later along with the
            // first.
            store.AddCoin(2, 2);
            // Two and a half intervals leave time for repeated attempts, and still only one
            // warning may appear.
            h.Seconds(StorageSystem.RETRY_SECONDS * 2.5f);
            Assert.Single(warnings, w => w.Contains("Could not save"));
            Assert.True(Preferences.Current.IsDirty);
        }
        finally
        {
            ReadOnlyFolder.Undo(h.SaveDir);
            EngineLog.LineWritten -= Collect;
        }
        // Just over one interval, so a retry falls after the folder was unlocked, without any new
        // change to set it off.
        h.Seconds(StorageSystem.RETRY_SECONDS + 0.5f);

        Assert.False(Preferences.Current.IsDirty);
        Assert.Equal(SaveNotice.TextOf(SaveNotice.Kind.SavingAgain, store.Language), Notice.SharedText);
        // Opens the file afresh, so the values checked come from the disk and not from the store's
        // memory.
        var onDisk = Preferences.Open(h.SaveDir);
        Assert.Equal("0.2", onDisk.GetString(SavesData.PREFIX + SavesData.Keys.LOOK));
        Assert.Equal("True", onDisk.GetString(SavesData.PREFIX + SavesData.Keys.COINS + "4"));
    }

    private static (int Code, string Stderr) RunGame(string configRoot, bool asNobody, params string[] args)
    {
        var psi = GameRunner.StartInfo(GameProcess.GameDll, args);
        if (asNobody)
        {
            psi.FileName = "setpriv";
            psi.ArgumentList.Insert(0, "dotnet");
            // Each option goes in at the front, so the order turns round: setpriv --reuid=65534
            // --regid=65534 --clear-groups dotnet, then the game's arguments.
            foreach (var a in new[] { "--clear-groups", "--regid=65534", "--reuid=65534" }) psi.ArgumentList.Insert(0, a);
        }
        psi.Environment["XDG_CONFIG_HOME"] = configRoot;
        psi.Environment["HOME"] = configRoot;
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is drained here; if one
        // pipe were left to fill up, the game would block on writing and not quit.
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not quit");
        return (p.ExitCode, stderr.Result);
    }

    private static void Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>A folder nothing can be written in: read-only permissions, or for root (whom permissions do not stop) the immutable flag.</summary>
internal static class ReadOnlyFolder
{
    /// <summary>
    /// Returns true only if a trial write really fails. If the write gets through, for instance
    /// because the file system does not take the immutable flag, the change is undone and the
    /// caller can skip.
    /// </summary>
    public static bool Make(string dir)
    {
        if (OperatingSystem.IsWindows()) return false;
        if (Environment.UserName == "root") Chattr("+i", dir);
        else File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(dir, ".probe"), "");
            File.Delete(Path.Combine(dir, ".probe"));
            Undo(dir);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    /// <summary>
    /// Has to use the same root or non-root way as Make. The immutable flag must go before root can
    /// write or delete in the folder.
    /// </summary>
    public static void Undo(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        if (Environment.UserName == "root") Chattr("-i", dir);
        else File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// A missing chattr or a failed call passes silently here, because the trial write in Make
    /// decides whether the lock worked.
    /// </summary>
    private static void Chattr(string flag, string dir)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", new[] { flag, dir }) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception) { }
    }
}
