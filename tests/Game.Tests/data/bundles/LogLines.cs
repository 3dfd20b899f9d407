/*
 * Collects log lines by listening to the static Log.LineWritten event from construction until
 * Dispose, so lines from tests running in parallel can appear too.
 */
using Platform.Logging;

namespace Tests.Data.Bundles;

/// <summary>The log lines written while it lives.</summary>
public sealed class LogLines : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _lines = [];

    public LogLines() => Log.LineWritten += OnLine;

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Hands out a copy, so later lines cannot disturb a caller's enumeration.
            lock (_gate)
                return [.. _lines];
        }
    }

    private void OnLine(LogLevel level, string line)
    {
        lock (_gate)
            _lines.Add(line);
    }

    public void Dispose() => Log.LineWritten -= OnLine;
}
