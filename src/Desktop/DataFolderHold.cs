using LocalBackend;
using Platform.Storage;

namespace Desktop;

/// <summary>A run's data folder, made usable and held against a second copy of the game for the whole run.</summary>
internal static class DataFolderHold
{
    public const string LockFileName = "game.lock";

    /// <summary>
    /// The folder's lock; null with the one line that says why, where <paramref name="inUse"/> tells another copy of the
    /// game holds it.
    /// </summary>
    public static FolderLock? Take(string dataFolder, out string problem, out bool inUse)
    {
        inUse = false;
        if (DataFolder.Unwritable(dataFolder) is { } badFolder)
        {
            problem = $"Unable to start: {badFolder}.";
            return null;
        }
        var held = FolderLock.TryTake(dataFolder, LockFileName);
        inUse = held == null;
        problem = inUse ? $"Unable to start: another copy of the game is using the data folder '{dataFolder}'." : "";
        return held;
    }
}
