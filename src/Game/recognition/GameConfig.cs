/// <summary>The prototype's tuning asset; live code reads only the recorded pattern length.</summary>
public sealed class GameConfig
{
    /// <summary>Samples a recorded gesture is resampled to.</summary>
    public int patternLenght = 32;
}
