using NeuralNetwork;
using Platform.Loop;
using Platform.Sensors;
using Presets;
using R3;

namespace Battle.Recognition.WatchersOld;

/// <summary>The earlier factory: one old watcher per gesture type, stepped on the loop's fixed steps.</summary>
public sealed class OldMobileGestureFactory : IAbstractGestureFactory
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
