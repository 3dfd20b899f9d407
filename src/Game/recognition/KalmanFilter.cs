namespace Battle.Recognition;

/// <summary>One-value smoothing filter of the watchers; with these constants it follows its input almost at once.</summary>
public sealed class KalmanFilter
{
    /// <summary>Process noise.</summary>
    public float Q = 0.01f;

    /// <summary>Measurement noise.</summary>
    public float R = 0.0001f;

    /// <summary>Estimate variance.</summary>
    public float P = 1f;

    /// <summary>The estimate.</summary>
    public float X;

    /// <summary>The last gain.</summary>
    public float K;

    /// <summary>Back to the state of a new filter.</summary>
    public void Reset()
    {
        Q = 0.01f;
        R = 0.0001f;
        P = 1f;
        X = 0f;
        K = 0f;
    }

    public float Update(float measurement)
    {
        var p = P + Q;
        K = p / (p + R);
        X += K * (measurement - X);
        P = p * (1f - K);
        return X;
    }
}
