using System.Numerics;
using Battle.Recognition;
using Platform.Sensors;

namespace GestureMatrix;

/// <summary>
/// A comparison chain, not used by the game: the user acceleration turned into the world frame by the
/// device's own attitude, each component smoothed by its own filter. It shows what the jump and shake
/// tests would see if the orientation were right.
/// </summary>
public sealed class WorldFrameChain(IMotionSensors sensors) : IGestureFilterChain
{
    private readonly KalmanFilter[] _acceleration = [new(), new(), new()];

    public Quaternion InitialRotation { get; private set; }

    public Quaternion RotationDelta { get; private set; }

    public Quaternion FilteredRotation { get; private set; }

    public Vector3 UserAcceleration { get; private set; }

    public Vector3 FilteredAcceleration { get; private set; }

    public Vector3 LastAcceleration { get; private set; }

    public Vector3 AccelerationDelta { get; private set; }

    public void Start(Quaternion attitude)
    {
        InitialRotation = attitude;
        RotationDelta = Quaternion.Identity;
        FilteredRotation = attitude;
    }

    public void Update(Vector3 rotationRate, Vector3 userAcceleration)
    {
        var attitude = sensors.Gyro.Attitude;
        RotationDelta = Quaternion.Conjugate(InitialRotation) * attitude;
        FilteredRotation = attitude;
        UserAcceleration = Vector3.Transform(userAcceleration, attitude);
        FilteredAcceleration = new Vector3(
            _acceleration[0].Update(UserAcceleration.X),
            _acceleration[1].Update(UserAcceleration.Y),
            _acceleration[2].Update(UserAcceleration.Z));
        AccelerationDelta = FilteredAcceleration - LastAcceleration;
        LastAcceleration = UserAcceleration;
    }
}
