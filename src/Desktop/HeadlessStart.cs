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
        if (DataFolder.Unwritable(dataFolder) is { } badFolder)
        {
            Console.Error.WriteLine($"[Desktop] Unable to start: {badFolder}.");
            return null;
        }
        if (FolderLock.TryTake(dataFolder, FolderLock.GameFileName) is not { } held)
        {
            Console.Error.WriteLine($"[Desktop] Unable to start: {Program.InUse(dataFolder)}.");
            return null;
        }
        return (dataFolder, held);
    }
}
