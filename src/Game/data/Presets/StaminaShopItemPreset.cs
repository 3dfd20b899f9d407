namespace Presets;

/// <summary>A stamina shop item's icon.</summary>
public sealed class StaminaShopItemPreset : IconItemPreset
{
}
