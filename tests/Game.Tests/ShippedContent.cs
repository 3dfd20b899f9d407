using UserContent;

namespace Tests;

/// <summary>The content collections copied beside the tests, as the game ships them.</summary>
public static class ShippedContent
{
    public static readonly string CollectionsFolder = Path.Combine(AppContext.BaseDirectory, "content", "collections");

    /// <summary>Reads every collection into a store of its own, which the caller may change.</summary>
    public static ContentStorage Read() =>
        ContentStorageReader.ReadCollections(Directory.GetFiles(CollectionsFolder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText));
}
