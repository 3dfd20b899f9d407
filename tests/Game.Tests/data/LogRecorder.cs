using Platform.Logging;

namespace Tests.Data;

/// <summary>Collects every warning and error written while it lives.</summary>
internal sealed class LogRecorder : IDisposable
{
    // Tests of other classes run in parallel and log too: keep only lines written from this test's own flow.
    private static readonly AsyncLocal<LogRecorder?> Current = new();
    private readonly Action<LogLevel, string> _handler;

    public LogRecorder()
    {
        Current.Value = this;
        _handler = (level, line) =>
        {
            if (level != LogLevel.Info && ReferenceEquals(Current.Value, this))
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
