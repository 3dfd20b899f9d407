using System.Numerics;

namespace Platform.Sensors;

public enum PulseChannel
{
    /// <summary>Linear acceleration of the phone, m/s².</summary>
    Linear,

    /// <summary>Rotation of the phone in the hand, rad/s.</summary>
    Angular,

    /// <summary>Rotation of the whole body about the spine, rad/s; the phone at the chest also swings.</summary>
    BodyTurn,
}

public enum PulseShape
{
    /// <summary>sin(πs): a push that rises and falls.</summary>
    HalfSine,

    /// <summary>A flat top with raised-cosine ramps: a held push.</summary>
    Plateau,

    /// <summary>A sine of <see cref="Pulse.Cycles"/> cycles under soft edges: shaking.</summary>
    Oscillation,

    /// <summary>A sharp rise over the first twentieth, then a slow straight release: a jolt with no rebound.</summary>
    Strike,
}

/// <summary>One component of a clip over a part of its length (start and length are fractions of it).</summary>
public readonly record struct Pulse(
    PulseChannel Channel, Vector3 Axis, float Start, float Length, float Peak, PulseShape Shape, float Cycles = 0f)
{
    private const float PlateauRamp = 0.2f;
    private const float OscillationEdge = 0.15f;
    private const float StrikeRise = 0.05f;

    /// <summary>The pulse's value at clip position <paramref name="u"/> in [0, 1], along its axis.</summary>
    public float ValueAt(float u)
    {
        var s = (u - Start) / Length;
        if (s < 0f || s > 1f)
            return 0f;
        return Peak * Shape switch
        {
            PulseShape.HalfSine => MathF.Sin(MathF.PI * s),
            PulseShape.Plateau => Tukey(s, PlateauRamp),
            PulseShape.Oscillation => MathF.Sin(2f * MathF.PI * Cycles * s) * Tukey(s, OscillationEdge),
            PulseShape.Strike => s < StrikeRise ? 0.5f * (1f - MathF.Cos(MathF.PI * s / StrikeRise)) : (1f - s) / (1f - StrikeRise),
            _ => throw new InvalidOperationException($"Unknown pulse shape {Shape}."),
        };
    }

    private static float Tukey(float s, float ramp)
    {
        if (s < ramp)
            return 0.5f * (1f - MathF.Cos(MathF.PI * s / ramp));
        if (s > 1f - ramp)
            return 0.5f * (1f - MathF.Cos(MathF.PI * (1f - s) / ramp));
        return 1f;
    }
}

/// <summary>What a phone held at the chest records while a person performs one motion.</summary>
public sealed class MotionClip
{
    public MotionClip(MotionClipKind kind, float duration, float landing, IReadOnlyList<Pulse> pulses)
    {
        Kind = kind;
        Duration = duration;
        Landing = landing;
        Pulses = pulses;
    }

    public MotionClipKind Kind { get; }

    /// <summary>Nominal length in seconds.</summary>
    public float Duration { get; }

    /// <summary>Fraction of the clip at which the motion is expected to be recognised: the clip's beat.</summary>
    public float Landing { get; }

    public IReadOnlyList<Pulse> Pulses { get; }

    /// <summary>Sum of the pulses at clip position <paramref name="u"/>, scaled by <paramref name="amplitude"/>.</summary>
    public void Evaluate(float u, float amplitude, out Vector3 linear, out Vector3 angular, out Vector3 bodyTurn)
    {
        linear = angular = bodyTurn = Vector3.Zero;
        // Indexed: a foreach over the interface would allocate an enumerator every sample.
        for (var i = 0; i < Pulses.Count; i++)
        {
            var pulse = Pulses[i];
            var value = pulse.ValueAt(u) * amplitude;
            if (value == 0f)
                continue;
            switch (pulse.Channel)
            {
                case PulseChannel.Linear:
                    linear += pulse.Axis * value;
                    break;
                case PulseChannel.Angular:
                    angular += pulse.Axis * value;
                    break;
                case PulseChannel.BodyTurn:
                    bodyTurn += pulse.Axis * value;
                    break;
                default:
                    throw new InvalidOperationException($"Unknown pulse channel {pulse.Channel}.");
            }
        }
    }
}

/// <summary>How one performance of a clip differs from the nominal one.</summary>
/// <param name="Amplitude">Scale of every acceleration and rotation.</param>
/// <param name="DurationScale">Scale of the clip's length (a slower person has a larger one).</param>
/// <param name="Offset">Seconds between the request and the start of the motion.</param>
public readonly record struct ClipParameters(float Amplitude = 1f, float DurationScale = 1f, float Offset = 0f)
{
    public static ClipParameters Nominal { get; } = new(1f, 1f, 0f);
}
