/*
 * Keeps one current motion sample and serves it through several sensor views, so readings taken
 * between two Advance calls describe the same frame. Advance moves the clock and pulls the next
 * sample from the source; the views store no readings but look up the owner's sample on each
 * access. The device views each gate their output with an on/off switch held by the owner, while
 * the gyro interface has a switch of its own. Enabling one therefore leaves the others as they
 * were.
 */
using System.Numerics;

namespace Platform.Sensors;

/// <summary>Sensors fed by a motion source, one sample per frame.</summary>
public sealed class MotionSensors : IMotionSensors
{
    private readonly IMotionSource _source;
    private readonly Device _linear = new();
    private readonly Device _gyroDevice = new();
    private readonly Device _accelerometer = new();
    private readonly Device _stepCounter = new();
    private readonly GyroInterface _gyro;
    /// <summary>
    /// Starts as the upright, motionless sample, so a read before the first Advance is valid: the
    /// accelerometer sum is then (0, 0, 0) + (0, -1, 0) = (0, -1, 0) g.
    /// </summary>
    private MotionSample _sample = MotionSample.Still;

    public MotionSensors(IMotionSource source, bool hasAccelerometer = true, bool hasGyroscope = true)
    {
        _source = source;
        SupportsAccelerometer = hasAccelerometer;
        SupportsGyroscope = hasGyroscope;
        // Built even without a gyroscope, so Gyro is never null; the device properties below are
        // null instead when their hardware is absent. The views only store the owner here, so
        // passing an unfinished object does no harm.
        _gyro = new GyroInterface(this);
        LinearAccelerationSensor = hasAccelerometer ? new LinearSensor(this) : null;
        GyroscopeDevice = hasGyroscope ? new GyroDevice(this) : null;
        AccelerometerDevice = hasAccelerometer ? new AccelerometerSensor(this) : null;
        StepCounter = new DesktopStepCounter(this);
    }

    public IAccelerometerDevice? AccelerometerDevice { get; }

    /// <summary>Present and switchable, but the desktop walks nowhere: it counts no steps.</summary>
    public IStepCounterDevice StepCounter { get; }

    IStepCounterDevice? IMotionSensors.StepCounter => StepCounter;

    public bool SupportsAccelerometer { get; }

    public bool SupportsGyroscope { get; }

    public ILinearAccelerationSensor? LinearAccelerationSensor { get; }

    public IGyroscopeDevice? GyroscopeDevice { get; }

    public IGyroscope Gyro => _gyro;

    /// <summary>
    /// Depends on hardware support alone: unlike AccelerometerDevice, it reads the sample without
    /// that device being enabled.
    /// </summary>
    public Vector3 Acceleration => SupportsAccelerometer ? _sample.Accelerometer : Vector3.Zero;

    public float DeltaTime { get; private set; }

    /// <summary>Seconds of samples taken since the start.</summary>
    public double Time { get; private set; }

    public MotionSample Current => _sample;

    /// <summary>Take this frame's sample; the loop calls it once per frame before the frame's updates.</summary>
    public void Advance(float deltaTime)
    {
        DeltaTime = deltaTime;
        Time += deltaTime;
        _sample = _source.Next(deltaTime);
    }

    /// <summary>
    /// Holds just the switch, off until Enable is called; the wrapper classes below forward to it
    /// and add the reading.
    /// </summary>
    private class Device : ISensorDevice
    {
        public bool Enabled { get; private set; }

        public void Enable() => Enabled = true;

        public void Disable() => Enabled = false;
    }

    // A disabled device reads zero, as the input system's devices do.
    private sealed class LinearSensor(MotionSensors owner) : ILinearAccelerationSensor
    {
        public bool Enabled => owner._linear.Enabled;

        public Vector3 Acceleration => Enabled ? owner._sample.LinearAcceleration : Vector3.Zero;

        public void Enable() => owner._linear.Enable();

        public void Disable() => owner._linear.Disable();
    }

    private sealed class AccelerometerSensor(MotionSensors owner) : IAccelerometerDevice
    {
        public bool Enabled => owner._accelerometer.Enabled;

        /// <summary>
        /// In g with gravity included, so an enabled phone at rest reads length 1, where the linear
        /// sensor reads zero in m/s².
        /// </summary>
        public Vector3 Acceleration => Enabled ? owner._sample.Accelerometer : Vector3.Zero;

        public void Enable() => owner._accelerometer.Enable();

        public void Disable() => owner._accelerometer.Disable();
    }

    private sealed class DesktopStepCounter(MotionSensors owner) : IStepCounterDevice
    {
        public bool Enabled => owner._stepCounter.Enabled;

        public int Steps => 0;

        public void Enable() => owner._stepCounter.Enable();

        public void Disable() => owner._stepCounter.Disable();
    }

    private sealed class GyroDevice(MotionSensors owner) : IGyroscopeDevice
    {
        public bool Enabled => owner._gyroDevice.Enabled;

        public Vector3 AngularVelocity => Enabled ? owner._sample.AngularVelocity : Vector3.Zero;

        public void Enable() => owner._gyroDevice.Enable();

        public void Disable() => owner._gyroDevice.Disable();
    }

    private sealed class GyroInterface(MotionSensors owner) : IGyroscope
    {
        private bool _enabled;

        public bool Enabled
        {
            get => _enabled;
            // Without a gyroscope, setting true is silently ignored and Enabled still reads false,
            // so callers can detect the refusal by reading it back.
            set => _enabled = value && owner.SupportsGyroscope;
        }

        public bool CompensateSensors { get; set; }

        public Quaternion Attitude => _enabled ? owner._sample.Attitude : Quaternion.Identity;

        // The synthesized sources have no bias: both rates are the sample's.
        public Vector3 RotationRate => _enabled ? owner._sample.RotationRate : Vector3.Zero;

        public Vector3 RotationRateUnbiased => _enabled ? owner._sample.RotationRate : Vector3.Zero;

        public Vector3 UserAcceleration => _enabled ? owner._sample.UserAcceleration : Vector3.Zero;

        /// <summary>
        /// When off this is the zero vector, not a downward unit vector, so check the length before
        /// normalizing it.
        /// </summary>
        public Vector3 Gravity => _enabled ? owner._sample.Gravity : Vector3.Zero;
    }
}
