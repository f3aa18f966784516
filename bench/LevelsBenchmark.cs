using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>
/// Every story level and challenge played from a cold start, as a player would: the built game started as a
/// process, headless and in a window (under xvfb-run when there is no display), with the level's finishing
/// script (tests/scripts/finish-level-NN.txt, finish-challenge-NN.txt) where there is one, else a fixed look
/// around from the spawn point. From each run's report: the frames of play (p50, p95, p99, max), the managed
/// bytes allocated per frame, the level build, the longest frame behind the cover and the peak resident memory;
/// the headless run also gives the speed against real time. One line a level, the worst of each last.
/// </summary>
public sealed class LevelsBenchmark : IBenchmark
{
    public string Name => "levels";
    public string Description => "every level from a cold start, headless and windowed: frame p50/p95/p99/max, B/frame, build, RSS [--only level-05] [--headless|--window] [--no-scripts] [--game DLL]";

    /// <summary>Five minutes of frames at 60 a second: the longest any run may take.</summary>
    private const int MAX_FRAMES = 5 * 60 * 60;

    private sealed record Result(double P50, double P95, double P99, double Max, double Alloc, double BuildMs, double LoadMs,
        double RssMb, int Frames, double WallS, int Exit, double StartMs = 0, double LitMs = 0,
        double AllocMedian = 0, int AllocFrames = 0, int PlayFrames = 0)
    {
        /// <summary>Game time over the wall time of the whole run, start-up included.</summary>
        public double Speed => Frames / 60.0 / WallS;

        /// <summary>The same from the first frame of play on.</summary>
        public double PlaySpeed => Frames / 60.0 / Math.Max(1e-3, WallS - StartMs / 1000.0);
    }

