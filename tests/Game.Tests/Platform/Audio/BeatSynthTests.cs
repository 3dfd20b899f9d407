/*
 * Checks the rendered samples of BeatSynth against positions worked out from the tempo. The tests
 * look for the first sample louder than a threshold and compare its index with the beat grid, and
 * also check the track's length, the sound between beats and the refusal of a zero tempo.
 */
using Platform.Audio;

namespace Tests.Platform.Audio;

public class BeatSynthTests
{
    private const int Rate = PcmBuffer.DefaultSampleRate;
    private const float Silence = 0.05f;

    // 128 and 174 bpm give beats that are not whole numbers of samples: a grid that truncates per beat drifts off them.
    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(174)]
    [InlineData(97.5)]
    public void Every_kick_starts_on_its_beat_sample(double bpm)
    {
        var pcm = BeatSynth.Render(new BeatPattern(bpm, 90));
        // Kept as a double because it is often fractional: 60 x 44100 / 128 = 20671.875 samples.
        var samplesPerBeat = 60.0 * Rate / bpm;
        var beats = (int)(pcm.Samples.Length / samplesPerBeat);

        // Starts at 1 because beat 0 has nothing before it to search; the next test covers it.
        for (var beat = 1; beat < beats; beat++)
        {
            // Multiplies before rounding, so no error builds up: at 128 bpm beat 1 is sample 20672
            // and beat 2 is 41344.
            var expected = (int)Math.Round(beat * samplesPerBeat);
            // The window opens a tenth of a beat early, so a kick that comes too soon, or a sound
            // still ringing there, gives an onset below the expected sample and fails.
            var onset = FirstLoudSample(pcm.Samples, expected - (int)(0.1 * samplesPerBeat), expected + (int)(0.1 * samplesPerBeat));
            Assert.True(onset >= expected && onset <= expected + 8, $"beat {beat} at {bpm} bpm: expected its kick at sample {expected}, heard it at {onset}");
        }
    }

    [Fact]
    public void The_first_kick_starts_the_track()
    {
        var pcm = BeatSynth.Render(new BeatPattern(120, 4));
        Assert.InRange(FirstLoudSample(pcm.Samples, 0, 2000), 0, 8);
    }

    /// <summary>
    /// The last case asks for 0.441 of a sample and expects 1, so a positive duration this short
    /// still gives a sample.
    /// </summary>
    [Theory]
    [InlineData(120, 10.0, 441000)]
    [InlineData(128, 0.5, 22050)]
    [InlineData(100, 0.00001, 1)]
    public void The_track_lasts_its_duration(double bpm, double seconds, int samples)
    {
        Assert.Equal(samples, BeatSynth.Render(new BeatPattern(bpm, seconds)).Samples.Length);
    }

    [Fact]
    public void Between_the_beats_the_hats_and_bass_are_heard()
    {
        var pcm = BeatSynth.Render(new BeatPattern(120, 4));
        var offBeat = Rate / 4; // half a beat at 120 bpm
        Assert.Contains(pcm.Samples.Skip(offBeat).Take(Rate / 20), s => Math.Abs(s) > Silence);
    }

    [Fact]
    public void A_tempo_of_zero_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BeatSynth.Render(new BeatPattern(0, 4)));
    }

    /// <summary>
    /// Searches from inclusive to exclusive, cut to the array's bounds. Returns -1 when nothing is
    /// loud enough, which fails the callers' range checks.
    /// </summary>
    private static int FirstLoudSample(float[] samples, int from, int to)
    {
        for (var i = Math.Max(from, 0); i < Math.Min(to, samples.Length); i++)
        {
            if (Math.Abs(samples[i]) > Silence)
                return i;
        }
        return -1;
    }
}
