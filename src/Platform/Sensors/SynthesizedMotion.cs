using System.Numerics;

namespace Platform.Sensors;

/// <summary>Sensor noise of a synthesized phone, as standard deviations per axis.</summary>
/// <param name="Linear">m/s² on the linear acceleration (and so on the user acceleration).</param>
/// <param name="Angular">rad/s on the angular velocity and rotation rate.</param>
public readonly record struct SensorNoise(float Linear, float Angular)
{
    /// <summary>A phone's accelerometer and gyroscope at rest in a steady hand.</summary>
    public static SensorNoise Typical { get; } = new(0.03f, 0.01f);

    public static SensorNoise None { get; } = new(0f, 0f);
}

/// <summary>A phone held at the chest that plays motion clips, one sample per frame.</summary>
/// <remarks>
/// Clips that overlap add up. The values stay consistent across the sensor interfaces:
/// linear acceleration = user acceleration × 9.81, the accelerometer reads user acceleration + gravity,
/// the rotation rate equals the angular velocity and the attitude integrates it.
/// The noise comes from a seeded generator, so a run repeats exactly.
/// </remarks>
public sealed class SynthesizedMotion : IMotionSource
{
    /// <summary>Distance from the spine to the phone held at the chest, m.</summary>
    public const float ChestRadius = 0.2f;

    private static readonly Vector3 WorldDown = new(0f, -1f, 0f);
    private static readonly Vector3 PhoneFromSpine = new(0f, 0f, -ChestRadius);

    private readonly List<Playing> _playing = [];
    private readonly Random _random;
    private readonly SensorNoise _noise;
    private Quaternion _attitude = Quaternion.Identity;
    private Vector3 _lastBodyTurn;
    private double _time;

    public SynthesizedMotion(SensorNoise noise, int seed = 1)
    {
        _noise = noise;
        _random = new Random(seed);
    }

    /// <summary>Seconds of motion produced so far.</summary>
    public double Time => _time;

    public bool IsPlaying => _playing.Count > 0;

    /// <summary>Start a clip now (after its offset).</summary>
    public void Play(MotionClipKind kind, ClipParameters parameters) => Play(MotionClips.Get(kind), parameters);

    public void Play(MotionClip clip, ClipParameters parameters)
    {
        if (parameters.DurationScale <= 0f)
            throw new ArgumentOutOfRangeException(nameof(parameters), "A clip needs a positive duration scale.");
        _playing.Add(new Playing(clip, parameters, _time + parameters.Offset));
    }

    public MotionSample Next(float deltaTime) => Next(deltaTime, Vector3.Zero, Vector3.Zero);

    /// <summary>One frame with a motion of the caller's own added to the clips for this frame only.</summary>
    /// <param name="linear">Linear acceleration of the phone, m/s².</param>
    /// <param name="angular">Rotation of the phone in the hand, rad/s.</param>
    public MotionSample Next(float deltaTime, Vector3 linear, Vector3 angular)
    {
        _time += deltaTime;
        var bodyTurn = Vector3.Zero;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var playing = _playing[i];
            var length = playing.Clip.Duration * playing.Parameters.DurationScale;
            var u = (float)((_time - playing.Start) / length);
            if (u > 1f)
            {
                _playing.RemoveAt(i);
                continue;
            }
            if (u < 0f)
                continue;
            playing.Clip.Evaluate(u, playing.Parameters.Amplitude, out var l, out var a, out var b);
            linear += l;
            angular += a;
            bodyTurn += b;
        }

        // The phone swings round the spine: tangential and centripetal acceleration of the lever arm.
        if (deltaTime > 0f)
        {
            var alpha = (bodyTurn - _lastBodyTurn) / deltaTime;
            linear += Vector3.Cross(alpha, PhoneFromSpine) + Vector3.Cross(bodyTurn, Vector3.Cross(bodyTurn, PhoneFromSpine));
        }
        _lastBodyTurn = bodyTurn;
        angular += bodyTurn;

        linear += Gaussian3(_noise.Linear);
        angular += Gaussian3(_noise.Angular);
        Integrate(angular, deltaTime);

        var gravity = Vector3.Transform(WorldDown, Quaternion.Conjugate(_attitude));
        return new MotionSample(linear, angular, linear / MotionSample.StandardGravity, gravity, angular, _attitude);
    }

    private void Integrate(Vector3 angular, float deltaTime)
    {
        var rate = angular.Length();
        if (rate <= 0f || deltaTime <= 0f)
            return;
        var step = Quaternion.CreateFromAxisAngle(angular / rate, rate * deltaTime);
        _attitude = Quaternion.Normalize(_attitude * step);
    }

    private Vector3 Gaussian3(float sd) =>
        sd <= 0f ? Vector3.Zero : new Vector3(Gaussian(sd), Gaussian(sd), Gaussian(sd));

    private float Gaussian(float sd)
    {
        var u1 = 1.0 - _random.NextDouble();
        var u2 = _random.NextDouble();
        return (float)(sd * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    private readonly record struct Playing(MotionClip Clip, ClipParameters Parameters, double Start);
}
