namespace Platform.Audio;

/// <summary>Renders a dance loop at a tempo: a kick on every beat, a hat and a bass note between beats.</summary>
/// <remarks>Beat n starts at sample round(n x 60 / bpm x rate), so the grid never drifts at tempi whose beat is not a whole number of samples.</remarks>
public static class BeatSynth
{
    // The bass walks minor-key roots, one per bar of four beats.
    private static readonly int[] BarRoots = [0, -4, 3, -2];

    public const float KickLengthBeats = 0.45f;
    public const float KickMaxSeconds = 0.22f;
    public const float HatSeconds = 0.035f;
    public const float BassStartBeats = 0.5f;
    public const float BassLengthBeats = 0.35f;

    public static int BeatSample(int beat, double bpm, int sampleRate) =>
        (int)Math.Round(beat * 60.0 / bpm * sampleRate, MidpointRounding.AwayFromZero);

    public static PcmBuffer Render(BeatPattern pattern, int sampleRate = PcmBuffer.DefaultSampleRate)
    {
        if (pattern.Bpm <= 0)
            throw new ArgumentOutOfRangeException(nameof(pattern), $"A beat pattern needs a positive bpm, not {pattern.Bpm}.");
        var total = (int)Math.Ceiling(pattern.DurationSec * sampleRate);
        var mix = new float[Math.Max(total, 0)];
        var beatSeconds = 60.0 / pattern.Bpm;
        var random = new NoiseSource(pattern.Seed);
        for (var beat = 0; ; beat++)
        {
            var start = BeatSample(beat, pattern.Bpm, sampleRate);
            if (start >= mix.Length)
                break;
            var accent = beat % 4 == 0 ? 1f : 0.85f;
            AddKick(mix, start, Math.Min(KickMaxSeconds, KickLengthBeats * beatSeconds), sampleRate, 0.8f * accent);
            var offBeat = start + (int)Math.Round(BassStartBeats * beatSeconds * sampleRate);
            AddHat(mix, offBeat, sampleRate, 0.12f, random);
            var note = pattern.RootNote + BarRoots[beat / 4 % BarRoots.Length] + (beat % 2 == 1 ? 12 : 0);
            AddBass(mix, offBeat, BassLengthBeats * beatSeconds, MidiToHz(note), sampleRate, 0.28f);
        }
        for (var i = 0; i < mix.Length; i++)
            mix[i] = MathF.Tanh(mix[i]);
        return new PcmBuffer(mix, sampleRate);
    }

    private static double MidiToHz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    private static void AddKick(float[] mix, int start, double seconds, int rate, float gain)
    {
        var length = (int)(seconds * rate);
        var phase = 0.0;
        for (var i = 0; i < length && start + i < mix.Length; i++)
        {
            var t = (double)i / rate;
            var envelope = Math.Exp(-t / 0.09) * Math.Min(1.0, (length - i) / (0.01 * rate));
            mix[start + i] += (float)(Math.Sin(phase) * envelope * gain);
            // The pitch falls from 150 Hz to 50 Hz: the thump of a kick.
            phase += 2 * Math.PI * (50 + 100 * Math.Exp(-t / 0.03)) / rate;
        }
    }

    private static void AddHat(float[] mix, int start, int rate, float gain, NoiseSource noise)
    {
        var length = (int)(HatSeconds * rate);
        var previous = 0f;
        for (var i = 0; i < length && start + i < mix.Length; i++)
        {
            var white = noise.Next();
            var bright = white - previous; // a first difference keeps only the hiss
            previous = white;
            mix[start + i] += bright * gain * MathF.Exp(-i / (0.008f * rate));
        }
    }

    private static void AddBass(float[] mix, int start, double seconds, double hz, int rate, float gain)
    {
        var length = (int)(seconds * rate);
        var fade = 0.004 * rate;
        for (var i = 0; i < length && start + i < mix.Length; i++)
        {
            var envelope = Math.Min(1.0, Math.Min(i / fade, (length - i) / fade));
            var phase = 2 * Math.PI * hz * i / rate;
            var tone = Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) + 0.15 * Math.Sin(3 * phase);
            mix[start + i] += (float)(tone * envelope * gain);
        }
    }
}

/// <summary>What a synthesized track plays: tempo, length, key and the seed of its hats.</summary>
public sealed record BeatPattern(double Bpm, double DurationSec, int RootNote = 45, int Seed = 1);

/// <summary>Deterministic white noise so a track sounds the same on every load.</summary>
internal sealed class NoiseSource(int seed)
{
    private uint _state = (uint)seed * 2654435761u + 1u;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (float)uint.MaxValue * 2f - 1f;
    }
}
