using Morvane.Engine;
using Morvane.Engine.Hosting;
using Morvane.Engine.Input.Script;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>The game run headless inside the bench's own process, for the benches that probe its frames.</summary>
internal static class InProcessGame
{
    /// <summary>
    /// The game's options from <paramref name="args"/>, headless, with a fresh save folder and 3000 frames unless a
    /// script or a count is given, and the input script loaded; false (the reason printed) when the options are bad.
    /// </summary>
    public static bool Prepare(string[] args, string saveDirPrefix, out GameOptions options, out InputScript? script)
    {
        var gameArgs = new List<string>(args) { "--headless" };
        if (!gameArgs.Contains("--save-dir"))
        {
            gameArgs.Add("--save-dir");
            gameArgs.Add(Directory.CreateTempSubdirectory(saveDirPrefix).FullName);
        }
        if (!gameArgs.Contains("--frames") && !gameArgs.Contains("--input"))
        {
            gameArgs.Add("--frames");
            gameArgs.Add("3000");
        }
        options = GameOptions.Parse(gameArgs);
        script = null;
        if (options.Error is not null)
        {
            Console.WriteLine(options.Error);
            return false;
        }
        EngineLog.ConsoleLevel = LogSeverity.Warning;
        EngineLog.ResetCounters();
        if (options.InputScript is not null)
        {
            GameBoot.RegisterScriptSteps();
            script = InputScript.Load(options.InputScript);
        }
        return true;
    }

    /// <summary>A headless runtime and host, opened, with the game started on them; the caller runs the host.</summary>
    public static (Runtime Runtime, Host Host) Start(GameOptions options, InputScript? script)
    {
        var rt = new Runtime(new RuntimeOptions { Headless = true, RandomSeed = options.Seed ?? 1, Width = options.Width, Height = options.Height });
        var host = Host.Create(new HostOptions { Headless = true, Frames = options.Frames, InputScript = script });
        host.Open(rt);
        GameBoot.Start(rt, options);
        return (rt, host);
    }
}
