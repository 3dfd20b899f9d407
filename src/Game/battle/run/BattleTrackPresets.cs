using Platform.Audio;
using UserContent;

namespace Battle;

/// <summary>Finds a track's tempo and music event.</summary>
public static class BattleTrackPresets
{
    public const string MusicFolder = "event:/Music/";

    /// <summary>The track's music event in the sound catalogue ("event:/Music/" + track id) and the tempo it was made at.</summary>
    /// <remarks>Stands in for the track preset asset while the presets are not loaded from bundles.</remarks>
    public static Func<TrackContent, (int Bpm, string Music)> FromSoundCatalog(SoundCatalog catalog) => track =>
    {
        var path = MusicFolder + track.id;
        foreach (var bank in catalog.Banks)
        {
            foreach (var soundEvent in bank.Events)
            {
                if (soundEvent.Path == path && soundEvent.Asset?.Beat is { } beat)
                {
                    return ((int)Math.Round(beat.Bpm), path);
                }
            }
        }

        throw new BattleSetupException($"The sound catalogue has no synthesized music '{path}' for the track '{track.id}'.");
    };
}
