using Platform.Rendering;

namespace Presets;

/// <summary>The colour of a match difficulty.</summary>
public sealed class DifficultyPreset
{
    public Rgba color;
}
