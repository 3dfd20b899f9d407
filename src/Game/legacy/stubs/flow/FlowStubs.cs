// Shapes the level flow needs from parts built alongside it; replaced when those parts land.

public partial class LevelChooseElement
{
    public LevelConfig? config;
}
