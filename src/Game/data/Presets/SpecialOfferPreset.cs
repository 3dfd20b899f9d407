namespace Presets;

/// <summary>A special offer's icon.</summary>
public sealed class SpecialOfferPreset : IconItemPreset
{
}
