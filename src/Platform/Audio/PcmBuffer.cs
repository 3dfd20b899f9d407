namespace Platform.Audio;

/// <summary>Mono audio as floats in [-1, 1] at a sample rate.</summary>
public sealed class PcmBuffer(float[] samples, int sampleRate)
{
    public const int DefaultSampleRate = 44100;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public int LengthMs => (int)((long)Samples.Length * 1000 / SampleRate);
}
