using UserModels;

/// <summary>Remembers the profile before an operation and lists what the player gained after it.</summary>
/// <remarks>Only gains count: a booster stack that shrank, or an item that went away, is not a reward.</remarks>
public sealed class DiffBuffer<TReward>
{
    private readonly UserModel _oldModel;
    private readonly UserModel _newModel;
    private readonly IDiffRewardFactory<TReward> _rewardModelFactory;

    public DiffBuffer(UserModel userModel, IDiffRewardFactory<TReward> rewardModelFactory)
    {
        _newModel = userModel;
        _rewardModelFactory = rewardModelFactory;
        _oldModel = userModel.MakeACopy();
    }

    /// <summary>Booster gains, then new wardrobe items, then new hub items, each in the live list's order.</summary>
    public List<TReward> GetDiff()
    {
        var rewards = new List<TReward>();

        var oldStacks = _oldModel.BoosterInventoryModel.Items;
        foreach (var stack in _newModel.BoosterInventoryModel.Items)
        {
            var old = oldStacks.FirstOrDefault(s => string.Equals(s.Id, stack.Id, StringComparison.Ordinal));
            var gained = stack.Amount - (old?.Amount ?? 0);
            if (gained > 0)
                rewards.Add(_rewardModelFactory.CreateBoosterReward(stack.Id, gained));
        }

        var oldItems = _oldModel.Customization.AvailableItems;
        foreach (var item in _newModel.Customization.AvailableItems)
        {
            if (!oldItems.Any(o => string.Equals(o.Id, item.Id, StringComparison.Ordinal)))
                rewards.Add(_rewardModelFactory.CreateCustomizationReward(item.Id));
        }

        var oldHubItems = _oldModel.HubCustomization.AvailableItems;
        foreach (var item in _newModel.HubCustomization.AvailableItems)
        {
            if (!oldHubItems.Any(o => string.Equals(o.Id, item.Id, StringComparison.Ordinal)))
                rewards.Add(_rewardModelFactory.CreateHubCustomizationReward(item.Id));
        }

        return rewards;
    }

    /// <summary>
    /// The gains, then each wardrobe or hub item among <paramref name="impacts"/> (a box's list) that the player held
    /// before: nothing new came of it, so it is listed as owned instead of missing.
    /// </summary>
    public List<TReward> GetDiff(IEnumerable<UserContent.GameImpactContent?> impacts)
    {
        var rewards = GetDiff();
        foreach (var impact in impacts)
        {
            switch (impact?.ImpactType)
            {
                case UserContent.ImpactType.CharacterCustomization
                    when _oldModel.Customization.AvailableItems.Any(o => string.Equals(o.Id, impact.characterCustomization_itemId, StringComparison.Ordinal)):
                    rewards.Add(_rewardModelFactory.CreateOwnedCustomizationReward(impact.characterCustomization_itemId));
                    break;
                case UserContent.ImpactType.HubCustomization
                    when _oldModel.HubCustomization.AvailableItems.Any(o => string.Equals(o.Id, impact.hubCustomization_itemId, StringComparison.Ordinal)):
                    rewards.Add(_rewardModelFactory.CreateOwnedHubCustomizationReward(impact.hubCustomization_itemId));
                    break;
            }
        }
        return rewards;
    }
}
