/*
 * Plays the real game headless with seeded random input and reports how it held up. SoakBench
 * parses the options and prints the result; Soak.Run prepares a work folder, starts the game
 * through GameRunner and gathers evidence from three places: lines on the game's standard error,
 * the JSON report it leaves behind, and its resident memory sampled from outside. SoakResult
 * carries all that back and derives the memory figures. The save, script and report paths must be
 * ready before the process starts, and the results are read only after it has exited and its
 * output is drained.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Morvane.Bench;

/// <summary>
/// A long seeded monkey session of the real game, headless, across menus and levels: counts exceptions, errors and
/// stuck states, and follows resident memory minute by minute of play.
/// </summary>
public sealed partial class SoakBench : IBenchmark
{
    public string Name => "soak";
    public string Description => "[--minutes 60] [--seed 1] [--fresh]: seeded monkey play, headless; exceptions, errors, stuck states, memory";

    public void Run(string[] args)
    {
        int minutes = 60, seed = 1;
        bool fresh = false;
        for (int i = 0; i < args.Length; i++)
        {
            // A value option matches only when something follows it, so a trailing "--minutes"
            // falls through to the exception; ++i consumes the value so it isn't read as an option
            // itself.
            if (args[i] == "--minutes" && i + 1 < args.Length) minutes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--fresh") fresh = true;
            else throw new ArgumentException($"soak: unknown argument '{args[i]}'");
        }
        // Seed and process id in the folder name keep benchmarks running at the same time out of
        // each other's saves and reports.
        var work = Path.Combine(Path.GetTempPath(), "morvane-soak-" + seed + "-" + Environment.ProcessId);
        var r = Soak.Run(GameRunner.GameDll, minutes, seed, work, seededProgress: !fresh, Console.WriteLine);
        Console.WriteLine();
        Console.WriteLine($"played {minutes} min (seed {seed}) in {r.Wall.TotalMinutes:F1} min of wall time; exit code {r.ExitCode}");
        Console.WriteLine($"exceptions {r.Exceptions}, errors {r.Errors}, stuck states {r.Stuck}");
        Console.WriteLine($"levels played: {r.Levels}");
        Console.WriteLine($"windows seen: {r.Windows}");
        if (r.Memory.Count > 0)
        {
            Console.WriteLine($"resident memory: {r.RssAfterFirstMinute} MB after the first minute, {r.RssAtEnd} MB at the end, " +
                              $"{r.RssLowest}-{r.RssHighest} MB over the run (peak seen from outside {r.PeakRssOutside} MB)");
        }
        Console.WriteLine($"soak: {r.RssChangePercent:+0.0;-0.0;0.0} % RSS, {r.Exceptions + r.Errors + r.Stuck} faults");
    }
}

/// <summary>Runs the game as a process from the build output, as a test or a benchmark would.</summary>
public static class GameRunner
{
    /// <summary>
    /// Expects the game's build output beside the benchmark's own assembly.
    /// </summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Morvane.Game.dll");

    public static ProcessStartInfo StartInfo(string gameDll, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(gameDll)!,
        };
        // The dll must come first: dotnet takes it as the program to run and hands what follows to
        // the game. ArgumentList escapes each entry, so paths with spaces stay whole.
        psi.ArgumentList.Add(gameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}

/// <summary>
/// Errors and Exceptions come from the game's report and are -1 when it wrote none; ErrorLines
/// holds only a capped sample of the log. Memory keeps the order in which the samples arrived,
/// which the first and last figures below rely on.
/// </summary>
public sealed record SoakResult(
    int ExitCode, int Errors, int Exceptions, int Stuck, IReadOnlyList<(int Minute, long Mb)> Memory,
    string Levels, string Windows, TimeSpan Wall, long PeakRssOutside, IReadOnlyList<string> ErrorLines)
{
    public long RssAfterFirstMinute => Memory.Count > 0 ? Memory[0].Mb : 0;
    public long RssAtEnd => Memory.Count > 0 ? Memory[^1].Mb : 0;
    public long RssLowest => Memory.Count > 0 ? Memory.Min(m => m.Mb) : 0;
    public long RssHighest => Memory.Count > 0 ? Memory.Max(m => m.Mb) : 0;
    /// <summary>
    /// Growth from the first sample to the last: 200 MB then 230 MB gives 15.0. No samples, or a
    /// first sample of 0, gives 0 rather than a division by zero.
    /// </summary>
    public double RssChangePercent => RssAfterFirstMinute == 0 ? 0 : 100.0 * (RssAtEnd - RssAfterFirstMinute) / RssAfterFirstMinute;
}

public static partial class Soak
{
    /// <summary>
    /// Plays <paramref name="minutes"/> of monkey input with <paramref name="seed"/>; with
    /// <paramref name="seededProgress"/> the save opens every level and challenge first, so the monkey can reach them.
    /// </summary>
    public static SoakResult Run(string gameDll, int minutes, int seed, string work, bool seededProgress, Action<string>? progress = null)
    {
        Directory.CreateDirectory(work);
        var save = Path.Combine(work, "save");
        // A leftover save would carry progress into this run, and the same seed would then start
        // from a different state.
        if (Directory.Exists(save)) Directory.Delete(save, true);
        Directory.CreateDirectory(save);
        if (seededProgress) File.WriteAllText(Path.Combine(save, "preferences.json"), OpenProgress());
        var script = Path.Combine(work, "monkey.txt");
        // The script counts in seconds: 60 minutes with seed 1 becomes "monkey 3600 1". The
        // closing quit is what lets the wait below end.
        File.WriteAllText(script, $"# {minutes} minutes of seeded random play\nmonkey {minutes * 60} {seed}\nquit\n");
        var report = Path.Combine(work, "report.json");
        // With any old report gone, finding the file after the run proves that this run wrote it.
        File.Delete(report);

        var clock = Stopwatch.StartNew();
        using var p = Process.Start(GameRunner.StartInfo(gameDll, new[]
        {
            "--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--save-dir", save,
            "--input", script, "--report", report,
        }))!;
        var memory = new List<(int, long)>();
        var errors = new List<string>();
        string levels = "", windows = "";
        int stuck = 0;
        // Standard output is read and thrown away: left unread, its pipe could fill and block the
        // game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is not { } line) return;
            if (MinuteLine().Match(line) is { Success: true } m)
            {
                lock (memory) memory.Add((int.Parse(m.Groups[1].Value), long.Parse(m.Groups[2].Value)));
                // Drops whatever log prefix precedes the tag; the pattern has just matched it, so
                // the index is never -1.
                progress?.Invoke(line[(line.IndexOf("[Monkey]", StringComparison.Ordinal))..]);
            }
            else if (DoneLine().Match(line) is { Success: true } d)
            {
                stuck = int.Parse(d.Groups[1].Value);
                levels = d.Groups[2].Value;
                windows = d.Groups[3].Value;
            }
            // Tested apart from the patterns above, so it sees every line. Only the first 50 are
            // kept, which bounds memory when a run logs errors endlessly.
            if (line.Contains(" ERROR ", StringComparison.Ordinal))
                lock (errors) if (errors.Count < 50) errors.Add(line);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Sampled about once a second while the game lives, so a spike between two samples can be
        // missed.
        long peak = 0;
        while (!p.WaitForExit(1000)) peak = Math.Max(peak, ResidentMb(p.Id));
        // The timed overload can return before the last output lines are handled; this one also
        // waits for the handlers, so stuck, levels, windows and both lists are complete when read
        // below.
        p.WaitForExit();
        clock.Stop();

        // -1 tells "no report was written" apart from a report of zero errors.
        int reportErrors = -1, reportExceptions = -1;
        if (File.Exists(report))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            reportErrors = doc.RootElement.GetProperty("errors").GetInt32();
            reportExceptions = doc.RootElement.GetProperty("exceptions").GetInt32();
        }
        return new SoakResult(p.ExitCode, reportErrors, reportExceptions, stuck, memory, levels, windows, clock.Elapsed, peak, errors);
    }

    /// <summary>A save with every story level, challenge and level page open.</summary>
    public static string OpenProgress() =>
        """
        {
          "storage_data_IsFirstSession": "False",
          "storage_data_Language": "en",
          "storage_data_UnlockedLevelIndex": "11",
          "storage_data_UnlockedChallengeIndex": "6",
          "storage_data_NewChallenges": "6",
          "storage_data_Unlocks0": "True",
          "storage_data_Unlocks1": "True"
        }
        """;

    // Resident memory of a process in MB, from /proc (0 where there is none).
    private static long ResidentMb(int pid)
    {
        // The line reads like "VmRSS: 123456 kB": the second field divided by 1024 gives 120,
        // rounded down. The process may exit before or during the read; the resulting 0 leaves the
        // caller's maximum as it was.
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    /// <summary>
    /// Group 1 is the minute, group 2 the megabytes; the wording must match what the game logs, or
    /// Memory stays empty.
    /// </summary>
    [GeneratedRegex(@"\[Monkey\] (\d+) min played: working set (\d+) MB")]
    private static partial Regex MinuteLine();

    /// <summary>
    /// "Done: 2 stuck state(s); played levels 1, 2; windows A, B." yields "2", "1, 2" and "A, B";
    /// the final full stop is required and left out of the last group.
    /// </summary>
    [GeneratedRegex(@"\[Monkey\] Done: (\d+) stuck state\(s\); played levels (.*); windows (.*)\.$")]
    private static partial Regex DoneLine();
}
