using Battle;
using Platform.Audio;
using UserContent;

namespace Bench;

/// <summary>The shipped content collections and sound catalogue, as the benchmarks read them.</summary>
public static class ShippedContent
{
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static ContentStorage Read()
    {
        var files = Directory.GetFiles(Path.Combine(Root, "collections"), "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText);
        return ContentStorageReader.ReadCollections(files);
    }

    /// <summary>The level with the most gestures a second of its track (gestures over the beats they span, at its tempo).</summary>
    public static LevelContent DensestLevel(ContentStorage content, SoundCatalog catalog)
    {
        var preset = BattleTrackPresets.FromSoundCatalog(catalog);
        LevelContent? densest = null;
        var most = 0.0;
        foreach (var level in content.Levels!)
        {
            var track = content.GetTrackContentById(level.trackId);
            if (track == null || level.gestures is not { Count: > 1 } gestures)
                continue;
            var beats = gestures.Max(g => g.beatIndex) - gestures.Min(g => g.beatIndex);
            var perSecond = gestures.Count / (beats * 60.0 / preset(track).Bpm);
            if (beats > 0 && perSecond > most)
            {
                most = perSecond;
                densest = level;
            }
        }
        return densest ?? throw new InvalidOperationException("No shipped level has gestures on a track.");
    }
}
