using Platform.Logging;

namespace Tests;

/// <summary>Collects the lines logged on the current thread while it lives.</summary>
/// <remarks>Filters by thread so tests running in parallel do not see each other's lines.</remarks>
public sealed class LogRecorder : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public LogRecorder() => Log.LineWritten += OnLine;

    public List<(LogLevel Level, string Line)> Entries { get; } = [];

    /// <summary>The warnings and errors, in order.</summary>
    public List<string> Lines => [.. Entries.Where(l => l.Level != LogLevel.Info).Select(l => l.Line)];

    public IEnumerable<string> Warnings => Entries.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line);

    public IEnumerable<string> Errors => Entries.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string line)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (Entries)
            Entries.Add((level, line));
    }
}
