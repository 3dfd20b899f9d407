using Platform.Rendering;

namespace Presets;

/// <summary>A skill's icon and colour.</summary>
public sealed class SkillPreset : IconItemPreset
{
    public Rgba color;
}
