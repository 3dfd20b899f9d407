using Platform.Rendering;

namespace Presets;

/// <summary>A colour variant of a wardrobe item.</summary>
public sealed class CustomizationColorPreset
{
    public Rgba color;
}
