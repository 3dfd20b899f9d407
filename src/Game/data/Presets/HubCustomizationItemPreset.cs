namespace Presets;

/// <summary>A hub room item and its template.</summary>
public sealed class HubCustomizationItemPreset : IconItemPreset
{
    public string? hubCustomizationTemplate;
}
