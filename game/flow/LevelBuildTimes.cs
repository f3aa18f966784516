using System.Diagnostics;
using System.Text.Json;

namespace Morvane.Game;

/// <summary>
/// How long each level build of the run took, for the report's "builds": "ms" is the level manager's Create (the
/// frame behind the cover), "litMs" until its light bake was on it too (the bake may finish on workers a little
/// later, while the cover waits), "phases" where the time of the Create went.
/// </summary>
public static class LevelBuildTimes
{
    private sealed class Entry
    {
        public int Index;
        public GameplayType Type;
        public long Started;
        public double Ms;
        public double LitMs = -1;
        public readonly List<(string name, double ms)> Phases = new();
    }

    // The phases of the build under way, each the time since the previous mark (or its start).
    private static readonly List<(string name, double ms)> _phases = new();
    private static long _mark;

    /// <summary>A build starts: the phases are counted from here.</summary>
    public static void Begin(long startTimestamp)
    {
        _phases.Clear();
        _mark = startTimestamp;
    }

    /// <summary>
    /// The phase <paramref name="name"/> of the build under way ended now (repeated names add up). A template built
    /// inside it marks its own steps ("template.geometry", ...); built ahead (a --level run's start-up) they are dropped
    /// at the next <see cref="Begin"/>; the builder's log line has them too.
    /// </summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
        for (int i = 0; i < _phases.Count; i++)
            if (_phases[i].name == name)
            {
                _phases[i] = (name, _phases[i].ms + ms);
                return;
            }
        _phases.Add((name, ms));
    }

    private static readonly List<Entry> _builds = new();

    public static void Record(int levelIndex, GameplayType type, long startTimestamp)
    {
        double ms = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
        var entry = _builds.Count > 0 && _builds[^1].Started == startTimestamp ? _builds[^1] : null;
        if (entry is null)
        {
            entry = new Entry { Started = startTimestamp };
            _builds.Add(entry);
        }
        entry.Index = levelIndex;
        entry.Type = type;
        entry.Ms = ms;
        entry.Phases.Clear();
        entry.Phases.AddRange(_phases);
        _phases.Clear();
        if (entry.LitMs < 0 && !_litPending) entry.LitMs = ms;
    }

    private static bool _litPending;

    /// <summary>The build under way waits for its light bake (called while it is being built).</summary>
    public static void LitLater() => _litPending = true;

    /// <summary>The light bake of the last build is on the level.</summary>
    public static void Lit()
    {
        _litPending = false;
        if (_builds.Count > 0 && _builds[^1].LitMs < 0) _builds[^1].LitMs = Stopwatch.GetElapsedTime(_builds[^1].Started).TotalMilliseconds;
    }

    public static void Register()
    {
        _builds.Clear();
        _litPending = false;
        RunReport.AddSection("builds", Write);
    }

    private static void Write(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        foreach (var b in _builds)
        {
            w.WriteStartObject();
            w.WriteNumber("index", b.Index);
            w.WriteString("type", b.Type.ToString());
            w.WriteNumber("ms", Math.Round(b.Ms, 2));
            if (b.LitMs >= 0) w.WriteNumber("litMs", Math.Round(b.LitMs, 2));
            if (b.Phases.Count > 0)
            {
                w.WriteStartObject("phases");
                foreach (var (name, phaseMs) in b.Phases) w.WriteNumber(name, Math.Round(phaseMs, 2));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
