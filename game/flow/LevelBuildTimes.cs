using System.Diagnostics;
using System.Text.Json;

namespace Morvane.Game;

/// <summary>How long each level build of the run took (the level manager's Create), for the report's "builds".</summary>
public static class LevelBuildTimes
{
    private static readonly List<(int index, GameplayType type, double ms)> _builds = new();

    public static void Record(int levelIndex, GameplayType type, long startTimestamp)
        => _builds.Add((levelIndex, type, Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds));

    public static void Register()
    {
        _builds.Clear();
        RunReport.AddSection("builds", Write);
    }

    private static void Write(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        foreach (var (index, type, ms) in _builds)
        {
            w.WriteStartObject();
            w.WriteNumber("index", index);
            w.WriteString("type", type.ToString());
            w.WriteNumber("ms", Math.Round(ms, 2));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
