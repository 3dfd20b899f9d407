using NeuralNetwork;
using Platform.Sensors;
using Presets;
using R3;

namespace Battle.Recognition;

/// <summary>The game's gesture factory: curve watchers for steps, squat and turns, gyroscope watchers for jump and shake.</summary>
public sealed class CurveGestureFactory : Core.DisposableClass, IAbstractGestureFactory
{
    private readonly GameConfig _gameConfig;
    private readonly GestureRecorder? _gestureRecorder;
    private readonly IMotionSensors _sensors;
    private readonly FrameProvider _frameProvider;
    private readonly Func<IGestureFilterChain>? _filterChain;

    /// <param name="filterChain">Makes the jump and shake watchers' chain; null for the live one.</param>
    public CurveGestureFactory(
        GameConfig gameConfig, GestureRecorder? gestureRecorder, IMotionSensors sensors, FrameProvider frameProvider,
        Func<IGestureFilterChain>? filterChain = null)
    {
        _gameConfig = gameConfig;
        _gestureRecorder = gestureRecorder;
        _sensors = sensors;
        _frameProvider = frameProvider;
        _filterChain = filterChain;
    }

    public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
    {
        void OnSuccess() => callback?.Invoke(gestureModel.RuntimeId);

        Core.DisposableClass watcher = gestureModel.GestureLink.type switch
        {
            GestureType.Backward => Direction(OnSuccess, DirectionGestureWatcher.Axis.Z, true, 0.2f, 0.3f),
            GestureType.Forward => Direction(OnSuccess, DirectionGestureWatcher.Axis.Z, false, 0.2f, 0.3f),
            GestureType.Jump => new JumpGestureWatcher(
                _gameConfig, gestureModel, Required(callback), _gestureRecorder, _sensors, _frameProvider, _filterChain?.Invoke()),
            GestureType.Left => Direction(OnSuccess, DirectionGestureWatcher.Axis.X, false, 0.4f, 0.3f),
            GestureType.Right => Direction(OnSuccess, DirectionGestureWatcher.Axis.X, true, 0.4f, 0.3f),
            GestureType.Shake => new ShakeGestureWatcher(
                _gameConfig, gestureModel, Required(callback), _gestureRecorder, _sensors, _frameProvider, _filterChain?.Invoke()),
            GestureType.Squat => Direction(OnSuccess, DirectionGestureWatcher.Axis.Y, false, 0.15f, 0.5f),
            GestureType.TurnLeft => Rotation(OnSuccess, RotationGestureWatcher.Axis.Y, true, 0.3f, 0.4f),
            GestureType.TurnRight => Rotation(OnSuccess, RotationGestureWatcher.Axis.Y, false, 0.3f, 0.4f),
            _ => throw new NotSupportedException($"Gesture {gestureModel.GestureLink.type} not supported."),
        };
        return watcher.Init();
    }

    protected override void OnInit()
    {
        InitDependencies();
        Disposables!.Add(Disposable.Create(OnDisposed));
    }

    private static Action<int> Required(Action<int>? callback) =>
        callback ?? throw new ArgumentNullException(nameof(callback), "The jump and shake watchers need a callback.");

    private DirectionGestureWatcher Direction(Action onSuccess, DirectionGestureWatcher.Axis axis, bool sign, float hold, float min) =>
        new(onSuccess, axis, sign, hold, min, _sensors, _frameProvider);

    private RotationGestureWatcher Rotation(Action onSuccess, RotationGestureWatcher.Axis axis, bool sign, float hold, float min) =>
        new(onSuccess, axis, sign, hold, min, _sensors, _frameProvider);

    private void InitDependencies()
    {
        _sensors.GyroscopeDevice?.Enable();
        _sensors.LinearAccelerationSensor?.Enable();
    }

    private void OnDisposed()
    {
        _sensors.GyroscopeDevice?.Disable();
        _sensors.LinearAccelerationSensor?.Disable();
    }
}
