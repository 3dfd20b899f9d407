using Platform.Rendering;

namespace Presets;

/// <summary>A rarity's colour, text material and backplate.</summary>
public sealed class RarityPreset
{
    public Rgba color;
    public string? textMaterial;
    public string? rarityBackplate;
}
