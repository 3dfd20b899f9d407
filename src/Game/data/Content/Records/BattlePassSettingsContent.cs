/*
 * Holds a battle pass: its time window, unlock rewards, prices by difficulty and reward steps with
 * a free and a premium side. A Reward carries its own experience tables, so the amount for the
 * same result and difficulty can differ between steps and between tiers.
 */
namespace UserContent;

public sealed class BattlePassSettingsContent
{
    public List<DifficultyData>? difficultyPrices;
    public List<Reward>? rewards;
    public string? unlockPremiumShopItemId;
    /// <summary>
    /// A date missing from the reply stays at DateTime's default, 0001-01-01, so an unset window
    /// lies wholly in the past.
    /// </summary>
    public DateTime startTime;
    public DateTime finishTime;
    public List<UnlockReward>? unlockRewards;
    public int straightVictoriesOnFireThreshold;
    public List<OnFireMultiplier>? onFireMultipliers;

    public sealed class Reward
    {
        public int pointsAmount;
        public string? freeTierImpactId;
        public string? premiumTierImpactId;
        public List<ExperienceData>? freeTierExperiencePoints;
        public List<ExperienceData>? premiumTierExperiencePoints;
        public int freeTierImpactsCount;
        public int premiumTierImpactsCount;
    }

    public sealed class UnlockReward
    {
        public string? impactId;
    }

    public sealed class ExperienceData
    {
        public BattleResult battleResult;
        public string? difficultyId;
        public int experienceAmount;
    }

    public sealed class DifficultyData
    {
        public string? difficultyId;
        public int moneyAmount;
        public int staminaAmount;
    }

    public sealed class OnFireMultiplier
    {
        public float multiplier;
    }

    /// <summary>
    /// A missing battleResult reads as Victory, the zero member.
    /// </summary>
    public enum BattleResult
    {
        Victory = 0,
        Defeat = 1,
        Draw = 2,
    }
}
