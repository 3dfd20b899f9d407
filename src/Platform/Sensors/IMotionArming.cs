using System.Numerics;

namespace Platform.Sensors;

/// <summary>What an armed watcher reads from the sensors.</summary>
public enum MotionReading
{
    /// <summary>One axis of the linear acceleration, in m/s², held past a gate for a time.</summary>
    Linear,

    /// <summary>One axis of the gyroscope's angular velocity, in rad/s, held past a gate for a time.</summary>
    Rotation,

    /// <summary>A single frame's rise of the vertical acceleration (in g) through the watcher's orientation estimate.</summary>
    Jolt,

    /// <summary>Frames whose acceleration changes by more than a gate (in g), adding up to a time.</summary>
    Shake,

    /// <summary>Nothing shaped ahead: the armed clip (<see cref="ArmedMotion.Clip"/>) is performed whole, from the key's
    /// press or by the automatic source ahead of the beat, for watchers that integrate a whole motion.</summary>
    Clip,
}

/// <summary>The reading an armed watcher waits for.</summary>
/// <param name="Axis">The device-frame direction that counts, sign included (unused by jolts and shakes).</param>
/// <param name="Gate">The least value that counts, in the reading's unit.</param>
/// <param name="Hold">Seconds of counting frames the watcher needs; zero for a jolt.</param>
public readonly record struct MotionTarget(MotionReading Reading, Vector3 Axis, float Gate, float Hold);

/// <summary>One armed gesture, as a battle tells it to the motion source.</summary>
/// <param name="Id">The gesture's id in its battle; disarming names it.</param>
/// <param name="Beat">When the gesture's beat falls, in seconds on <paramref name="Clock"/>.</param>
/// <param name="PerfectHalfWindow">Seconds either side of the beat judged perfect.</param>
/// <param name="SuccessHalfWindow">Seconds either side of the beat in which the watcher is armed.</param>
/// <param name="Clock">The battle's track clock as the zone judge reads it: it moves in the frame's updates, after the
/// motion step, so during the step it still reads the previous frame's position.</param>
/// <param name="Clip">A whole clip the watcher recognises, for watchers the shaped motion of <paramref name="Target"/> does not finish.</param>
/// <remarks>A value: arming a watcher allocates nothing.</remarks>
public readonly record struct ArmedMotion(
    int Id, MotionClipKind Kind, MotionTarget Target, double Beat, double PerfectHalfWindow, double SuccessHalfWindow, Func<double> Clock,
    ClipCue? Clip = null);

/// <summary>A synthesized clip that finishes a watcher, and when it does.</summary>
/// <param name="Clip">The clip to perform (not always the gesture's own: some watchers take another).</param>
/// <param name="Lead">Seconds from the clip's start to the watcher's recognition: the clip starts that long before the beat.</param>
/// <param name="Settle">Seconds the clip waits after the watcher is armed at the least: a watcher reads only what it has seen.</param>
/// <param name="DurationScale">The clip performed this much quicker or slower, to fit the span a watcher reads.</param>
/// <param name="Shape">A clip of the watcher's own performed instead of the kind's stock one.</param>
public readonly record struct ClipCue(MotionClipKind Clip, double Lead, double Settle = 0.0, float DurationScale = 1f, MotionClip? Shape = null)
{
    /// <summary>The clip this cue performs.</summary>
    public MotionClip Performed => Shape ?? MotionClips.Get(Clip);

    /// <summary>For a watcher that judges a span from its arming, not from the clip: the clip starts <paramref name="settle"/> after it.</summary>
    public static ClipCue OnArming(MotionClipKind clip, double settle, float durationScale = 1f) =>
        new(clip, double.PositiveInfinity, settle, durationScale);
}

/// <summary>A motion source a battle tells which gesture's watcher is armed, so it can prepare that motion.</summary>
/// <remarks>Main thread only; a call takes effect from the source's next sample.</remarks>
public interface IMotionArming
{
    /// <summary>A watcher was armed; it replaces any motion armed before.</summary>
    void Arm(ArmedMotion motion);

    /// <summary>The watcher of <paramref name="id"/> is gone: recognised, out of its zones or ended with its battle.</summary>
    void Disarm(int id);
}

/// <summary>A desktop source whose keys each perform a clip while nothing is armed, for a bench that watches every move at once.</summary>
/// <remarks>Main thread only; the clips take effect from the source's next sample.</remarks>
public interface IMotionKeyClips
{
    /// <summary>The clip each key performs from now on; with null or none, no key performs anything.</summary>
    void SetKeyClips(IReadOnlyList<(MotionClipKind Kind, MotionClip Clip)>? clips);
}
