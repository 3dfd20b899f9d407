using LocalBackend;
using Platform.Logging;
using Platform.Storage;

namespace Desktop;

/// <summary>What the headless walks share before they boot: the log on standard error and a usable data folder.</summary>
internal static class HeadlessStart
{
    /// <summary>
    /// The run's data folder, held for the run; null, with its one line written, when the folder cannot be used or
    /// another run holds it.
    /// </summary>
    public static (string Folder, FolderLock Lock)? OpenDataFolder(CommandLine options)
    {
        Log.SetSinks(new ConsoleLogSink(errorStreamOnly: true));
        var dataFolder = DataFolder.Resolve(options.DataDir);
        if (DataFolderHold.Take(dataFolder, out var problem, out _) is not { } held)
        {
            Console.Error.WriteLine($"[Desktop] {problem}");
            return null;
        }
        return (dataFolder, held);
    }
}
