/*
 * Gathers the settings of an event: reward lists, linked levels, reset settings and a time window.
 * Most rewards name impacts by id, while level scores are given directly as numbers. A list
 * missing from the reply stays null rather than empty.
 */
using UserServices.Content;

namespace UserContent;

/// <summary>A timed event: its goals, road map, leaderboard rewards and window.</summary>
public sealed class EventSettingsContent
{
    public int roomSize;
    public int scoreThreshold;
    public List<FinishRewardData>? finishRewards;
    public List<RewardData>? scoreRewards;
    public List<RewardData>? perfectRewards;
    public List<RewardData>? trackRewards;
    /// <summary>
    /// Pays score points instead of impacts, so it needs an element type of its own.
    /// </summary>
    public List<LevelPerfectScoreRewardData>? eventLevelPerfectScoreRewards;
    public List<ResetSettingData>? resetSettings;
    public int eventLevelCleanScoreReward;
    public int eventLevelComboScoreReward;
    public string? scoreGoalTitleCode;
    public string? perfectGoalTitleCode;
    public string? trackGoalTitleCode;
    public List<LevelLinkData>? levels;
    /// <summary>
    /// DateTime cannot be null, so an absent date reads as 0001-01-01.
    /// </summary>
    public DateTime startTime;
    public DateTime finishTime;

    public sealed class FinishRewardData
    {
        public List<ImpactData>? impacts;
    }

    /// <summary>
    /// Shared by the score, perfect and track reward lists, so a change here reaches the three of
    /// them.
    /// </summary>
    public sealed class RewardData
    {
        public int threshold;
        public List<ImpactData>? impacts;
    }

    public sealed class LevelPerfectScoreRewardData
    {
        public int threshold;
        public int scoreReward;
    }

    public sealed class ResetSettingData
    {
        public string? skillId;
        public int skillLevel;
        public List<ImpactData>? impacts;
    }

    public sealed class LevelLinkData
    {
        public string? levelId;
        public int order;
    }
}
