namespace Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One place every line of the game goes through; sinks are set once at start-up.</summary>
/// <remarks>Thread-safe: network threads may log. Lines begin with a tag such as "[ClassName] ".</remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];
    private static volatile bool _engineConsoleEnabled = true;

    /// <summary>Raised for every line, whichever sinks are set or switched off.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>Whether lines reach the engine console (<see cref="EngineConsoleSink"/>); on only in the Develop environment.</summary>
    public static bool EngineConsoleEnabled
    {
        get => _engineConsoleEnabled;
        set => _engineConsoleEnabled = value;
    }

    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate)
            _sinks = sinks;
    }

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Warning(string line) => Write(LogLevel.Warning, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>An error line with the exception's type, message and stack trace after the tag.</summary>
    public static void Exception(string tag, Exception exception) =>
        Write(LogLevel.Error, $"[{tag}] {exception.GetType().FullName}: {exception.Message}{Environment.NewLine}{exception.StackTrace}");

    public static void Write(LogLevel level, string line)
    {
        ILogSink[] sinks;
        lock (Gate)
            sinks = _sinks;
        foreach (var sink in sinks)
            sink.Write(level, line);
        LineWritten?.Invoke(level, line);
    }
}

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// Writes to the console with rich-text tags stripped (the game's lines carry the log console's colour tags);
/// with <c>errorStreamOnly</c> standard output stays free for a program's own result.
/// </summary>
/// <param name="output">Where information lines go; the console's standard output when null.</param>
/// <param name="error">Where warnings and errors go; the console's standard error when null.</param>
public sealed class ConsoleLogSink(bool errorStreamOnly = false, TextWriter? output = null, TextWriter? error = null) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        var writer = level == LogLevel.Info && !errorStreamOnly ? output ?? Console.Out : error ?? Console.Error;
        var text = line.Contains('<') ? UI.RichText.StripTags(line) : line;
        writer.WriteLine(level == LogLevel.Info ? text : $"{level.ToString().ToUpperInvariant()} {text}");
    }
}
