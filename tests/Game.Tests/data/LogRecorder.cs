using Platform.Logging;

namespace Tests.Data;

/// <summary>Collects every warning and error written while it lives.</summary>
internal sealed class LogRecorder : IDisposable
{
    private readonly Action<LogLevel, string> _handler;

    public LogRecorder()
    {
        _handler = (level, line) =>
        {
            if (level != LogLevel.Info)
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
