namespace Presets;

/// <summary>An authored gesture list; live levels take theirs from the content.</summary>
public sealed class LevelPreset
{
    public List<GestureLink> gestures = [];
}
