namespace Battle;

/// <summary>One lane of the gesture track, set by the scene.</summary>
public sealed class LevelGestureLineData
{
    public LevelGestureLineData(LanePath lanePath, float startScale = 1f, float endScale = 1f)
    {
        this.lanePath = lanePath;
        this.startScale = startScale;
        this.endScale = endScale;
    }

    public float startScale;

    public float endScale;

    public LanePath lanePath;
}
