using System.Numerics;

namespace Battle.Recognition;

/// <summary>Turns the gyroscope interface's readings into the values the jump and shake tests read.</summary>
/// <remarks>A watcher owns one chain; it can be swapped to compare another chain against the same tests.</remarks>
public interface IGestureFilterChain
{
    Quaternion InitialRotation { get; }

    Quaternion RotationDelta { get; }

    Quaternion FilteredRotation { get; }

    Vector3 UserAcceleration { get; }

    Vector3 FilteredAcceleration { get; }

    Vector3 LastAcceleration { get; }

    /// <summary>This frame's filtered acceleration minus the last frame's rotated raw one.</summary>
    Vector3 AccelerationDelta { get; }

    /// <summary>Make the filters and take the starting attitude.</summary>
    void Start(Quaternion attitude);

    /// <summary>One frame: unbiased rotation rate (rad/s) and user acceleration (g).</summary>
    void Update(Vector3 rotationRate, Vector3 userAcceleration);
}
