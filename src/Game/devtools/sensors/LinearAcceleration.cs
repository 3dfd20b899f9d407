using System.Numerics;

/// <summary>Takes gravity out of the accelerometer's reading with a low-pass filter.</summary>
public sealed class LinearAcceleration
{
    public const float alpha = 0.8f;

    private readonly Func<Vector3> _accelerometer;
    private Vector3 _gravity;

    /// <summary>Gravity starts at the reading of the moment the filter is made.</summary>
    public LinearAcceleration(Func<Vector3> accelerometer)
    {
        _accelerometer = accelerometer;
        _gravity = accelerometer();
    }

    public Vector3 gravity => _gravity;

    public Vector3 LowPassFiltered()
    {
        var a = _accelerometer();
        _gravity = alpha * _gravity + (1 - alpha) * a;
        return a - _gravity;
    }
}
