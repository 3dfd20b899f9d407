/// <summary>The prototype's tuning asset; live code reads only the recorded pattern length.</summary>
public sealed class GameConfig
{
    /// <summary>Samples a recorded gesture is resampled to.</summary>
    public int patternLenght = 32;

    /// <summary>Seconds of a forward or backward step; the fuzzy watchers' sampling window.</summary>
    public float stepAlongRequiredTime = 0.4f;

    /// <summary>Seconds; the fuzzy watchers feed samples only while it is above 0.</summary>
    public float stableTime = 1f;
}
