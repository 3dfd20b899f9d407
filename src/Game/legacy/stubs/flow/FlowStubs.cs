// Shapes the level flow needs from parts built alongside it; replaced when those parts land.

public partial class LevelChooseElement
{
    public LevelConfig? config;
}

/// <summary>The screen's sleep time-out as the flow sets it; a desktop ignores it.</summary>
public static class ScreenSleep
{
    public const int NeverSleep = -1;

    public static int SleepTimeout { get; set; }
}
