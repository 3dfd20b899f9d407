using System.Numerics;
using Platform.Sensors;
using Presets;

/// <summary>
/// Whole motions the prototypes' and benches' gyroscope checks accept, for the desktop's keys and automatic motion.
/// </summary>
/// <remarks>
/// Those checks integrate the user acceleration into a velocity that must stay past a small threshold for a time, wait
/// for a roll of the screen past an angle, or for a burst of acceleration: no wind-up can leave them a frame short, so
/// each gesture is one whole clip, armed with <see cref="MotionReading.Clip"/>. Axes are the phone's, held upright at
/// the chest, screen to the player. Each clip comes back to rest, and a roll rolls back, so the next check starts from
/// the same pose.
/// </remarks>
public static class PrototypeMotions
{
    /// <summary>The glide's push and brake, m/s²: the velocity crosses the checks' threshold in about two frames.</summary>
    public const float GlidePush = 6f;

    public const float GlidePushTime = 0.1f;

    /// <summary>Seconds the glide is held past what a check needs, for slow frames and the frame that reports it.</summary>
    public const float GlideMargin = 0.15f;

    /// <summary>Degrees a roll turns the screen: past every check's angle (65, 80 and 90).</summary>
    public const float RollDegrees = 110f;

    public const float RollTime = 0.4f;

    /// <summary>The swing of a shake, m/s² (2.5 g): past the checks' bursts of 1.73 g and their swings of 2 g.</summary>
    public const float SwingLevel = 25f;

    /// <summary>A bench step's jolt, in g: well past its detector's gate, under its shake.</summary>
    public const float StrikeLevel = 1.2f;

    /// <summary>A bench shake's jolt, in g: past its detector's shake by its second frame.</summary>
    public const float ShakeStrikeLevel = 4f;

    // Time from the glide's start to its velocity crossing the checks' threshold of 0.01 g·s, with room for noise.
    private const double GlideCross = 0.05;

    private const double Frame = 1 / 60.0;

    /// <summary>A push along <paramref name="axis"/>, a glide held <paramref name="required"/> seconds and more, then a brake back to rest.</summary>
    public static ClipCue Glide(MotionClipKind kind, Vector3 axis, float required)
    {
        var brakeAt = GlidePushTime + required + GlideMargin;
        var duration = brakeAt + GlidePushTime;
        var clip = new MotionClip(kind, duration, (float)((GlideCross + required) / duration),
        [
            new Pulse(PulseChannel.Linear, axis, 0f, GlidePushTime / duration, GlidePush, PulseShape.HalfSine),
            new Pulse(PulseChannel.Linear, -axis, brakeAt / duration, GlidePushTime / duration, GlidePush, PulseShape.HalfSine),
        ]);
        return new ClipCue(kind, GlideCross + required + 2 * Frame, Shape: clip);
    }

    /// <summary>The screen rolled about its own axis by <see cref="RollDegrees"/> (anticlockwise for a positive sign) and back.</summary>
    /// <param name="past">The angle the check waits for, degrees: the clip's lead is when the roll passes it.</param>
    public static ClipCue Roll(MotionClipKind kind, float sign, float past)
    {
        const float duration = 2.5f * RollTime;
        var axis = Vector3.UnitZ * MathF.Sign(sign);
        var peak = RollDegrees * MathF.PI / 180f * MathF.PI / (2f * RollTime);
        var clip = new MotionClip(kind, duration, 0.3f,
        [
            new Pulse(PulseChannel.Angular, axis, 0f, RollTime / duration, peak, PulseShape.HalfSine),
            new Pulse(PulseChannel.Angular, -axis, 1.4f * RollTime / duration, RollTime / duration, peak, PulseShape.HalfSine),
        ]);
        // The half-sine's angle so far is (1 − cos πs) / 2 of the whole.
        var at = Math.Acos(1 - 2 * Math.Clamp(past / RollDegrees, 0, 1)) / Math.PI * RollTime;
        return new ClipCue(kind, at + 2 * Frame, Shape: clip);
    }

