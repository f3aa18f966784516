/*
 * Subscribes to the engine log on construction, mutes its console output and collects each line
 * with its severity, until Dispose unsubscribes and puts the earlier console setting back.
 */
using Morvane.Engine;

namespace Morvane.Framework.Tests;

/// <summary>Records the engine log lines written while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose can remove the very delegate that was added.
    /// </summary>
    private readonly Action<LogSeverity, string> _handler;
    private readonly bool _console;

    public LogCapture()
    {
        _console = EngineLog.WriteToConsole;
        EngineLog.WriteToConsole = false;
        _handler = (severity, text) => { lock (Lines) Lines.Add((severity, text)); };
        EngineLog.LineWritten += _handler;
    }

    public List<(LogSeverity Severity, string Text)> Lines { get; } = new();

    public int Count(LogSeverity severity) => Lines.Count(l => l.Severity == severity);

    public void Dispose()
    {
        EngineLog.LineWritten -= _handler;
        EngineLog.WriteToConsole = _console;
    }
}
