using Platform.Loop;
using Platform.Sensors;
using R3;

namespace Battle.Recognition;

/// <summary>Follows one sensor axis and succeeds once the motion has been held long enough on its side.</summary>
public abstract class CurveGestureWatcher : Core.DisposableClass
{
    private readonly KalmanFilter _filter = new();
    private readonly FrameUpdates _updates;
    private readonly float _minIntensity;
    private readonly float _holdTimeSec;
    private readonly Action _onSuccess;
    private readonly bool _sign;
    private float _counter;

    protected CurveGestureWatcher(
        Action onSuccess, int axis, bool sign, float holdTimeSec, float minIntensity,
        IMotionSensors sensors, FrameProvider frameProvider)
    {
        _onSuccess = onSuccess;
        AxisIndex = axis;
        _sign = sign;
        _holdTimeSec = holdTimeSec;
        _minIntensity = minIntensity;
        Sensors = sensors;
        _updates = new FrameUpdates(OnUpdate, frameProvider);
    }

    /// <summary>Seconds of motion on the gesture's side minus seconds the other way.</summary>
    public float Counter => _counter;

    protected int AxisIndex { get; }

    protected IMotionSensors Sensors { get; }

    /// <summary>The raw sensor value of the watched axis.</summary>
    public abstract float GetCurrentValueInternal();

    /// <summary>The gated and filtered value of this frame.</summary>
    public float GetCurrentValue()
    {
        var raw = GetCurrentValueInternal();
        // Below the dead zone the filter is pulled towards 0 rather than left without input.
        return _filter.Update(MathF.Abs(raw) > _minIntensity ? raw : 0f);
    }

    protected override void OnInit()
    {
        Arm();
        Disposables!.Add(Disposable.Create(Disarm));
    }

    /// <summary>Starts watching from a clean state: no count, the filter as new. A factory re-arms a kept watcher with it.</summary>
    public void Arm()
    {
        _counter = 0f;
        _filter.Reset();
        _updates.Start();
    }

    /// <summary>Makes what arming needs ahead of time, so arming allocates nothing.</summary>
    public void Prepare() => _updates.Prepare(2);

    /// <summary>Stops watching; nothing is called back until the next <see cref="Arm"/>.</summary>
    public void Disarm() => _updates.Stop();

    protected static float Component(System.Numerics.Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        2 => v.Z,
        _ => 0f,
    };

    private void OnUpdate()
    {
        var v = GetCurrentValue();
        if (MathF.Abs(v) < _minIntensity)
            return;
        var dt = Sensors.DeltaTime;
        if ((_sign && v > _minIntensity) || (!_sign && v < -_minIntensity))
        {
            _counter += dt;
            if (_counter >= _holdTimeSec)
            {
                _updates.Stop();
                _onSuccess();
            }
            return;
        }
        // Motion the other way must be made up for; the counter has no lower bound.
        _counter -= dt;
    }
}

/// <summary>Follows one axis of the linear-acceleration sensor (the steps and the squat).</summary>
public sealed class DirectionGestureWatcher : CurveGestureWatcher
{
    public DirectionGestureWatcher(
        Action onSuccess, Axis axis, bool sign, float holdTimeSec, float minIntensity,
        IMotionSensors sensors, FrameProvider frameProvider)
        : base(onSuccess, (int)axis, sign, holdTimeSec, minIntensity, sensors, frameProvider)
    {
    }

    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public override float GetCurrentValueInternal()
    {
        var device = Sensors.LinearAccelerationSensor;
        return device == null ? 0f : Component(device.Acceleration, AxisIndex);
    }
}

/// <summary>Follows one axis of the gyroscope's angular velocity (the turns).</summary>
public sealed class RotationGestureWatcher : CurveGestureWatcher
{
    public RotationGestureWatcher(
        Action onSuccess, Axis axis, bool sign, float holdTimeSec, float minIntensity,
        IMotionSensors sensors, FrameProvider frameProvider)
        : base(onSuccess, (int)axis, sign, holdTimeSec, minIntensity, sensors, frameProvider)
    {
    }

    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public override float GetCurrentValueInternal()
    {
        var device = Sensors.GyroscopeDevice;
        return device == null ? 0f : Component(device.AngularVelocity, AxisIndex);
    }
}
