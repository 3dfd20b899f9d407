namespace UI.Rewards;

/// <summary>Where a reward is shown, which chooses its view's variant: reward lists and pop-ups, or the shop kit window.</summary>
public enum RewardPlaceType
{
    Common = 0,
    Shop = 1,
}