    /// <summary>The phone shaken side to side, five swings a side at about six a second.</summary>
    public static ClipCue Swing(MotionClipKind kind)
    {
        const float duration = 0.8f;
        var clip = new MotionClip(kind, duration, 0.15f,
            [new Pulse(PulseChannel.Linear, Vector3.UnitX, 0f, 1f, SwingLevel, PulseShape.Oscillation, 5f)]);
        return new ClipCue(kind, 0.12 + Frame, Shape: clip);
    }

    /// <summary>A jolt along <paramref name="axis"/> let go slowly: a burst a filtered accelerometer sees once, with no rebound.</summary>
    /// <param name="level">The jolt, in g.</param>
    /// <param name="seconds">The whole clip: the larger the jolt, the slower it is let go.</param>
    public static MotionClip Strike(MotionClipKind kind, Vector3 axis, float level = StrikeLevel, float seconds = 0.5f) => new(kind, seconds, 0.1f,
        [new Pulse(PulseChannel.Linear, axis, 0f, 1f, level * MotionSample.StandardGravity, PulseShape.Strike)]);

    /// <summary>A quarter roll of the screen that stays: a fast rotation about its axis, and no rotation back to be seen as another.</summary>
    public static MotionClip Spin(MotionClipKind kind, float sign) => new(kind, RollTime, 0.5f,
        [new Pulse(PulseChannel.Angular, Vector3.UnitZ * MathF.Sign(sign), 0f, 1f, MathF.PI / 2f * MathF.PI / (2f * RollTime), PulseShape.HalfSine)]);

    /// <summary>
    /// The clip of each of the prototypes' gestures (its kind is the key that plays it), for the checks both prototypes
    /// share: steps along and across the facing, jump and squat held for their times, a burst, rolls past 80 degrees.
    /// </summary>
    public static ClipCue ForPrototype(GestureType type, float alongTime, float sideTime, float jumpTime, float squatTime) => type switch
    {
        GestureType.Forward => Glide(MotionClipKind.StepForward, Vector3.UnitZ, alongTime),
        GestureType.Backward => Glide(MotionClipKind.StepBackward, -Vector3.UnitZ, alongTime),
        GestureType.Left => Glide(MotionClipKind.StepLeft, Vector3.UnitX, sideTime),
        GestureType.Right => Glide(MotionClipKind.StepRight, -Vector3.UnitX, sideTime),
        // Both checks read the velocity along gravity: a jump is held downwards, a squat upwards.
        GestureType.Jump => Glide(MotionClipKind.Jump, -Vector3.UnitY, jumpTime),
        GestureType.Squat => Glide(MotionClipKind.Squat, Vector3.UnitY, squatTime),
        GestureType.Shake => Swing(MotionClipKind.Shake),
        GestureType.TurnLeft => Roll(MotionClipKind.TurnLeft, 1f, 80f),
        GestureType.TurnRight => Roll(MotionClipKind.TurnRight, -1f, 80f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No prototype motion for this gesture."),
    };
}

/// <summary>Tells the desktop's motion source which whole motion a prototype's check waits for, and when it is done.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class PrototypeArming(IMotionArming arming, Func<double> clock)
{
    private static readonly MotionTarget Whole = new(MotionReading.Clip, Vector3.Zero, 0f, 0f);
    private int _last;

    /// <summary>The loop clock as the sources read it: during the motion step it still reads the previous frame's time.</summary>
    public static Func<double> ClockOf(Platform.Loop.LoopClock clock) => () => clock.Time - clock.DeltaTime;

    /// <summary>Arms a check; the id disarms it. Times are on the scene clock as it reads this frame.</summary>
    public int Arm(ClipCue cue, double beat, double perfectHalf, double successHalf)
    {
        _last++;
        arming.Arm(new ArmedMotion(_last, cue.Clip, Whole, beat, perfectHalf, successHalf, clock, cue));
        return _last;
    }

    public void Disarm(int id)
    {
        if (id != 0)
            arming.Disarm(id);
    }

    /// <summary>Disarms the check of <paramref name="id"/>, if any, and forgets it.</summary>
    public void Disarm(ref int id)
    {
        Disarm(id);
        id = 0;
    }
}
