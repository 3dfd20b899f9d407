using PlayerAvatar;
using UserContent;
using UserModels;

namespace Battle;

/// <summary>The loaded records and presets of one level.</summary>
public sealed class LevelData : IAvatarPresetAble
{
    public required LevelContent levelContent { get; init; }

    public required TrackContent trackContent { get; init; }

    /// <summary>The track preset: its tempo and the music event.</summary>
    public required (int Bpm, string Music) trackPreset { get; init; }

    public AvatarContent? avatarContent { get; init; }

    public IReadOnlyList<string> customizationItems { get; init; } = [];

    /// <summary>The avatar's preset; none when the battle shows no avatar.</summary>
    public Presets.AvatarPreset? avatarPreset { get; init; }

    /// <summary>The worn items with their colours.</summary>
    public IReadOnlyList<UserCustomizationModel.Customization> customizationPairs { get; init; } = [];

    Presets.AvatarPreset? IAvatarPresetAble.AvatarPreset => avatarPreset;

    IReadOnlyList<UserCustomizationModel.Customization> IAvatarPresetAble.CustomizationItems => customizationPairs;
}
