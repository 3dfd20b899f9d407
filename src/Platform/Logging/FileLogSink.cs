using System.Globalization;
using Platform.Storage;

namespace Platform.Logging;

/// <summary>Appends every line, with time and level, to the log file in the data folder.</summary>
/// <remarks>The last <see cref="RunsKept"/> runs are kept: this one in game.log, the ones before in game.1.log (the latest)
/// to game.4.log. Thread-safe.</remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "game.log";

    /// <summary>Runs whose log is kept, this one included.</summary>
    public const int RunsKept = 5;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly TimeProvider _time;

    public FileLogSink(string folder, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        DataFolder.Ensure(folder);
        FilePath = Path.Combine(folder, FileName);
        Rotate(folder);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        _writer = new StreamWriter(new FileStream(FilePath, options)) { AutoFlush = true };
    }

    public string FilePath { get; }

    /// <summary>The file of the run <paramref name="runsAgo"/> before this one (0 is this run's).</summary>
    public static string PathOf(string folder, int runsAgo) =>
        Path.Combine(folder, runsAgo == 0 ? FileName : $"game.{runsAgo.ToString(CultureInfo.InvariantCulture)}.log");

    private static void Rotate(string folder)
    {
        // The one earlier file older versions kept is the run before the last.
        var previous = Path.Combine(folder, "game.previous.log");
        if (File.Exists(previous) && !File.Exists(PathOf(folder, 1)))
            File.Move(previous, PathOf(folder, 1));
        // The oldest falls off; each other moves one place back.
        for (var runsAgo = RunsKept - 1; runsAgo > 0; runsAgo--)
        {
            var newer = PathOf(folder, runsAgo - 1);
            if (File.Exists(newer))
                File.Move(newer, PathOf(folder, runsAgo), overwrite: true);
        }
    }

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
