using PlayerAvatar;
using R3;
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

    /// <summary>The level's records and the two presets; fails when a record or the track preset is missing.</summary>
    public static Observable<LevelData> Load(ContentStorage content, Func<TrackContent, Observable<(int Bpm, string Music)>> trackPresets,
        IDollPresets? avatarPresets, string? levelId, string? avatarId, IReadOnlyList<string> items,
        IReadOnlyList<UserCustomizationModel.Customization> pairs)
    {
        try
        {
            var level = content.GetLevelContentById(levelId)
                ?? throw new BattleSetupException($"There is no level '{levelId}' in the content.");
            var track = content.GetTrackContentById(level.trackId)
                ?? throw new BattleSetupException($"The level '{levelId}' names an unknown track '{level.trackId}'.");
            var avatar = content.GetAvatarContentById(avatarId);
            var avatarPreset = avatarPresets == null || avatar == null
                ? Observable.Return<Presets.AvatarPreset?>(null)
                : avatarPresets.LoadAvatar(avatar.preset).Take(1);
            return trackPresets(track).Take(1).CombineLatest(avatarPreset, (preset, doll) => new LevelData
                {
                    levelContent = level,
                    trackContent = track,
                    trackPreset = preset,
                    avatarContent = avatar,
                    customizationItems = items,
                    avatarPreset = doll,
                    customizationPairs = pairs,
                }).Take(1);
        }
        catch (BattleSetupException e)
        {
            return Observable.Throw<LevelData>(e);
        }
    }

    IReadOnlyList<UserCustomizationModel.Customization> IAvatarPresetAble.CustomizationItems => customizationPairs;
}
