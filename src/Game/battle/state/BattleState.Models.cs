using UserContent;
using UserModels;
using UserServices;

namespace Battle;

public sealed partial class BattleState
{
    /// <summary>What entering the state carries; a restart enters again with the same values.</summary>
    public sealed class StateModel
    {
        public required string LevelContentId { get; init; }

        /// <summary>Built by the lobby over the copy of the profile taken before <c>level_start</c>.</summary>
        public required BoostersController BoostersController { get; init; }

        public required BattleUser BattleUser { get; init; }

        public EventService? EventService { get; init; }

        /// <summary>The current board: the event's server board once the tutorial is completed, else the local one.</summary>
        public required Func<ILeaderboardSource> LeaderboardSourceResolver { get; init; }
    }

    /// <summary>The player as one battle sees them.</summary>
    public sealed class BattleUser
    {
        public int Health { get; init; }

        public string? AvatarContentId { get; init; }

        public IReadOnlyList<string> CustomizationItems { get; init; } = [];

        /// <summary>The worn items with the colours the profile owns them in, in wearing order.</summary>
        public IReadOnlyList<UserCustomizationModel.Customization> CustomizationPairs { get; init; } = [];

        public IReadOnlyList<UserBoosterActiveModel.BoosterModel> ActiveBoosters { get; init; } = [];

        /// <summary>The snapshot of a profile (the copy the battle runs on): health from the health skill, truncated.</summary>
        public static BattleUser FromProfile(UserModel profile, ContentStorage content)
        {
            var healthSkill = content.Settings?.skillHealthId;
            var health = healthSkill == null ? 0 : (int)SkillsService.GetSkillModificator(healthSkill, profile, content);
            return new BattleUser
            {
                Health = health,
                AvatarContentId = profile.Avatars.ActiveAvatarId.CurrentValue,
                CustomizationItems = profile.Customization.EquippedItemIds.ToList(),
                CustomizationPairs = PlayerAvatar.DollSupport.WornItems(profile, "[BattleState]"),
                ActiveBoosters = profile.BoosterActiveModel.Items.ToList(),
            };
        }
    }

    /// <summary>A finished battle's points with its task bonuses, and its perfect moves.</summary>
    public sealed record LevelResult(string LevelId, int Score, int Perfects);
}