    public void Run(string[] args)
    {
        string? only = BenchArgs.Text(args, "--only");
        bool headless = !args.Contains("--window");
        bool window = !args.Contains("--headless");
        bool scripts = !args.Contains("--no-scripts");
        var game = GameCommand(BenchArgs.Text(args, "--game"));
        if (window && !BenchArgs.HasDisplay && !HasXvfb())
        {
            Console.WriteLine("warning: no display and no xvfb-run: the windowed runs are left out.");
            window = false;
        }
        var work = Directory.CreateTempSubdirectory("morvane-levels").FullName;
        Console.WriteLine($"game: {string.Join(' ', game)}; {(window ? "windowed runs at 1280x720" + (BenchArgs.HasDisplay ? "" : " under xvfb-run") : "no windowed runs")}");
        Console.WriteLine($"{"level",-13} {"script",-7} {"headless p50/p95/p99/max ms",-28} {"x real",8}  {"window p50/p95/p99/max ms",-28} {"steady B h/w",-13} {"alloc frames h/w",-19} {"B/frame h/w",-12} {"build",7} {"load",7} {"RSS",7}");
        Console.WriteLine("  (x real: game time over wall time of the whole headless run / of its play; build: the level manager's Create; load: the longest frame behind the cover, start-up included)");
        Console.WriteLine("  (build, load and RSS from the windowed run; * from the headless one, whose levels are built without their light bake)");
        Console.WriteLine("  (steady B: the median frame of play's bytes; alloc frames: frames of play that allocated at all, of all frames of play; B/frame: the mean over the last half of play)");

        var worst = new Dictionary<string, (double value, string level)>();
        void Worst(string what, double value, string level)
        {
            if (!worst.TryGetValue(what, out var w) || value > w.value) worst[what] = (value, level);
        }

        foreach (var (kind, index) in LevelCatalog.All())
        {
            if (kind == LevelKind.Menu) continue;
            string stem = LevelCatalog.Stem(kind, index);
            if (only is not null && only != stem) continue;
            string? finish = scripts ? FinishingScript(kind, index) : null;
            string script = finish ?? LookAroundScript(work);
            var levelArgs = new[] { kind == LevelKind.Story ? "--level" : "--challenge", index.ToString() };

            Result? h = headless ? Play(game, work, stem + "-headless", levelArgs, script, true) : null;
            Result? w = window ? Play(game, work, stem + "-window", levelArgs, script, false) : null;
            if (h is null && w is null)
            {
                Console.WriteLine($"{stem,-13} no run gave a report");
                continue;
            }

            var line = new StringBuilder();
            line.Append($"{stem,-13} {(finish is null ? "look" : "finish"),-7} ");
            line.Append($"{Frames(h),-28} {(h is null ? "" : $"{h.Speed:0}/{h.PlaySpeed:0}"),8}  {Frames(w),-28} ");
            line.Append($"{(h is null ? "-" : h.AllocMedian.ToString("0"))}/{(w is null ? "-" : w.AllocMedian.ToString("0")),-11} ");
            line.Append($"{(h is null ? "-" : $"{h.AllocFrames}/{h.PlayFrames}")} {(w is null ? "-" : $"{w.AllocFrames}/{w.PlayFrames}"),-9} ");
            line.Append($"{(h is null ? "-" : h.Alloc.ToString("0"))}/{(w is null ? "-" : w.Alloc.ToString("0")),-10} ");
            var main = w ?? h!;
            line.Append($"{main.BuildMs,5:0}{(w is null ? "*" : " ")}ms {main.LoadMs,4:0} ms {main.RssMb,4:0} MB");
            if (h is { Exit: not 0 } || w is { Exit: not 0 }) line.Append($"  (exit {h?.Exit.ToString() ?? "-"}/{w?.Exit.ToString() ?? "-"})");
            Console.WriteLine(line);

            if (h is not null)
            {
                Worst("headless p99", h.P99, stem);
                Worst("headless max", h.Max, stem);
                Worst("headless steady B", h.AllocMedian, stem);
                Worst("headless B/frame", h.Alloc, stem);
                // The speed budget is for finishing scripts; a short look around is mostly start-up.
                if (finish is not null) Worst("headless 1/speed", 1.0 / h.Speed, stem);
            }
            if (w is not null)
            {
                Worst("window p50", w.P50, stem);
                Worst("window p95", w.P95, stem);
                Worst("window p99", w.P99, stem);
                Worst("window max", w.Max, stem);
                Worst("window steady B", w.AllocMedian, stem);
                Worst("window B/frame", w.Alloc, stem);
                Worst("RSS MB", w.RssMb, stem);
            }
            if (w is not null) Worst("build ms", main.BuildMs, stem);
            Worst("load ms", main.LoadMs, stem);
        }

        try { Directory.Delete(work, true); } catch (IOException) { }
        if (worst.Count == 0)
        {
            Console.WriteLine($"No level matched '{only}'.");
            return;
        }
        var summary = new StringBuilder("worst:");
        foreach (var (what, (value, level)) in worst)
        {
            if (what == "headless 1/speed") summary.Append($"  headless speed {1.0 / value:0}x ({level})");
            else summary.Append($"  {what} {value:0.00} ({level})");
        }
        Console.WriteLine(summary);
        var last = worst.TryGetValue("window p99", out var wp) ? wp : worst["headless p99"];
        Console.WriteLine($"levels: {last.value:0.00} ms p99 ({last.level})");
    }

    private static string Frames(Result? r) => r is null ? "-" : $"{r.P50:0.00}/{r.P95:0.00}/{r.P99:0.00}/{r.Max:0.0}";

