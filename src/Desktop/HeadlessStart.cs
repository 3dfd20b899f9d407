using Platform.Logging;
using Platform.Storage;

namespace Desktop;

/// <summary>What the headless walks share before they boot: the log on standard error and a usable data folder.</summary>
internal static class HeadlessStart
{
    /// <summary>The run's data folder; null, with its one line written, when the folder cannot be used.</summary>
    public static string? OpenDataFolder(CommandLine options)
    {
        Log.SetSinks(new ConsoleLogSink(errorStreamOnly: true));
        var dataFolder = DataFolder.Resolve(options.DataDir);
        if (DataFolder.Unwritable(dataFolder) is not { } badFolder)
            return dataFolder;
        Console.Error.WriteLine($"[Desktop] Unable to start: {badFolder}.");
        return null;
    }
}
