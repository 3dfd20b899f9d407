namespace Presets;

/// <summary>A granule's icon.</summary>
public sealed class GranulePreset : IconItemPreset
{
}
