namespace Platform.Sensors;

/// <summary>A phone lying still in a steady hand: only sensor noise.</summary>
public sealed class IdleMotionSource : IMotionSource
{
    private readonly SynthesizedMotion _motion;

    public IdleMotionSource(SensorNoise noise, int seed = 1) => _motion = new SynthesizedMotion(noise, seed);

    public MotionSample Next(float deltaTime) => _motion.Next(deltaTime);
}
