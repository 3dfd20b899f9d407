/// <summary>Builds the reward entries a <see cref="DiffBuffer{TReward}"/> reports; the reward-view factory implements it with the static backplate.</summary>
public interface IDiffRewardFactory<out TReward>
{
    TReward CreateBoosterReward(string? boosterId, int amount);

    TReward CreateCustomizationReward(string? itemId);

    TReward CreateHubCustomizationReward(string? itemId);

    /// <summary>A wardrobe item the player held already, where a box lists it; by default the plain reward.</summary>
    TReward CreateOwnedCustomizationReward(string? itemId) => CreateCustomizationReward(itemId);

    /// <summary>A hub item the player held already, where a box lists it; by default the plain reward.</summary>
    TReward CreateOwnedHubCustomizationReward(string? itemId) => CreateHubCustomizationReward(itemId);
}
