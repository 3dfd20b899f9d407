namespace Presets;

/// <summary>A shop item's icon.</summary>
public sealed class ShopItemPreset : IconItemPreset
{
}
