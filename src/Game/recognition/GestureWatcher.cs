using System.Numerics;
using NeuralNetwork;
using Platform.Logging;
using Platform.Loop;
using Platform.Sensors;
using R3;

namespace Battle.Recognition;

/// <summary>Watcher on the gyroscope interface: the filter chain runs every frame and a subclass tests its values.</summary>
/// <remarks>Unlike the curve watchers it keeps running after a recognition and may call back again.</remarks>
public abstract class GestureWatcher : Core.DisposableClass
{
    public float MovementThreshold = 0.05f;
    public float RotationThreshold = 90f;

    private readonly GameConfig _gameConfig;
    private readonly GestureRecorder? _gestureRecorder;
    private readonly IGestureFilterChain _chain;
    private readonly float _timeThreshold = 0.45f;
    private readonly FrameUpdates _updates;
    private LevelGestureModel _model;
    private Action<int> _callback;
    private float _timePassed;
    private readonly string _recognisedLine;

    protected GestureWatcher(
        GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
        IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain = null)
    {
        _gameConfig = gameConfig;
        _model = model;
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        _gestureRecorder = gestureRecorder;
        Sensors = sensors;
        _chain = filterChain ?? new GestureFilterChain();
        _updates = new FrameUpdates(OnUpdate, frameProvider);
        // Made once: a recognition is a battle frame.
        _recognisedLine = "NEW GESTURE SYSTEM " + GetType().Name;
    }

    public float MovementInstantThreshold => 2f * MovementThreshold;

    public float RotationInstantThreshold => 2f * RotationThreshold;

    public float ShakeThreshold => 0.0625f;

    /// <summary>A squared magnitude, 180².</summary>
    public float ShakeInstantThreshold => RotationThreshold * (2f * RotationThreshold) * 2f;

    public IGestureFilterChain FilterChain => _chain;

    public Quaternion InitialRotation => _chain.InitialRotation;

    public Quaternion RotationDelta => _chain.RotationDelta;

    public Quaternion FilteredRotation => _chain.FilteredRotation;

    public Vector3 UserAcceleration => _chain.UserAcceleration;

    public Vector3 FilteredAcceleration => _chain.FilteredAcceleration;

    public Vector3 AccelerationDelta => _chain.AccelerationDelta;

    public float TimePassed => _timePassed;

    public GameConfig GameConfig => _gameConfig;

    protected IMotionSensors Sensors { get; }

    /// <summary>Signed difference angle2 - angle1 in degrees, in (-180, 180].</summary>
    public static float NormalizeAngleDifference(float angle1, float angle2)
    {
        var diff = angle2 - angle1;
        var d = diff - MathF.Floor(diff / 360f) * 360f;
        d = Math.Clamp(d, 0f, 360f);
        if (d > 180f)
            d -= 360f;
        return d;
    }

    protected override void OnInit()
    {
        if (Arm())
            Disposables!.Add(Disposable.Create(Disarm));
    }

    /// <summary>
    /// Watches <paramref name="model"/> from a clean state (the chain started again, no time counted), calling
    /// <paramref name="callback"/>; a factory re-arms a kept watcher with it.
    /// </summary>
    public void Rearm(LevelGestureModel model, Action<int> callback)
    {
        _model = model;
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        Arm();
    }

    /// <summary>Makes what arming needs ahead of time, so arming allocates nothing.</summary>
    public void Prepare()
    {
        _updates.Prepare(2);
        // The live chain makes its filters at its first start, and every start sets them as new.
        if (_chain is GestureFilterChain live)
            live.Start(Quaternion.Identity);
    }

    /// <summary>Stops the per-frame updates until the next arming.</summary>
    public void Disarm() => _updates.Stop();

    private bool Arm()
    {
        // Without a gyroscope the watcher stays silent for its whole life.
        if (!Sensors.SupportsGyroscope)
            return false;
        var gyro = Sensors.Gyro;
        gyro.Enabled = true;
        gyro.CompensateSensors = true;
        _chain.Start(gyro.Attitude);
        _timePassed = 0f;
        _updates.Start();
        _gestureRecorder?.StartRecording();
        return true;
    }

    protected virtual void OnUpdate()
    {
        var gyro = Sensors.Gyro;
        _chain.Update(gyro.RotationRateUnbiased, gyro.UserAcceleration);
        _gestureRecorder?.Record();
    }

    /// <summary>The recognition step; the per-frame updates go on.</summary>
    protected void StopRecording()
    {
        Log.Info(_recognisedLine);
        // The record carries the gesture this watcher recognised.
        _gestureRecorder?.StopRecording(_model.GestureLink.type);
        _callback(_model.RuntimeId);
        _timePassed = 0f;
    }

    protected void StopRecordingIfTimeThresholdReached()
    {
        _timePassed += Sensors.DeltaTime;
        if (_timePassed >= _timeThreshold)
            StopRecording();
    }
}

/// <summary>Recognises a jump from one frame's rise of the vertical acceleration.</summary>
public sealed class JumpGestureWatcher : GestureWatcher
{
    public JumpGestureWatcher(
        GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
        IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain = null)
        : base(gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain)
    {
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var dy = AccelerationDelta.Y;
        if (dy < MovementThreshold)
            return;
        // The instant limit of the jump is the movement threshold itself.
        if (dy > MovementThreshold)
            StopRecording();
        else
            StopRecordingIfTimeThresholdReached();
    }
}

/// <summary>Recognises a shake once frames of large acceleration change have added up to the time threshold.</summary>
public sealed class ShakeGestureWatcher : GestureWatcher
{
    public ShakeGestureWatcher(
        GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
        IMotionSensors sensors, FrameProvider frameProvider, IGestureFilterChain? filterChain = null)
        : base(gameConfig, model, callback, gestureRecorder, sensors, frameProvider, filterChain)
    {
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var s = AccelerationDelta.LengthSquared();
        if (s < ShakeThreshold)
            return;
        if (s > ShakeInstantThreshold)
            StopRecording();
        else
            StopRecordingIfTimeThresholdReached();
    }
}
