using System.Numerics;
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

        var type = gestureModel.GestureLink.type;
        Core.DisposableClass watcher = type switch
        {
            GestureType.Jump => new JumpGestureWatcher(
                _gameConfig, gestureModel, Required(callback), _gestureRecorder, _sensors, _frameProvider, _filterChain?.Invoke()),
            GestureType.Shake => new ShakeGestureWatcher(
                _gameConfig, gestureModel, Required(callback), _gestureRecorder, _sensors, _frameProvider, _filterChain?.Invoke()),
            _ when CurveOf(type) is { } c && c.Rotation => new RotationGestureWatcher(
                OnSuccess, (RotationGestureWatcher.Axis)c.Axis, c.Sign, c.Hold, c.Min, _sensors, _frameProvider),
            _ when CurveOf(type) is { } c => new DirectionGestureWatcher(
                OnSuccess, (DirectionGestureWatcher.Axis)c.Axis, c.Sign, c.Hold, c.Min, _sensors, _frameProvider),
            _ => throw new NotSupportedException($"Gesture {type} not supported."),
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

    /// <summary>What the watcher of a gesture reads, so a motion source can move the phone along it.</summary>
    public static MotionTarget TargetOf(GestureType type)
    {
        if (CurveOf(type) is { } c)
        {
            var axis = c.Axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * (c.Sign ? 1f : -1f);
            return new MotionTarget(c.Rotation ? MotionReading.Rotation : MotionReading.Linear, axis, c.Min, c.Hold);
        }
        return type switch
        {
            // The gyroscope watchers' own thresholds: a rise of MovementThreshold g in a frame, and frames whose
            // change passes the square root of ShakeThreshold adding up to the time threshold.
            GestureType.Jump => new MotionTarget(MotionReading.Jolt, Vector3.UnitY, 0.05f, 0f),
            GestureType.Shake => new MotionTarget(MotionReading.Shake, Vector3.UnitX, 0.25f, 0.45f),
            _ => throw new NotSupportedException($"Gesture {type} not supported."),
        };
    }

    // The curve watchers' axis, side, hold time and gate.
    private static Curve? CurveOf(GestureType type) => type switch
    {
        GestureType.Backward => new Curve((int)DirectionGestureWatcher.Axis.Z, true, 0.2f, 0.3f, false),
        GestureType.Forward => new Curve((int)DirectionGestureWatcher.Axis.Z, false, 0.2f, 0.3f, false),
        GestureType.Left => new Curve((int)DirectionGestureWatcher.Axis.X, false, 0.4f, 0.3f, false),
        GestureType.Right => new Curve((int)DirectionGestureWatcher.Axis.X, true, 0.4f, 0.3f, false),
        GestureType.Squat => new Curve((int)DirectionGestureWatcher.Axis.Y, false, 0.15f, 0.5f, false),
        GestureType.TurnLeft => new Curve((int)RotationGestureWatcher.Axis.Y, true, 0.3f, 0.4f, true),
        GestureType.TurnRight => new Curve((int)RotationGestureWatcher.Axis.Y, false, 0.3f, 0.4f, true),
        _ => null,
    };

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

    private readonly record struct Curve(int Axis, bool Sign, float Hold, float Min, bool Rotation);
}
