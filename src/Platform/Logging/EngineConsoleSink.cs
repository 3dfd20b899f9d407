namespace Platform.Logging;

/// <summary>The engine's console: passes lines on only while <see cref="Log.EngineConsoleEnabled"/> is set.</summary>
public sealed class EngineConsoleSink(ILogSink inner) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (Log.EngineConsoleEnabled)
            inner.Write(level, line);
    }
}
