using System.Diagnostics;

namespace Morvane.Bench;

/// <summary>Options of the benchmarks' command lines, and the display the windowed ones need.</summary>
public static class BenchArgs
{
    public static int Int(string[] args, string name, int fallback) => IntOrNull(args, name) ?? fallback;

    public static int? IntOrNull(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : null;
    }

    public static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public const string XVFB_SCREEN = "-screen 0 1280x720x24";

    public static bool HasDisplay => !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// A windowed benchmark without a display runs itself again under a virtual one (xvfb-run) and reports true:
    /// the caller then has nothing more to do.
    /// </summary>
    public static bool NeedsDisplay(string bench, string[] args)
    {
        if (HasDisplay) return false;
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add(XVFB_SCREEN);
        foreach (var a in SelfCommand()) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(bench);
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            Environment.ExitCode = p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"{bench} needs a display, and xvfb-run could not be started: {e.Message}");
            Environment.ExitCode = 1;
        }
        return true;
    }

    /// <summary>How to start this very program again: the app host, or the runtime and the assembly.</summary>
    public static List<string> SelfCommand()
    {
        var exe = Environment.ProcessPath!;
        var list = new List<string> { exe };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") list.Add(typeof(BenchArgs).Assembly.Location);
        return list;
    }
}
