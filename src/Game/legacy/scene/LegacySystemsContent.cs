/// <summary>Reads the systems prototype's authored files under content/legacy/systems.</summary>
public static class LegacySystemsContent
{
    public const string ConfigFile = "game-config.json";

    /// <exception cref="InvalidDataException">The file is missing or is not a tuning asset.</exception>
    public static GameConfig ReadConfig(string folder) => Read<GameConfig>(folder, ConfigFile);

    /// <summary>One authored asset of the folder.</summary>
    /// <exception cref="InvalidDataException">The file is missing or is not that asset.</exception>
    public static T Read<T>(string folder, string file) where T : class, new()
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
            throw new InvalidDataException($"The prototype's {file} is missing from {folder}.");
        try
        {
            return LegacyAssets.Read<T>(File.ReadAllText(path));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"The prototype's {file} cannot be read: {e.Message}", e);
        }
    }
}
