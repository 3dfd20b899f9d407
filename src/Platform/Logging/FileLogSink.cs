using System.Globalization;
using Platform.Storage;

namespace Platform.Logging;

/// <summary>Appends every line, with time and level, to the log file in the data folder.</summary>
/// <remarks>The previous run's file is kept as game.previous.log. Thread-safe.</remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "game.log";

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly TimeProvider _time;

    public FileLogSink(string folder, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        DataFolder.Ensure(folder);
        FilePath = Path.Combine(folder, FileName);
        if (File.Exists(FilePath))
            File.Move(FilePath, Path.Combine(folder, "game.previous.log"), overwrite: true);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        _writer = new StreamWriter(new FileStream(FilePath, options)) { AutoFlush = true };
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string line)
    {
        var stamp = _time.GetUtcNow().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            try
            {
                _writer.WriteLine($"{stamp} {level.ToString().ToUpperInvariant(),-7} {line}");
            }
            catch (ObjectDisposedException)
            {
                // Lines from worker threads after shutdown are dropped.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _writer.Dispose();
    }
}
