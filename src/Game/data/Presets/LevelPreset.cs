using Support;

namespace Presets;

/// <summary>An authored gesture list; live levels take theirs from the content.</summary>
public sealed class LevelPreset : ILevelGesturePreset
{
    public List<GestureLink> gestures = [];

    List<GestureLink> ILevelGesturePreset.gestures => gestures;
}
