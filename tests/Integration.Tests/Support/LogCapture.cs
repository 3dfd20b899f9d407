/*
 * Gathers log lines from construction until Dispose removes the handler; reads and writes share
 * one lock.
 */
using Platform.Logging;

namespace Tests.Integration;

/// <summary>Collects every log line written while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Line)> _lines = [];

    public LogCapture() => Log.LineWritten += OnLine;

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            // Returns a copy, so a caller can enumerate it while lines are still being added.
            lock (_gate)
                return [.. _lines];
        }
    }

    public IEnumerable<string> Problems => Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Line);

    private void OnLine(LogLevel level, string line)
    {
        lock (_gate)
            _lines.Add((level, line));
    }

    public void Dispose() => Log.LineWritten -= OnLine;
}
