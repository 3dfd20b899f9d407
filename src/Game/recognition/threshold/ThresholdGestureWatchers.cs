using System.Globalization;
using NeuralNetwork;
using Platform.Logging;
using Platform.Scenes;
using Platform.Sensors;
using R3;

namespace Battle.Recognition;

/// <summary>
/// A watcher that compares one sensor value with a threshold each frame: beyond twice the threshold it recognises
/// at once, at the threshold the frame's time counts towards the base's time threshold.
/// </summary>
/// <remarks>Writes its value as an error-level line every frame, as the watchers always did.</remarks>
public abstract class ThresholdGestureWatcher : GestureWatcher
{
    /// <summary>The names the watchers' value lines start with (the jump's and shake's watchers write none).</summary>
    private static readonly string[] ValueLineNames =
    [
        "BackwardGestureWatcher", "ForwardGestureWatcher", "StepLeftGestureWatcher", "StepRightGestureWatcher",
        "SquatGestureWatcher", "TurnLeftGestureWatcher", "TurnRightGestureWatcher",
    ];

    private readonly string _prefix;

    protected ThresholdGestureWatcher(
        string prefix, GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
        IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain)
        : base(gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain)
    {
        _prefix = prefix;
    }

    /// <summary>Whether <paramref name="line"/> is one of the value lines these watchers write every frame: a name and a number.</summary>
    public static bool IsValueLine(string line)
    {
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        return space > 0 && Array.IndexOf(ValueLineNames, line[..space]) >= 0
            && float.TryParse(line.AsSpan(space + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>The watched value of this frame.</summary>
    protected abstract float Value { get; }

    /// <summary>Past twice the threshold.</summary>
    protected abstract bool AtOnce(float v);

    /// <summary>At the threshold.</summary>
    protected abstract bool Reached(float v);

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var v = Value;
        Log.Error(_prefix + v.ToString(CultureInfo.InvariantCulture));
        if (AtOnce(v))
            StopRecording();
        else if (Reached(v))
            StopRecordingIfTimeThresholdReached();
    }

    /// <summary>The yaw of the rotation since the start, in degrees, in (-180, 180].</summary>
    protected float Yaw
    {
        get
        {
            var yaw = SceneMath.EulerAngles(RotationDelta).Y;
            return yaw > 180f ? yaw - 360f : yaw;
        }
    }
}

/// <summary>A step or squat watcher on one signed component of the acceleration change.</summary>
public abstract class MovementGestureWatcher(
    string prefix, int axis, bool positive, GameConfig gameConfig, LevelGestureModel model, Action<int> callback,
    GestureRecorder? gestureRecorder, IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain)
    : ThresholdGestureWatcher(prefix, gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain)
{
    protected override float Value => AccelerationDelta[axis];

    protected override bool AtOnce(float v) => positive ? v > MovementInstantThreshold : v < -MovementInstantThreshold;

    protected override bool Reached(float v) => positive ? v >= MovementThreshold : v <= -MovementThreshold;
}

/// <summary>A turn watcher on the yaw of the rotation change; a yaw never passes 180, so turns count time only.</summary>
public abstract class YawGestureWatcher(
    string prefix, bool positive, GameConfig gameConfig, LevelGestureModel model, Action<int> callback,
    GestureRecorder? gestureRecorder, IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain)
    : ThresholdGestureWatcher(prefix, gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain)
{
    protected override float Value => Yaw;

    protected override bool AtOnce(float v) => positive ? v > RotationInstantThreshold : v < -RotationInstantThreshold;

    protected override bool Reached(float v) => positive ? v > RotationThreshold : v < -RotationThreshold;
}

public sealed class StepBackwardGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain = null)
    : MovementGestureWatcher("BackwardGestureWatcher ", 0, false, gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain);

public sealed class StepForwardGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain = null)
    : MovementGestureWatcher("ForwardGestureWatcher ", 0, true, gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain);

public sealed class StepLeftGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain = null)
    : MovementGestureWatcher("StepLeftGestureWatcher ", 2, false, gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain);

public sealed class StepRightGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain = null)
    : MovementGestureWatcher("StepRightGestureWatcher ", 2, true, gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain);

public sealed class SquatGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain = null)
    : MovementGestureWatcher("SquatGestureWatcher ", 1, false, gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain);

public sealed class TurnLeftGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain = null)
    : YawGestureWatcher("TurnLeftGestureWatcher ", false, gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain);

public sealed class TurnRightGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain = null)
    : YawGestureWatcher("TurnRightGestureWatcher ", true, gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain);
