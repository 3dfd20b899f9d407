using Presets;
using UserContent;

namespace Battle;

/// <summary>What the match battle loads for one match; filled once by the match state.</summary>
public sealed class PvPBattleInitialData
{
    public LevelContent? LevelContent { get; set; }

    public TrackContent? TrackContent { get; set; }

    public TrackPreset? TrackPreset { get; set; }

    public AvatarContent? SelfAvatarContent { get; set; }

    public AvatarPreset? SelfAvatarPreset { get; set; }

    public AvatarContent? EnemyAvatarContent { get; set; }

    public AvatarPreset? EnemyAvatarPreset { get; set; }
}
