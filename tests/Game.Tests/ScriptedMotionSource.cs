using Platform.Sensors;

namespace Tests;

/// <summary>A motion source that answers every frame with the sample a test set last.</summary>
internal sealed class ScriptedMotionSource : IMotionSource
{
    public MotionSample Sample { get; set; } = MotionSample.Still;

    public MotionSample Next(float deltaTime) => Sample;
}
