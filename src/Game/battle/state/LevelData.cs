using UserContent;

namespace Battle;

/// <summary>The loaded records and presets of one level.</summary>
public sealed class LevelData
{
    public required LevelContent levelContent { get; init; }

    public required TrackContent trackContent { get; init; }

    /// <summary>The track preset: its tempo and the music event.</summary>
    public required (int Bpm, string Music) trackPreset { get; init; }

    public AvatarContent? avatarContent { get; init; }

    public IReadOnlyList<string> customizationItems { get; init; } = [];
}
