namespace Presets;

/// <summary>A booster's icon and its drop-chance frame.</summary>
public sealed class BoosterPreset : IconItemPreset
{
    public string? dropChanceFrame;
}
