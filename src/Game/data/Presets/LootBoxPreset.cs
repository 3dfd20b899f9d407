namespace Presets;

/// <summary>The loot box model.</summary>
public sealed class LootBoxPreset : IconItemPreset
{
    public string? mesh;
}
