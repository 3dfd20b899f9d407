namespace Presets;

/// <summary>A preset with an icon; the base of most presets.</summary>
public class IconItemPreset
{
    public string? icon;
}
