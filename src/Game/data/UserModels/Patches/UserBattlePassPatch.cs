/*
 * Carries battle pass progress as plain values, so unset fields read as zero or false.
 */
namespace UserModels;

public sealed class UserBattlePassPatch
{
    public int pointsAmount;
    public int nextFreeTierRewardIndex;
    public int nextPremiumTierRewardIndex;
    public bool isPremiumTierAvailable;
    public int straightVictoriesCount;
}
