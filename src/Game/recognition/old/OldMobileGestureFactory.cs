using NeuralNetwork;
using Platform.Loop;
using Platform.Sensors;
using Presets;
using R3;

namespace Battle.Recognition.WatchersOld;

/// <summary>The earlier factory: one old watcher per gesture type, stepped on the loop's fixed steps.</summary>
public sealed class OldMobileGestureFactory : IAbstractGestureFactory, IGestureClips
{
    private readonly GameConfig _gameConfig;
    private readonly GestureRecorder? _gestureRecorder;
    private readonly IMotionSensors _sensors;
    private readonly Observable<FixedStep> _fixedSteps;

    public OldMobileGestureFactory(GameConfig gameConfig, GestureRecorder? gestureRecorder, IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    {
        _gameConfig = gameConfig;
        _gestureRecorder = gestureRecorder;
        _sensors = sensors;
        _fixedSteps = fixedSteps;
    }

    /// <remarks>
    /// The step watchers integrate the acceleration and judge the push-off's direction, which is the opposite of the
    /// step's own: the back step's watcher takes the forward clip, the left one the right clip, and so on. Seconds are
    /// frames at 60 a second from the clip's start to the recognition.
    /// </remarks>
    public ClipCue? ClipOf(GestureType type, GestureType? next) => type switch
    {
        GestureType.Backward => new ClipCue(MotionClipKind.StepForward, 29 / 60.0),
        GestureType.Forward => new ClipCue(MotionClipKind.StepBackward, 29 / 60.0),
        GestureType.Left => new ClipCue(MotionClipKind.StepRight, 33 / 60.0),
        GestureType.Right => new ClipCue(MotionClipKind.StepLeft, 33 / 60.0),
        GestureType.Jump => new ClipCue(MotionClipKind.Squat, 24 / 60.0),
        GestureType.Squat => new ClipCue(MotionClipKind.Jump, 36 / 60.0),
        _ => null,
    };

    public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = _gameConfig;
        var r = _gestureRecorder;
        OldGestureWatcher watcher = gestureModel.GestureLink.type switch
        {
            GestureType.Backward => new OldBackwardGestureWatcher(c, gestureModel, callback, r, _sensors, _fixedSteps),
            GestureType.Forward => new OldForwardGestureWatcher(c, gestureModel, callback, r, _sensors, _fixedSteps),
            GestureType.Jump => new OldJumpGestureWatcher(c, gestureModel, callback, r, _sensors, _fixedSteps),
            GestureType.Left => new OldLeftGestureWatcher(c, gestureModel, callback, r, _sensors, _fixedSteps),
            GestureType.Right => new OldRightGestureWatcher(c, gestureModel, callback, r, _sensors, _fixedSteps),
            GestureType.Shake => new OldShakeGestureWatcher(c, gestureModel, callback, r, _sensors, _fixedSteps),
            GestureType.Squat => new OldSquatGestureWatcher(c, gestureModel, callback, r, _sensors, _fixedSteps),
            GestureType.TurnLeft => new OldTurnLeftGestureWatcher(c, gestureModel, callback, r, _sensors, _fixedSteps),
            GestureType.TurnRight => new OldTurnRightGestureWatcher(c, gestureModel, callback, r, _sensors, _fixedSteps),
            _ => throw new InvalidOperationException("Gesture handler not found."),
        };
        return watcher.Init();
    }
}
