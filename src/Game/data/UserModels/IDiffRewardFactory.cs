/// <summary>Builds the reward entries a <see cref="DiffBuffer{TReward}"/> reports; the reward-view factory implements it with the static backplate.</summary>
public interface IDiffRewardFactory<out TReward>
{
    TReward CreateBoosterReward(string? boosterId, int amount);

    TReward CreateCustomizationReward(string? itemId);

    TReward CreateHubCustomizationReward(string? itemId);
}
