using System.Numerics;

namespace Platform.Sensors;

/// <summary>The phone's motion sensors, read once per frame.</summary>
/// <remarks>
/// Every vector is in the portrait device frame: x to the right of the screen, y up the screen,
/// z out of the screen. All values hold still for the whole frame; the loop advances them before
/// the frame's per-frame subscriptions run.
/// </remarks>
public interface IMotionSensors
{
    bool SupportsAccelerometer { get; }

    bool SupportsGyroscope { get; }

    /// <summary>The linear-acceleration sensor device, or null when the phone lacks it.</summary>
    ILinearAccelerationSensor? LinearAccelerationSensor { get; }

    /// <summary>The gyroscope device of the input system, or null when the phone lacks it.</summary>
    IGyroscopeDevice? GyroscopeDevice { get; }

    /// <summary>The accelerometer device of the input system, or null when the phone lacks it.</summary>
    IAccelerometerDevice? AccelerometerDevice => null;

    /// <summary>The step-counter device of the input system, or null when the phone lacks it.</summary>
    IStepCounterDevice? StepCounter => null;

    /// <summary>The gyroscope interface with attitude, rotation rate, user acceleration and gravity.</summary>
    IGyroscope Gyro { get; }

    /// <summary>The raw accelerometer in g: user acceleration plus gravity.</summary>
    Vector3 Acceleration { get; }

    /// <summary>Seconds since the previous frame.</summary>
    float DeltaTime { get; }

    /// <summary>Sets the input system's axes back to rest; the desktop has none to reset.</summary>
    void ResetInputAxes()
    {
    }
}

/// <summary>A sensor device that can be switched on and off.</summary>
public interface ISensorDevice
{
    bool Enabled { get; }

    void Enable();

    void Disable();
}

public interface ILinearAccelerationSensor : ISensorDevice
{
    /// <summary>Acceleration without gravity, in m/s².</summary>
    Vector3 Acceleration { get; }
}

public interface IAccelerometerDevice : ISensorDevice
{
    /// <summary>The raw reading in g, gravity included; zero while disabled.</summary>
    Vector3 Acceleration { get; }
}

public interface IStepCounterDevice : ISensorDevice
{
    /// <summary>Steps counted since the device was enabled.</summary>
    int Steps { get; }
}

public interface IGyroscopeDevice : ISensorDevice
{
    /// <summary>Angular velocity in rad/s.</summary>
    Vector3 AngularVelocity { get; }
}

public interface IGyroscope
{
    bool Enabled { get; set; }

    /// <summary>Readings follow the screen orientation; kept for callers that set it.</summary>
    bool CompensateSensors { get; set; }

    /// <summary>The device's orientation in the world.</summary>
    Quaternion Attitude { get; }

    /// <summary>Rotation rate as the gyroscope reports it, in rad/s.</summary>
    Vector3 RotationRate { get; }

    /// <summary>Rotation rate with the bias removed, in rad/s.</summary>
    Vector3 RotationRateUnbiased { get; }

    /// <summary>Acceleration the user gives the phone, gravity removed, in g.</summary>
    Vector3 UserAcceleration { get; }

    /// <summary>Gravity in the device frame, in g.</summary>
    Vector3 Gravity { get; }
}
