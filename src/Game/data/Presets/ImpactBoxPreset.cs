using Platform.Rendering;

namespace Presets;

/// <summary>The reward (impact) box: its icon, gradient and template.</summary>
public sealed class ImpactBoxPreset : IconItemPreset
{
    public Rgba upColor = Rgba.FromBytes(0, 207, 255);
    public Rgba downColor = Rgba.FromBytes(255, 88, 226);
    public string? impactBoxTemplate;
}
