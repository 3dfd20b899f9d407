namespace Presets;

/// <summary>A shop category's icon.</summary>
public sealed class ShopCategoryPreset : IconItemPreset
{
}
