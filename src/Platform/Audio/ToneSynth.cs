/*
 * Renders a tone pattern into samples, one equal-length slice per frequency, each shaped by its
 * own envelope so that neighbouring notes join at near silence.
 */
namespace Platform.Audio;

/// <summary>
/// Sine comes first and so has value 0, which is what a catalogue tone gets when it names no wave.
/// </summary>
public enum ToneWave
{
    Sine,
    Square,
    Triangle,
    Noise,
}

/// <summary>A short cue: notes played one after another, each with a quick attack and a decay.</summary>
public sealed record TonePattern(IReadOnlyList<double> Frequencies, int NoteMs, ToneWave Wave = ToneWave.Sine, float Gain = 0.5f)
{
    /// <summary>
    /// An empty frequency list counts as one note, matching Render: three notes of 100 ms give 300.
    /// </summary>
    public int LengthMs => NoteMs * Math.Max(Frequencies.Count, 1);
}

public static class ToneSynth
{
    public static PcmBuffer Render(TonePattern pattern, int sampleRate = PcmBuffer.DefaultSampleRate)
    {
        // The long product avoids overflow: 60000 ms at 44100 Hz is 2,646,000,000 before the
        // division, beyond int.
        var noteSamples = (int)((long)pattern.NoteMs * sampleRate / 1000);
        var notes = Math.Max(pattern.Frequencies.Count, 1);
        var samples = new float[noteSamples * notes];
        var noise = new NoiseSource(notes);
        // Five milliseconds in samples, 220.5 at 44100 Hz; being a double, it keeps the envelope
        // divisions fractional.
        var attack = 0.005 * sampleRate;
        for (var n = 0; n < notes; n++)
        {
            var hz = pattern.Frequencies.Count > 0 ? pattern.Frequencies[n] : 0;
            for (var i = 0; i < noteSamples; i++)
            {
                // Cycles elapsed since the note began; the fraction is the phase, which restarts
                // at 0 with each note.
                var cycle = hz * i / sampleRate;
                double wave = pattern.Wave switch
                {
                    ToneWave.Sine => Math.Sin(2 * Math.PI * cycle),
                    ToneWave.Square => cycle % 1 < 0.5 ? 0.6 : -0.6,
                    ToneWave.Triangle => 4 * Math.Abs(cycle % 1 - 0.5) - 1,
                    ToneWave.Noise => noise.Next(),
                    _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern.Wave, "Unknown tone wave."),
                };
                // Three factors: a linear rise over 5 ms, a decay to about 0.05 (e to the minus 3)
                // at the note's end, and a linear fall over the last 5 ms that prevents a click.
                var envelope = Math.Min(1.0, i / attack) * Math.Exp(-3.0 * i / noteSamples) * Math.Min(1.0, (noteSamples - i) / attack);
                samples[n * noteSamples + i] = (float)(wave * envelope * pattern.Gain);
            }
        }
        return new PcmBuffer(samples, sampleRate);
    }
}
