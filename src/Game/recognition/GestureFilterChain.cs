using System.Numerics;

namespace Battle.Recognition;

/// <summary>
/// The live chain: the orientation filter fed the user acceleration and stepped without a time step,
/// then one smoothing filter fed the quaternion's components in turn and another the acceleration's.
/// </summary>
/// <remarks>
/// Feeding one filter several components in turn lets each estimate start from the previous component's;
/// the jump and shake thresholds were tuned against exactly this, so it stays as it is.
/// </remarks>
public sealed class GestureFilterChain : IGestureFilterChain
{
    public KalmanFilter? KalmanFilterRotation { get; private set; }

    public KalmanFilter? KalmanFilterAcceleration { get; private set; }

    public MahonyFilter? MahonyFilter { get; private set; }

    public Quaternion InitialRotation { get; private set; }

    public Quaternion RotationDelta { get; private set; }

    // Starts as the all-zero quaternion, not the identity.
    public Quaternion FilteredRotation { get; private set; }

    public Vector3 LastAcceleration { get; private set; }

    public Vector3 AccelerationDelta { get; private set; }

    public Vector3 UserAcceleration { get; private set; }

    public Vector3 FilteredAcceleration { get; private set; }

    /// <summary>Every value as in a new chain, so a watcher armed again starts where a new one would.</summary>
    public void Start(Quaternion attitude)
    {
        if (MahonyFilter == null)
            MahonyFilter = new MahonyFilter(0f, 1f, 0f);
        else
            MahonyFilter.Reset(1f, 0f);
        (KalmanFilterRotation ??= new KalmanFilter()).Reset();
        (KalmanFilterAcceleration ??= new KalmanFilter()).Reset();
        InitialRotation = attitude;
        RotationDelta = Quaternion.Identity;
        FilteredRotation = default;
        LastAcceleration = Vector3.Zero;
        AccelerationDelta = Vector3.Zero;
        UserAcceleration = Vector3.Zero;
        FilteredAcceleration = Vector3.Zero;
    }

    public void Update(Vector3 rotationRate, Vector3 userAcceleration)
    {
        if (MahonyFilter == null || KalmanFilterRotation == null || KalmanFilterAcceleration == null)
            throw new InvalidOperationException("Call Start before Update.");
        var g = rotationRate;
        var a = userAcceleration;
        var q = MahonyFilter.Update(g.X, g.Y, g.Z, a.X, a.Y, a.Z);

        RotationDelta = Quaternion.Conjugate(InitialRotation) * FilteredRotation;

        var rx = KalmanFilterRotation.Update(q.X);
        var ry = KalmanFilterRotation.Update(q.Y);
        var rz = KalmanFilterRotation.Update(q.Z);
        var rw = KalmanFilterRotation.Update(q.W);
        FilteredRotation = new Quaternion(rx, ry, rz, rw);

        UserAcceleration = Vector3.Transform(a, q);

        var fx = KalmanFilterAcceleration.Update(UserAcceleration.X);
        var fy = KalmanFilterAcceleration.Update(UserAcceleration.Y);
        var fz = KalmanFilterAcceleration.Update(UserAcceleration.Z);
        FilteredAcceleration = new Vector3(fx, fy, fz);

        AccelerationDelta = FilteredAcceleration - LastAcceleration;
        // The rotated raw value, not the filtered one: the next delta is filtered-now minus raw-before.
        LastAcceleration = UserAcceleration;
    }
}
