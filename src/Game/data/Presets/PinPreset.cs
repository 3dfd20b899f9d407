namespace Presets;

/// <summary>A pin's icons, equipped and not.</summary>
public sealed class PinPreset : IconItemPreset
{
    public string? equippedIcon;
}
