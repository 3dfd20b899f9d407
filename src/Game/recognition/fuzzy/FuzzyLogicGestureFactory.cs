using NeuralNetwork;
using Platform.Loop;
using Platform.Sensors;
using Presets;
using R3;

namespace Battle.Recognition.WatchersFuzzyLogic;

/// <summary>Makes a fuzzy-logic watcher of each level gesture's type, run on the loop's fixed step.</summary>
public sealed class FuzzyLogicGestureFactory : IAbstractGestureFactory, IGestureClips
{
    // The clip starts a few frames into the watcher's span, as the gesture matrix measures it.
    private const double ArmingSettle = 0.1;

    private readonly GameConfig _gameConfig;
    private readonly GestureRecorder? _dataRecorder;
    private readonly IMotionSensors _sensors;
    private readonly Observable<FixedStep> _fixedSteps;

    public FuzzyLogicGestureFactory(GameConfig gameConfig, GestureRecorder? dataRecorder, IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    {
        _gameConfig = gameConfig;
        _dataRecorder = dataRecorder;
        _sensors = sensors;
        _fixedSteps = fixedSteps;
    }

    /// <remarks>
    /// A fuzzy watcher judges its first span of the required step time from its arming, so the clip starts just after
    /// the arming whatever the beat. The clips are the ones the gesture matrix shows each watcher recognising: the side
    /// steps take each other's, the forward step the squat's, the squat a turn's.
    /// </remarks>
    public ClipCue? ClipOf(GestureType type, GestureType? next) => type switch
    {
        GestureType.Backward => ClipCue.OnArming(MotionClipKind.StepBackward, ArmingSettle),
        GestureType.Forward => ClipCue.OnArming(MotionClipKind.Squat, ArmingSettle),
        GestureType.Jump => ClipCue.OnArming(MotionClipKind.Jump, ArmingSettle),
        GestureType.Left => ClipCue.OnArming(MotionClipKind.StepRight, ArmingSettle),
        GestureType.Right => ClipCue.OnArming(MotionClipKind.StepLeft, ArmingSettle),
        GestureType.Squat => ClipCue.OnArming(MotionClipKind.TurnLeft, ArmingSettle),
        _ => null,
    };

    public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
    {
        var c = _gameConfig;
        var r = _dataRecorder;
        FuzzyLogicGestureWatcher watcher = gestureModel.GestureLink.type switch
        {
            GestureType.Backward => new StepBackwardFuzzyWatcher(c, r, gestureModel, callback, _sensors, _fixedSteps),
            GestureType.Forward => new StepForwardFuzzyWatcher(c, r, gestureModel, callback, _sensors, _fixedSteps),
            GestureType.Jump => new JumpFuzzyWatcher(c, r, gestureModel, callback, _sensors, _fixedSteps),
            GestureType.Left => new StepLeftFuzzyWatcher(c, r, gestureModel, callback, _sensors, _fixedSteps),
            GestureType.Right => new StepRightFuzzyWatcher(c, r, gestureModel, callback, _sensors, _fixedSteps),
            GestureType.Shake => new ShakeFuzzyWatcher(c, r, gestureModel, callback, _sensors, _fixedSteps),
            GestureType.Squat => new SquatFuzzyWatcher(c, r, gestureModel, callback, _sensors, _fixedSteps),
            GestureType.TurnLeft => new TurnLeftFuzzyWatcher(c, r, gestureModel, callback, _sensors, _fixedSteps),
            GestureType.TurnRight => new TurnRightFuzzyWatcher(c, r, gestureModel, callback, _sensors, _fixedSteps),
            _ => throw new NotSupportedException("Gesture handler not found."),
        };
        return watcher.Init();
    }
}
