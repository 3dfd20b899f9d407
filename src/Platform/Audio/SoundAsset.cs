namespace Platform.Audio;

/// <summary>The audio one event or audio-table entry plays: a file under content/ or a synthesized pattern.</summary>
public sealed class SoundAsset
{
    private SoundAsset(string name, string? filePath, BeatPattern? beat, TonePattern? tone, int lengthMs)
    {
        Name = name;
        FilePath = filePath;
        Beat = beat;
        Tone = tone;
        LengthMs = lengthMs;
    }

    /// <summary>A stable name for caches: the owning event path or table key.</summary>
    public string Name { get; }

    /// <summary>Full path of a WAV file, or null for a synthesized asset.</summary>
    public string? FilePath { get; }

    public BeatPattern? Beat { get; }

    public TonePattern? Tone { get; }

    public int LengthMs { get; }

    public static SoundAsset FromFile(string name, string fullPath) => new(name, fullPath, null, null, WavFile.ReadLengthMs(fullPath));

    public static SoundAsset FromBeat(string name, BeatPattern beat) =>
        new(name, null, beat, null, (int)(beat.DurationSec * 1000));

    public static SoundAsset FromTone(string name, TonePattern tone) => new(name, null, null, tone, tone.LengthMs);

    /// <summary>Synthesizes the samples; a file asset has none to give.</summary>
    public PcmBuffer Render(int sampleRate = PcmBuffer.DefaultSampleRate)
    {
        if (Beat is not null)
            return BeatSynth.Render(Beat, sampleRate);
        if (Tone is not null)
            return ToneSynth.Render(Tone, sampleRate);
        throw new InvalidOperationException($"'{Name}' plays the file '{FilePath}': read the file instead of rendering it.");
    }
}
