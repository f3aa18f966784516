/*
 * Runs one program in two roles: a harness that starts and kills child processes, and a child that
 * saves step after step into one directory. Both derive step k's changes from the same
 * deterministic plan, so the harness can rebuild the expected file content without asking the
 * child. The child reports "ready", "begin" and "done" lines on standard output. From these the
 * harness works out which step must be on disk and which one was in flight, then compares the file
 * with those two states. The last confirmed step carries over from one kill to the next, because
 * every child resumes from the file its predecessor left.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>
/// Kills a process that keeps changing progress and settings through the game's save store, over and over, and
/// checks after every kill that preferences.json parses and holds exactly the state before the last write or the
/// state after it.
/// </summary>
public sealed class SaveKillBench : IBenchmark
{
    /// <summary>
    /// ChildStart passes this same text as the child's first argument, so the two must change
    /// together.
    /// </summary>
    public string Name => "savekill";
    public string Description => "[--kills 1000] [--seed 1]: SIGKILL a process saving progress at random moments; count corrupt or missing saves";

    public void Run(string[] args)
    {
        // The child role is the same command started again by ChildStart. Environment.Exit hands
        // the child's result code to the harness and keeps the child from falling through into a
        // harness run of its own.
        if (args.Length >= 2 && args[0] == "--child")
        {
            int steps = args.Length >= 4 && args[2] == "--steps" ? int.Parse(args[3], CultureInfo.InvariantCulture) : int.MaxValue;
            Environment.Exit(SaveKill.Child(args[1], steps));
        }
        int kills = 1000, seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--kills" && i + 1 < args.Length) kills = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else throw new ArgumentException($"savekill: unknown argument '{args[i]}'");
        }
        // The process id keeps two benches running at once out of each other's directory, which
        // matters because the harness deletes it at the start.
        var dir = Path.Combine(Path.GetTempPath(), "morvane-savekill-" + Environment.ProcessId);
        var clock = Stopwatch.StartNew();
        var r = SaveKill.Run(kills, seed, dir, Console.WriteLine);
        Console.WriteLine();
        Console.WriteLine($"{r.Kills} kills in {clock.Elapsed.TotalMinutes:F1} min; {r.StepsCommitted} saves committed between them");
        Console.WriteLine($"kills during a save: {r.KilledMidWrite} (found the old state {r.FoundOld}, the new state {r.FoundNew}); during start-up: {r.KilledBeforeReady}");
        Console.WriteLine($"unfinished temporary files left by a kill and cleaned at the next start: {r.TempFilesCleaned}");
        Console.WriteLine($"corrupt {r.Corrupt}, missing {r.Missing}, a mix or a wrong state {r.WrongState}, files set aside {r.SetAside}");
        foreach (var f in r.Failures.Take(10)) Console.WriteLine("  " + f);
        Console.WriteLine($"savekill: {r.Corrupt + r.Missing + r.WrongState} corrupt or missing files over {r.Kills} kills");
    }
}

/// <summary>
/// KilledMidWrite counts only kills whose file existed and parsed, so what remains after FoundOld
/// and FoundNew are mid-write kills with a wrong state. WrongState also counts a child resuming at
/// an unexpected step, so one kill can add two. StepsCommitted is the number of the last confirmed
/// step, not a sum. Failures can also hold problems of the last clean start that no counter shows.
/// </summary>
public sealed record SaveKillResult(
    int Kills, int Corrupt, int Missing, int WrongState, int SetAside, int KilledMidWrite, int FoundOld, int FoundNew,
    int KilledBeforeReady, int TempFilesCleaned, long StepsCommitted, IReadOnlyList<string> Failures);

public static class SaveKill
{
    /// <summary>
    /// Stored in the same file as the settings, so the file itself tells the child where to resume
    /// and the harness which step it claims to hold.
    /// </summary>
    public const string STEP_KEY = "bench_step";

    /// <summary>The write the child makes at step <paramref name="k"/> (k ≥ 1): each key with the text it must hold after.</summary>
    public static (string Kind, List<(string Key, string Value)> Changes) Plan(int k)
    {
        // The seed depends on k alone, so child and harness get equal changes in separate
        // processes. Adding, removing or reordering a draw below is fine only because both sides
        // run this same method.
        var rng = new Random(k * 7919 + 17);
        var changes = new List<(string, string)>();
        string P(string key) => SavesData.PREFIX + key;
        string kind;
        switch (rng.Next(6))
        {
            case 0:
                kind = "look";
                // Gives 0 to 1 inclusive in thousandths; a draw of 250 becomes 0.25.
                changes.Add((P(SavesData.Keys.LOOK), StorageSystem.FloatText(rng.Next(1001) / 1000f)));
                break;
            case 1:
                kind = "music";
                changes.Add((P(SavesData.Keys.MUSIC), StorageSystem.BoolText(rng.Next(2) == 0)));
                break;
            case 2:
                kind = "sounds";
                changes.Add((P(SavesData.Keys.SOUNDS), StorageSystem.BoolText(rng.Next(2) == 0)));
                break;
            case 3:
                kind = "language";
                changes.Add((P(SavesData.Keys.LANGUAGE), rng.Next(2) == 0 ? "ru" : "en"));
                break;
            case 4:
            {
                kind = "coin";
                int level = 1 + rng.Next(10), coin = 1 + rng.Next(3);
                // A coin step only turns a slot on; the batch case can turn it off again, so a
                // later coin step may or may not change anything.
                changes.Add((P(SavesData.Keys.COINS + StorageSystem.CoinSlot(level, coin).ToString(CultureInfo.InvariantCulture)), "True"));
                break;
            }
            default:
                // Several keys in one write, as a reset does: the file must never show part of it.
                kind = "batch";
                for (int i = 0; i < 12; i++)
                    changes.Add((P(SavesData.Keys.COINS + rng.Next(Pages.SAVE_COINS_COUNT).ToString(CultureInfo.InvariantCulture)), StorageSystem.BoolText(rng.Next(2) == 0)));
                changes.Add((P(SavesData.Keys.UNLOCKED_LEVEL_INDEX), (1 + rng.Next(11)).ToString(CultureInfo.InvariantCulture)));
                changes.Add((P(SavesData.Keys.UNLOCKS + "1"), StorageSystem.BoolText(rng.Next(2) == 0)));
                break;
        }
        // The step number makes each state differ from the one before it even when the setting
        // keeps its value; without it the old and new files could be identical. It goes last
        // because the child takes the setting from the first entry.
        changes.Add((STEP_KEY, k.ToString(CultureInfo.InvariantCulture)));
        // A key written twice in one step ends with its last text.
        var unique = new List<(string, string)>();
        // Keeps an entry only if no later one has its key. Slots drawn as 4 True, 9 True, 4 False
        // leave 9 True, 4 False, which matches what applying them in order would store. Without
        // this, the child's read-back of 4 True would fail.
        for (int i = 0; i < changes.Count; i++)
        {
            bool later = false;
            for (int j = i + 1; j < changes.Count; j++) later |= changes[j].Item1 == changes[i].Item1;
            if (!later) unique.Add(changes[i]);
        }
        return (kind, unique);
    }

    // --- The process that is killed --------------------------------------------------------------------------

    /// <summary>Opens the store in <paramref name="dir"/>, resumes at its step and saves step after step until killed.</summary>
    public static int Child(string dir, int maxSteps)
    {
        EngineLog.WriteToConsole = false;
        using var rt = new Runtime(new RuntimeOptions { Headless = true });
        // Set before the store is created, because the child writes the step number and reads
        // results back through this same instance.
        Preferences.Current = Preferences.Open(dir);
        StorageSystem.FirstRunLanguageOverride = "en";
        var store = new SceneObject("[StorageSystem]").AddComponent<StorageSystem>();
        store.Initialize(null);
        var prefs = Preferences.Current;
        // With no step stored yet this gives 0, so the first step made is 1.
        int step = int.Parse(prefs.GetString(STEP_KEY, "0"), CultureInfo.InvariantCulture);
        var output = Console.Out;
        output.WriteLine($"ready {step}");
        output.Flush();
        for (int n = 0; n < maxSteps; n++)
        {
            step++;
            var (kind, changes) = Plan(step);
            // Must reach the harness before anything is written. If it came later, a kill could
            // leave the new state on disk while the harness still knew only the old one, and a
            // good file would count as wrong.
            output.WriteLine($"begin {step}");
            output.Flush();
            // The step number rides in the same write as the change, through the game's own setters where one exists.
            prefs.SetString(STEP_KEY, step.ToString(CultureInfo.InvariantCulture));
            var (key, value) = changes[0];
            switch (kind)
            {
                case "look": store.SetLook(float.Parse(value, CultureInfo.InvariantCulture)); break;
                case "music": store.SetMusic(value == "True"); break;
                case "sounds": store.SetSounds(value == "True"); break;
                case "language": store.SetLanguage(value); break;
                case "coin":
                {
                    // Turns the slot back into the level and coin that AddCoin takes: slot 7 gives
                    // level 3, coin 2.
                    int slot = int.Parse(key[(SavesData.PREFIX + SavesData.Keys.COINS).Length..], CultureInfo.InvariantCulture);
                    store.AddCoin(slot / 3 + 1, slot % 3 + 1);
                    // A coin already taken changes nothing but the step.
                    prefs.Flush();
                    break;
                }
                default:
                    foreach (var (k, v) in changes) prefs.SetString(k, v);
                    if (!prefs.Flush()) return 4;
                    break;
            }
            // Confirms that the setters stored exactly the texts the plan predicts. A difference
            // in formatting would otherwise show up in the harness as a damaged file; here it ends
            // the child with code 3 and a "plan" line, on which the harness throws.
            foreach (var (k, v) in changes)
            {
                if (prefs.GetString(k, "<missing>") == v) continue;
                output.WriteLine($"plan {step}: {k} holds '{prefs.GetString(k, "<missing>")}', not '{v}'");
                output.Flush();
                return 3;
            }
            // "done" promises that the step is on disk, so a change still pending ends the child
            // with code 4 instead.
            if (prefs.IsDirty) return 4;
            output.WriteLine($"done {step}");
            output.Flush();
        }
        // With zero steps the loop is skipped, which makes a plain open, initialise and exit; the
        // harness uses that for its first and last starts.
        return 0;
    }

    // --- The harness ---------------------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="kills"/> kills of the child in <paramref name="dir"/> (emptied first).</summary>
    public static SaveKillResult Run(int kills, int seed, string dir, Action<string>? progress = null)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, Preferences.FILE_NAME);
        var rng = new Random(seed);
        var failures = new List<string>();
        int corrupt = 0, missing = 0, wrong = 0, midWrite = 0, foundOld = 0, foundNew = 0, beforeReady = 0, temps = 0;
        long committed = 0;

        // The first start writes every default; that file is step 0.
        var (code, _) = RunChild(dir, steps: 0);
        if (code != 0) throw new InvalidOperationException($"the saving process failed to start (exit {code})");
        // Expected file content by step number. Later states are built by laying each step's plan
        // over the state before it, so this real file is the base for all of them.
        var states = new Dictionary<int, Dictionary<string, string>> { [0] = ReadStrict(file)! };
        // The last step known to be on disk, either reported as done or found in the file after a
        // kill.
        int acked = 0;
        long startupMs = 0;

        for (int kill = 1; kill <= kills; kill++)
        {
            var lines = new BlockingCollection<string>();
            using var p = Process.Start(ChildStart(dir, int.MaxValue))!;
            // Lines arrive on another thread, hence the blocking collection. A null marks the end
            // of the stream.
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
            p.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            // Most kills land while saves run; some during start-up, before the store has even opened.
            bool early = rng.NextDouble() < 0.1 && startupMs > 0;
            int delay = early ? rng.Next((int)startupMs) : rng.Next(1, 120);
            int readyStep = -1;
            if (!early)
            {
                // The 5000 ms limit applies to each wait for a line, not to the whole start-up.
                while (readyStep < 0 && lines.TryTake(out var l, 5000))
                    if (l.StartsWith("ready ", StringComparison.Ordinal)) readyStep = int.Parse(l[6..], CultureInfo.InvariantCulture);
                if (readyStep < 0) throw new InvalidOperationException("the saving process never became ready");
                // A running average that gives the newest start an eighth of the weight: 200
                // followed by 280 becomes 210.
                startupMs = startupMs == 0 ? clock.ElapsedMilliseconds : (startupMs * 7 + clock.ElapsedMilliseconds) / 8;
                clock.Restart();
            }
            while (clock.ElapsedMilliseconds < delay) Thread.SpinWait(200);
            // The child may have ended by itself, for example after a "plan" line; its output must
            // still be read below.
            try { p.Kill(); } catch (InvalidOperationException) { }
            // Without a timeout this also waits for the redirected output to reach its end. Only
            // then may the collection be closed, since adding a line after CompleteAdding throws.
            p.WaitForExit();
            lines.CompleteAdding();

            int begun = -1, done = -1;
            foreach (var l in lines)
            {
                if (l.StartsWith("ready ", StringComparison.Ordinal)) readyStep = int.Parse(l[6..], CultureInfo.InvariantCulture);
                else if (l.StartsWith("begin ", StringComparison.Ordinal)) begun = int.Parse(l[6..], CultureInfo.InvariantCulture);
                else if (l.StartsWith("done ", StringComparison.Ordinal)) done = int.Parse(l[5..], CultureInfo.InvariantCulture);
                else if (l.StartsWith("plan ", StringComparison.Ordinal)) throw new InvalidOperationException(l);
            }
            // Without a "ready" line there is no resume step to compare, but the file is still
            // checked below.
            if (readyStep < 0) beforeReady++;
            else if (readyStep != acked)
            {
                wrong++;
                failures.Add($"kill {kill}: the process resumed at step {readyStep}, but step {acked} was the last found on disk");
            }
            if (done > acked) acked = done;
            // With begin 8 and done 7, step 7 must be on disk and 8 is in flight, so either state
            // is accepted. With done 8 as well nothing is in flight, and only state 8 will do.
            int inFlight = begun > acked ? begun : -1;
            // Fills in the steps this child went through. A step left over from an earlier kill is
            // not rebuilt, because its plan gives the same result when the next child repeats it.
            for (int s = Math.Max(1, states.Keys.Max() + 1); s <= Math.Max(acked, inFlight); s++)
            {
                var next = new Dictionary<string, string>(states[s - 1], StringComparer.Ordinal);
                foreach (var (k, v) in Plan(s).Changes) next[k] = v;
                states[s] = next;
            }

            // Counted before the file checks, so a leftover is noted even when the main file is
            // missing or unreadable.
            if (File.Exists(file + Preferences.TEMP_SUFFIX)) temps++;
            if (!File.Exists(file))
            {
                missing++;
                failures.Add($"kill {kill}: no {Preferences.FILE_NAME}");
                continue;
            }
            var found = ReadStrict(file);
            if (found is null)
            {
                corrupt++;
                failures.Add($"kill {kill}: {Preferences.FILE_NAME} does not parse as an object of texts");
                continue;
            }
            if (inFlight > 0) midWrite++;
            if (Same(found, states[acked]))
            {
                if (inFlight > 0) foundOld++;
            }
            else if (inFlight > 0 && Same(found, states[inFlight]))
            {
                foundNew++;
                // The save completed although "done" was not received, so the next child is
                // expected to resume from this step.
                acked = inFlight;
            }
            else
            {
                wrong++;
                failures.Add($"kill {kill}: the file holds neither step {acked}{(inFlight > 0 ? $" nor step {inFlight}" : "")} (it says step {found.GetValueOrDefault(STEP_KEY, "?")})");
                // Follows the step the file claims, if its state is still held, so that one wrong
                // file does not make the next resume count as wrong too.
                if (int.TryParse(found.GetValueOrDefault(STEP_KEY, ""), out var s) && states.ContainsKey(s)) acked = s;
            }
            committed = acked;
            // Keeps the memory needed small over a long run; the state of the confirmed step has
            // to stay, since both the comparison and the next states start from it.
            foreach (var old in states.Keys.Where(k => k < acked - 1).ToList()) states.Remove(old);
            if (kill % 100 == 0) progress?.Invoke($"{kill} kills: {corrupt} corrupt, {missing} missing, {wrong} wrong; at step {acked}");
        }

        // One clean start after the last kill: the unfinished temporary file is gone and nothing was set aside.
        var (finalCode, _) = RunChild(dir, steps: 0);
        if (finalCode != 0) failures.Add($"the last clean start failed (exit {finalCode})");
        if (File.Exists(file + Preferences.TEMP_SUFFIX)) failures.Add("an unfinished temporary file survived a clean start");
        // The directory was emptied at the start, so whatever is found here was set aside during
        // this run.
        int aside = Directory.GetFileSystemEntries(dir, Preferences.FILE_NAME + Preferences.CORRUPT_SUFFIX + "*").Length;
        return new SaveKillResult(kills, corrupt, missing, wrong, aside, midWrite, foundOld, foundNew, beforeReady, temps, committed, failures);
    }

    private static ProcessStartInfo ChildStart(string dir, int steps)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child is this same assembly, started through the dotnet host. ArgumentList does the
        // quoting, so a directory with spaces arrives as one argument.
        psi.ArgumentList.Add(typeof(SaveKill).Assembly.Location);
        foreach (var a in new[] { "savekill", "--child", dir, "--steps", steps.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        return psi;
    }

    private static (int Code, string Output) RunChild(string dir, int steps)
    {
        using var p = Process.Start(ChildStart(dir, steps))!;
        // Read to the end before waiting, since a child blocked on a full output pipe would not
        // exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>The file as a map of texts, or null when it is not exactly a JSON object of texts.</summary>
    public static Dictionary<string, string>? ReadStrict(string path)
    {
        // An empty or cut-off file fails to parse and gives null, and so does a missing one, which
        // is why the harness tests for existence first. A repeated key also gives null, while an
        // empty object gives an empty map.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String || !map.TryAdd(p.Name, p.Value.GetString()!)) return null;
            }
            return map;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        // With equal counts, finding each pair of one map in the other is enough; extra or lost
        // keys cannot slip through.
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || w != v) return false;
        return true;
    }
}
