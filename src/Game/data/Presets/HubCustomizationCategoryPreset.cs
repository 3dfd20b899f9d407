namespace Presets;

/// <summary>A hub decoration category's icon.</summary>
public sealed class HubCustomizationCategoryPreset : IconItemPreset
{
}
