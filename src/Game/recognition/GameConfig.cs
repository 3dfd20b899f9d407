/// <summary>The prototype's tuning asset; live code reads only the recorded pattern length.</summary>
public sealed class GameConfig
{
    // Gesture thresholds of the older watcher family.
    public float stepSideRequiredTime = 0.4f;

    /// <summary>Seconds of a forward or backward step; also the fuzzy watchers' sampling window.</summary>
    public float stepAlongRequiredTime = 0.4f;
    public float squatTime = 0.4f;
    public float jumpTime = 0.3f;

    /// <summary>Degrees.</summary>
    public float stepMaxAngle = 10f;

    /// <summary>Seconds; the fuzzy watchers feed samples only while it is above 0.</summary>
    public float stableTime = 1f;

    /// <summary>Compared with the squared user acceleration.</summary>
    public float shakeTreshold = 3f;
    public float velocityThreshold = 0.01f;

    /// <summary>Seconds; the time window of the older neural-network watcher.</summary>
    public float gestureTime = 1.5f;

    /// <summary>Samples a recorded gesture is resampled to.</summary>
    public int patternLenght = 32;
}
