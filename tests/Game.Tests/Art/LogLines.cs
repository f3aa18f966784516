/*
 * Listens to the static engine log from construction until Dispose, so an instance belongs in a
 * using statement or it would go on collecting.
 */
using Morvane.Engine;

namespace Morvane.Game.Tests.Art;

/// <summary>Collects the engine log's warning and error lines while it is alive.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly List<(LogSeverity severity, string text)> _lines = new();

    public LogLines() => EngineLog.LineWritten += OnLine;

    /// <summary>
    /// A lazy query: each enumeration reads the lines collected by then.
    /// </summary>
    public IEnumerable<string> Errors => _lines.Where(l => l.severity == LogSeverity.Error).Select(l => l.text);
    public IEnumerable<string> Problems => _lines.Where(l => l.severity != LogSeverity.Info).Select(l => l.text);

    private void OnLine(LogSeverity severity, string text)
    {
        lock (_lines) _lines.Add((severity, text));
    }

    public void Dispose() => EngineLog.LineWritten -= OnLine;
}
