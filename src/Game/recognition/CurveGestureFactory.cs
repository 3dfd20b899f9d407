using System.Numerics;
using NeuralNetwork;
using Platform.Sensors;
using Presets;
using R3;

namespace Battle.Recognition;

/// <summary>The game's gesture factory: curve watchers for steps, squat and turns, gyroscope watchers for jump and shake.</summary>
public sealed class CurveGestureFactory : Core.DisposableClass, IAbstractGestureFactory, IGestureWatcherPool
{
    private readonly GameConfig _gameConfig;
    private readonly GestureRecorder? _gestureRecorder;
    private readonly IMotionSensors _sensors;
    private readonly FrameProvider _frameProvider;
    private readonly Func<IGestureFilterChain>? _filterChain;
    private readonly Dictionary<GestureType, Stack<Slot>> _free = [];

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
        var type = gestureModel.GestureLink.type;
        var gyroscope = type is GestureType.Jump or GestureType.Shake;
        if (gyroscope && callback == null)
            throw new ArgumentNullException(nameof(callback), "The jump and shake watchers need a callback.");
        if (gyroscope && _filterChain != null)
        {
            // A chain of the caller's may not start clean a second time: each arming gets a new watcher and chain.
            Core.DisposableClass watcher = type == GestureType.Jump
                ? new JumpGestureWatcher(_gameConfig, gestureModel, callback!, _gestureRecorder, _sensors, _frameProvider, _filterChain())
                : new ShakeGestureWatcher(_gameConfig, gestureModel, callback!, _gestureRecorder, _sensors, _frameProvider, _filterChain());
            return watcher.Init();
        }
        if (!gyroscope && CurveOf(type) == null)
            throw new NotSupportedException($"Gesture {type} not supported.");

        // Watchers are kept by gesture and armed again: a battle arms one every few beats.
        var free = _free.TryGetValue(type, out var kept) ? kept : _free[type] = [];
        var slot = free.Count > 0 ? free.Pop() : new Slot(this, type);
        slot.Arm(gestureModel, callback);
        return slot;
    }

    public void Prepare(LevelGestureModel sample, int count)
    {
        var type = sample.GestureLink.type;
        // The caller's chains are made per arming; unknown types are refused when armed.
        if ((type is GestureType.Jump or GestureType.Shake && _filterChain != null) || (type is not (GestureType.Jump or GestureType.Shake) && CurveOf(type) == null))
            return;
        var free = _free.TryGetValue(type, out var kept) ? kept : _free[type] = [];
        while (free.Count < count)
        {
            var slot = new Slot(this, type);
            slot.Prepare(sample);
            free.Push(slot);
        }
    }

    /// <summary>One watcher for each type of the level: without the zones' timing, no more can be told.</summary>
    public void Prepare(IReadOnlyList<LevelGestureModel> gestures)
    {
        foreach (var gesture in gestures)
            Prepare(gesture, 1);
    }

    protected override void OnInit()
    {
        InitDependencies();
        Disposables!.Add(Disposable.Create(OnDisposed));
    }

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

    /// <summary>One kept watcher of a gesture type; it is the handle of its arming and goes back to the factory when disposed.</summary>
    /// <remarks>Dispose a handle once: after that the watcher may already watch another gesture.</remarks>
    private sealed class Slot : IDisposable
    {
        private readonly CurveGestureFactory _factory;
        private readonly GestureType _type;
        private readonly CurveGestureWatcher? _curve;
        private GestureWatcher? _gyroscope;
        private LevelGestureModel? _model;
        private Action<int>? _callback;
        private bool _armed;

        public Slot(CurveGestureFactory factory, GestureType type)
        {
            _factory = factory;
            _type = type;
            if (type is GestureType.Jump or GestureType.Shake)
                return;
            var c = CurveOf(type)!.Value;
            _curve = c.Rotation
                ? new RotationGestureWatcher(OnSuccess, (RotationGestureWatcher.Axis)c.Axis, c.Sign, c.Hold, c.Min, factory._sensors, factory._frameProvider)
                : new DirectionGestureWatcher(OnSuccess, (DirectionGestureWatcher.Axis)c.Axis, c.Sign, c.Hold, c.Min, factory._sensors, factory._frameProvider);
        }

        public void Prepare(LevelGestureModel sample)
        {
            if (_curve != null)
            {
                _curve.Prepare();
                return;
            }
            _gyroscope ??= MakeGyroscope(sample, static _ => { });
            _gyroscope.Prepare();
        }

        private GestureWatcher MakeGyroscope(LevelGestureModel model, Action<int> callback)
        {
            var f = _factory;
            return _type == GestureType.Jump
                ? new JumpGestureWatcher(f._gameConfig, model, callback, f._gestureRecorder, f._sensors, f._frameProvider)
                : new ShakeGestureWatcher(f._gameConfig, model, callback, f._gestureRecorder, f._sensors, f._frameProvider);
        }

        public void Arm(LevelGestureModel model, Action<int>? callback)
        {
            _model = model;
            _callback = callback;
            _armed = true;
            if (_curve != null)
            {
                _curve.Arm();
                return;
            }
            if (_gyroscope == null)
            {
                // Made at the first arming, with its model, as a new watcher is.
                _gyroscope = MakeGyroscope(model, callback!);
                _gyroscope.Init();
                return;
            }
            _gyroscope.Rearm(model, callback!);
        }

        public void Dispose()
        {
            if (!_armed)
                return;
            _armed = false;
            _curve?.Disarm();
            _gyroscope?.Disarm();
            _model = null;
            _callback = null;
            _factory._free[_type].Push(this);
        }

        private void OnSuccess()
        {
            if (_model != null)
                _callback?.Invoke(_model.RuntimeId);
        }
    }
}
