namespace Presets;

/// <summary>A currency's icons, with one for big amounts.</summary>
public sealed class MoneyPreset : IconItemPreset
{
    public string? iconBigAmount;
}
