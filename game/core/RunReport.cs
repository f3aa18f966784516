using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.Hosting;

namespace Morvane.Game;

/// <summary>The end state of a run as JSON (--report), for scenario checks.</summary>
public static class RunReport
{
    /// <summary>Sections added by game systems as they exist: name → writer.</summary>
    private static readonly List<(string name, Action<Utf8JsonWriter> write)> _sections = new();

    public static void AddSection(string name, Action<Utf8JsonWriter> write)
    {
        _sections.RemoveAll(s => s.name == name);
        _sections.Add((name, write));
    }

    public static void ClearSections() => _sections.Clear();

    public static string Build(Runtime rt, FrameStats stats)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", stats.Frames);
            w.WriteNumber("errors", EngineLog.ErrorCount);
            w.WriteNumber("exceptions", rt.ExceptionCount);
            w.WriteNumber("scene", rt.Scenes.ActiveScene.BuildIndex);
            foreach (var (name, write) in _sections)
            {
                w.WritePropertyName(name);
                try { write(w); }
                catch (Exception e)
                {
                    EngineLog.Exception(e, $"Report section '{name}'");
                    w.WriteNullValue();
                }
            }
            w.WriteStartObject("frameMs");
            w.WriteNumber("p50", Math.Round(stats.Percentile(50), 3));
            w.WriteNumber("p95", Math.Round(stats.Percentile(95), 3));
            w.WriteNumber("p99", Math.Round(stats.Percentile(99), 3));
            w.WriteNumber("max", Math.Round(stats.Max, 3));
            w.WriteEndObject();
            w.WriteNumber("loadMs", Math.Round(stats.LoadMaxMs, 3));
            w.WriteNumber("startMs", Math.Round(stats.FirstPlayFrameMs, 1));
            w.WriteNumber("allocBytesPerFrame", Math.Round(stats.AllocBytesPerFrame, 1));
            w.WriteNumber("allocMedianBytes", stats.MedianAllocBytes);
            w.WriteNumber("allocFrames", stats.AllocatingPlayFrames);
            w.WriteNumber("playFrames", stats.PlayFrames);
            w.WriteNumber("peakResidentMB", Math.Round(PeakResidentBytes() / (1024.0 * 1024.0), 1));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The frame statistics' question "is this frame behind the cover?" for one run: start-up until the transition
    /// cover first lifts, and every frame while it is on screen. The frames of play (frameMs) are the others, and
    /// the level builds behind the cover are loadMs.
    /// </summary>
    public sealed class CoverWatch
    {
        private bool _seen;
        private bool _lifted;

        public bool IsLoading()
        {
            if (TransitionWindow.IsShown)
            {
                _seen = true;
                return true;
            }
            if (_seen) _lifted = true;
            return !_lifted;
        }
    }

    /// <summary>The most memory the process has had resident so far.</summary>
    private static long PeakResidentBytes()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return self.PeakWorkingSet64;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or NotSupportedException)
        {
            return Environment.WorkingSet;
        }
    }

    public static void Write(string path, Runtime rt, FrameStats stats)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, Build(rt, stats));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error($"Could not write the report '{path}': {e.Message}");
        }
    }
}
