namespace Presets;

/// <summary>A quest's icon.</summary>
public sealed class QuestPreset : IconItemPreset
{
}