    /// <summary>One cold run of the game; its report read back.</summary>
    private static Result? Play(List<string> game, string work, string name, string[] levelArgs, string script, bool headless)
    {
        var save = Path.Combine(work, name);
        Directory.CreateDirectory(save);
        var report = Path.Combine(save, "report.json");
        var command = new List<string>();
        if (!headless && !BenchArgs.HasDisplay) command.AddRange(new[] { "xvfb-run", "-a", "-s", BenchArgs.XVFB_SCREEN });
        command.AddRange(game);
        if (headless) command.Add("--headless");
        command.AddRange(levelArgs);
        // A script that goes wrong in real time (a route step waiting for a moving enemy) still ends, with its report.
        command.AddRange(new[] { "--input", script, "--report", report, "--save-dir", save, "--frames", MAX_FRAMES.ToString() });

        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(8)))
        {
            p.Kill(entireProcessTree: true);
            Console.WriteLine($"{name}: no exit within 8 minutes; killed.");
        }
        p.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        _ = stdout.Result;
        _ = stderr.Result;
        if (!File.Exists(report))
        {
            Console.WriteLine($"{name}: no report (exit {p.ExitCode}); stderr: {Tail(stderr.Result)}");
            return null;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        var frame = root.GetProperty("frameMs");
        double build = 0, lit = 0;
        // The level under test is the first one built for play (a finishing script goes on into the next).
        if (root.TryGetProperty("builds", out var builds))
            foreach (var b in builds.EnumerateArray())
                if (b.GetProperty("index").GetInt32() != 0 || b.GetProperty("type").GetString() != "Level")
                {
                    build = b.GetProperty("ms").GetDouble();
                    lit = b.TryGetProperty("litMs", out var l) ? l.GetDouble() : build;
                    break;
                }
        return new Result(frame.GetProperty("p50").GetDouble(), frame.GetProperty("p95").GetDouble(), frame.GetProperty("p99").GetDouble(),
            frame.GetProperty("max").GetDouble(), root.GetProperty("allocBytesPerFrame").GetDouble(), build,
            Number(root, "loadMs"), Number(root, "peakResidentMB"), root.GetProperty("frames").GetInt32(), wall, p.ExitCode,
            Number(root, "startMs"), lit, Number(root, "allocMedianBytes"), (int)Number(root, "allocFrames"), (int)Number(root, "playFrames"));
    }

    private static double Number(JsonElement root, string name) => root.TryGetProperty(name, out var v) ? v.GetDouble() : 0;

    private static string Tail(string s) => s.Length > 400 ? s[^400..] : s;

    private static string? FinishingScript(LevelKind kind, int index)
    {
        var dir = RepoFolder("tests/scripts");
        if (dir is null) return null;
        var name = kind == LevelKind.Story ? $"finish-level-{index:00}.txt" : $"finish-challenge-{index:00}.txt";
        var path = Path.Combine(dir, name);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The fixed path of a level without a finishing script: two slow turns on the spot, a look down and up.</summary>
    private static string LookAroundScript(string work)
    {
        var path = Path.Combine(work, "look-around.txt");
        if (File.Exists(path)) return path;
        var s = new StringBuilder("# The levels bench's look around from the spawn point.\nwait 1s\n");
        for (int i = 0; i < 360; i++) s.Append("move 12 0\n");
        for (int i = 0; i < 30; i++) s.Append("move 0 4\n");
        for (int i = 0; i < 360; i++) s.Append("move -12 0\n");
        for (int i = 0; i < 30; i++) s.Append("move 0 -4\n");
        s.Append("quit\n");
        File.WriteAllText(path, s.ToString());
        return path;
    }

    /// <summary>
    /// The game as built (its own output folder, as `dotnet run --project game` uses), else the bench's copy;
    /// --game DLL names another build (one kept aside to compare with).
    /// </summary>
    private static List<string> GameCommand(string? dllPath)
    {
        if (dllPath is not null) return new List<string> { "dotnet", Path.GetFullPath(dllPath) };
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        var gameBin = RepoFolder(Path.Combine("game", "bin", config, "net10.0"));
        var dll = gameBin is not null && File.Exists(Path.Combine(gameBin, "Morvane.Game.dll"))
            ? Path.Combine(gameBin, "Morvane.Game.dll")
            : Path.Combine(AppContext.BaseDirectory, "Morvane.Game.dll");
        return new List<string> { "dotnet", dll };
    }

    /// <summary>A folder of the repository the bench was built from (found upwards from the bench's output).</summary>
    private static string? RepoFolder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Morvane.slnx"))) continue;
            var path = Path.Combine(dir.FullName, relative);
            return Directory.Exists(path) ? path : null;
        }
        return null;
    }

    private static bool HasXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) return true;
        return false;
    }
}
