/*
 * Starts the game process from its command line and turns the way it ends into an exit code. Main
 * parses the arguments, answers a bad option or a help request itself, and passes everything else
 * to Run. Run loads the input script and checks the options before it creates the runtime and
 * host, then opens the host, starts the game and stays in the host's loop until it ends. Reports
 * are written before the host closes, and the log file is closed last.
 */
using Morvane.Engine;
using Morvane.Engine.Hosting;
using Morvane.Engine.Input;
using Morvane.Engine.Input.Script;

namespace Morvane.Game;

public static class Program
{
    public const string TITLE = "Noob: Escape";

    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args);
        // An error wins over a help request when both are present.
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"{options.Error} Run with --help to see the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.HELP);
            return 0;
        }
        // A headless game process shows no art: its sprites are sized, not drawn. Only when this is the process
        // itself: a test calling in shares the process's atlases with tests that look at the pixels.
        if (options.Headless && System.Reflection.Assembly.GetEntryAssembly() == typeof(Program).Assembly) ArtDrawing.SizesOnly = true;
        return Run(options);
    }

    /// <summary>
    /// Returns 2 for a rejected script or option, 1 when the host cannot open, and otherwise the
    /// code worked out at the end.
    /// </summary>
    public static int Run(GameOptions options)
    {
        // The counters are static, so errors from an earlier run in the same process would
        // otherwise make this one return a failure.
        EngineLog.ResetCounters();
        InputScript? script = null;
        if (options.InputScript is not null)
        {
            GameBoot.RegisterScriptSteps();
            try { script = InputScript.Load(options.InputScript); }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }
        if (OptionChecks.Check(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        var runtime = new Runtime(new RuntimeOptions
        {
            Headless = options.Headless,
            RandomSeed = options.Seed ?? Environment.TickCount,
            Width = options.Width,
            Height = options.Height
        });
        var host = Host.Create(new HostOptions
        {
            Headless = options.Headless,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Title = TITLE,
            InputScript = script
        });
        host.Stats.IsLoading = new RunReport.CoverWatch().IsLoading;
        // Set before the early work and the game start below, so both run with these flags in
        // place.
        LevelBuilder.SkipLightBake = options.Headless;
        LevelBuilder.SkipDrawing = options.Headless;
        GameBoot.StartEarlyWork(options);
        try
        {
            host.Open(runtime);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Cannot start: {e.Message}");
            // The host did not open, so the runtime is disposed directly instead of through the
            // host's Close.
            runtime.Dispose();
            return 1;
        }

        try
        {
            GameBoot.Start(runtime, options);
            DebugSession.UseFrameStats(runtime, host.Stats);
            LevelMapWriter.Write(options);
            host.Run(runtime);
        }
        catch (Exception e)
        {
            // Does not return: the report, the statistics and the closing steps still run after a
            // crash.
            EngineLog.Exception(e, "The game stopped on an unexpected error");
        }

        if (options.ReportPath is not null) RunReport.Write(options.ReportPath, runtime, host.Stats);
        if (options.Stats) Console.WriteLine(host.Stats.Summary());
        // Both values are taken before Close is handed the runtime.
        int exceptions = runtime.ExceptionCount;
        int exitCode = runtime.ExitCode;
        try { host.Close(runtime); }
        catch (Exception e) { EngineLog.Exception(e, "Closing"); }
        // A run inside another process (tests) leaves the levels built after it whole.
        LevelBuilder.SkipDrawing = false;
        if (Morvane.Engine.Platform.Preferences.Current.IsDirty)
            EngineLog.Warning($"[Preferences] Some changes could not be saved to '{Morvane.Engine.Platform.Preferences.Current.FilePath}' before closing: {Morvane.Engine.Platform.Preferences.Current.SaveProblem ?? "the file could not be read at start"}.");
        EngineLog.Info($"Exit: {EngineLog.ErrorCount} error(s), {exceptions} exception(s).");
        EngineLog.CloseFile();
        // A run with errors never reports success: code 0 becomes 1, while 3 stays 3.
        if (EngineLog.ErrorCount > 0 || exceptions > 0) return Math.Max(1, exitCode);
        return exitCode;
    }
}
