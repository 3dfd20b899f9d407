using System.Numerics;

namespace Platform.Sensors;

/// <summary>Everything the sensors report in one frame.</summary>
/// <param name="LinearAcceleration">m/s², gravity removed.</param>
/// <param name="AngularVelocity">rad/s, from the gyroscope device.</param>
/// <param name="UserAcceleration">g, gravity removed.</param>
/// <param name="Gravity">g, in the device frame.</param>
/// <param name="RotationRate">rad/s, bias removed.</param>
/// <param name="Attitude">The device orientation.</param>
public readonly record struct MotionSample(
    Vector3 LinearAcceleration,
    Vector3 AngularVelocity,
    Vector3 UserAcceleration,
    Vector3 Gravity,
    Vector3 RotationRate,
    Quaternion Attitude)
{
    public const float StandardGravity = 9.81f;

    /// <summary>A phone held upright and still.</summary>
    public static MotionSample Still { get; } = new(
        Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(0f, -1f, 0f), Vector3.Zero, Quaternion.Identity);

    /// <summary>The raw accelerometer in g.</summary>
    public Vector3 Accelerometer => UserAcceleration + Gravity;
}

/// <summary>Produces the sensors' sample of each frame.</summary>
public interface IMotionSource
{
    /// <summary>Advance by one frame of <paramref name="deltaTime"/> seconds and return its sample.</summary>
    MotionSample Next(float deltaTime);
}
