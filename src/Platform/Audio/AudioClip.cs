namespace Platform.Audio;

/// <summary>A piece of audio an <see cref="AudioSource"/> plays: a name and its samples' description.</summary>
public sealed class AudioClip(string name, SoundAsset asset)
{
    public string Name { get; } = name;

    public SoundAsset Asset { get; } = asset;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Asset.LengthMs / 1000f;

    /// <summary>A clip synthesized from a tone pattern at load; no file behind it.</summary>
    public static AudioClip FromTone(string name, TonePattern tone) => new(name, SoundAsset.FromTone(name, tone));

    /// <summary>A clip synthesized from a beat pattern at load.</summary>
    public static AudioClip FromBeat(string name, BeatPattern beat) => new(name, SoundAsset.FromBeat(name, beat));

    public override string ToString() => Name;
}
