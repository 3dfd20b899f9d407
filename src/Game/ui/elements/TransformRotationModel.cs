using R3;

namespace UI.Common.Rotator;

/// <summary>An observable angle (nothing reads it at present).</summary>
public sealed class TransformRotationModel(float initialAngle)
{
    public ReactiveProperty<float> Angle { get; } = new(initialAngle);
}
