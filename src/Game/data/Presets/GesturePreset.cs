using Platform.Rendering;

namespace Presets;

/// <summary>A gesture's icons, lane colour and figure template.</summary>
public sealed class GesturePreset
{
    public string? shadowIcon;
    public string? glowIcon;
    public Rgba gestureColor;
    public string? doll;
}
