namespace Platform.Storage;

/// <summary>Where the player's files live: --data-dir, else $XDG_DATA_HOME, else ~/.local/share, in the game's folder.</summary>
public static class DataFolder
{
    public const string GameFolderName = "motion-battle";

    public static string Resolve(string? dataDir) => Resolve(dataDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? dataDir, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
            return Path.GetFullPath(dataDir);
        // The XDG rules say a relative value is invalid and must be ignored.
        var baseDir = !string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, GameFolderName);
    }

    /// <summary>Why the player's files cannot be kept in <paramref name="folder"/> (made if missing); null when they can.</summary>
    public static string? Unwritable(string folder)
    {
        if (File.Exists(folder))
            return $"the data folder '{folder}' is a file";
        try
        {
            Ensure(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{folder}' cannot be written ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>Creates the folder readable by its owner only.</summary>
    public static void Ensure(string folder)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
