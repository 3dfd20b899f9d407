using Platform.Logging;

namespace Tests.Data;

/// <summary>Collects the warnings and errors written on this thread while it lives.</summary>
/// <remarks>Other tests log from their own threads at the same time; only this thread's lines belong to the test.</remarks>
internal sealed class LogRecorder : IDisposable
{
    private readonly Action<LogLevel, string> _handler;

    public LogRecorder()
    {
        var thread = Environment.CurrentManagedThreadId;
        _handler = (level, line) =>
        {
            if (level != LogLevel.Info && Environment.CurrentManagedThreadId == thread)
            {
                lock (Lines)
                    Lines.Add(line);
            }
        };
        Log.LineWritten += _handler;
    }

    public List<string> Lines { get; } = [];

    public void Dispose() => Log.LineWritten -= _handler;
}
