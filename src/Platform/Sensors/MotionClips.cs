using System.Numerics;

namespace Platform.Sensors;

/// <summary>
/// The nine clips of a phone held upright at the chest, screen towards the player
/// (so +z points back at the player and -z is the way they face).
/// </summary>
public static class MotionClips
{
    private static readonly Vector3 Right = Vector3.UnitX;
    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Back = Vector3.UnitZ;
    private static readonly MotionClip[] All = Build();

    public static MotionClip Get(MotionClipKind kind)
    {
        var index = (int)kind;
        if (index < 0 || index >= All.Length)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "No motion clip for this kind.");
        return All[index];
    }

    public static IReadOnlyList<MotionClip> Every => All;

    private static MotionClip[] Build() =>
    [
        Step(MotionClipKind.StepBackward, Back),
        Step(MotionClipKind.StepForward, -Back),
        Jump(),
        SideStep(MotionClipKind.StepLeft, -Right),
        SideStep(MotionClipKind.StepRight, Right),
        Shake(),
        Squat(),
        Turn(MotionClipKind.TurnLeft, Up),
        Turn(MotionClipKind.TurnRight, -Up),
    ];

    // Push off, glide, plant the foot: the stop is shorter and harder than the push.
    private static MotionClip Step(MotionClipKind kind, Vector3 way) => new(kind, 0.8f, 0.275f,
    [
        new Pulse(PulseChannel.Linear, way, 0f, 0.5f, 2.0f, PulseShape.Plateau),
        new Pulse(PulseChannel.Linear, -way, 0.5f, 0.4f, 2.7f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Linear, Up, 0f, 1f, 0.8f, PulseShape.Oscillation, 2f),
    ]);

    // A side step moves the body further than a step along the facing, so the push lasts longer.
    private static MotionClip SideStep(MotionClipKind kind, Vector3 way) => new(kind, 1.2f, 0.36f,
    [
        new Pulse(PulseChannel.Linear, way, 0f, 0.65f, 1.6f, PulseShape.Plateau),
        new Pulse(PulseChannel.Linear, -way, 0.65f, 0.35f, 3.7f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Linear, Up, 0f, 1f, 0.8f, PulseShape.Oscillation, 2f),
    ]);

    // Dip, push off, fall freely, land hard, settle; the chest pitches a little.
    private static MotionClip Jump() => new(MotionClipKind.Jump, 1.0f, 0.17f,
    [
        new Pulse(PulseChannel.Linear, -Up, 0f, 0.18f, 4f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Linear, Up, 0.15f, 0.25f, 14f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Linear, -Up, 0.42f, 0.3f, MotionSample.StandardGravity, PulseShape.Plateau),
        new Pulse(PulseChannel.Linear, Up, 0.72f, 0.14f, 22f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Linear, -Up, 0.86f, 0.14f, 3f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Linear, -Back, 0.1f, 0.5f, 1f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Angular, -Right, 0.1f, 0.4f, 0.5f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Angular, Right, 0.7f, 0.3f, 0.7f, PulseShape.HalfSine),
    ]);

    // Both hands shake the phone side to side at about five times a second, rolling the wrists.
    private static MotionClip Shake() => new(MotionClipKind.Shake, 1.2f, 0.44f,
    [
        new Pulse(PulseChannel.Linear, Right, 0f, 1f, 15f, PulseShape.Oscillation, 6f),
        new Pulse(PulseChannel.Linear, Up, 0f, 1f, 3f, PulseShape.Oscillation, 12f),
        new Pulse(PulseChannel.Angular, Back, 0f, 1f, 2f, PulseShape.Oscillation, 6f),
    ]);

    // Down, hold, up; the chest leans forward on the way down and straightens on the way up.
    private static MotionClip Squat() => new(MotionClipKind.Squat, 1.6f, 0.106f,
    [
        new Pulse(PulseChannel.Linear, -Up, 0f, 0.25f, 3f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Linear, Up, 0.25f, 0.25f, 3f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Linear, Up, 0.55f, 0.22f, 3f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Linear, -Up, 0.77f, 0.23f, 3f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Angular, -Right, 0.05f, 0.4f, 0.6f, PulseShape.HalfSine),
        new Pulse(PulseChannel.Angular, Right, 0.55f, 0.4f, 0.6f, PulseShape.HalfSine),
    ]);

    // A quarter turn of the whole body; the phone swings round the spine in front of the chest.
    private static MotionClip Turn(MotionClipKind kind, Vector3 axis) => new(kind, 1.1f, 0.29f,
    [
        new Pulse(PulseChannel.BodyTurn, axis, 0f, 0.55f, 4.5f, PulseShape.HalfSine),
    ]);
}
