namespace UI.Rewards;

/// <summary>Whether a reward is drawn on a background, and whether that background runs its effect.</summary>
public enum RewardBackplateType
{
    None = 0,
    Static = 1,
    Animated = 2,
}
