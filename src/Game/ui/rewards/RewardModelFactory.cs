using Platform.Logging;
using UI.Windows;
using UserContent;

namespace UI.Rewards;

/// <summary>Turns an impact of the content, or a booster, wardrobe or hub item, into the reward model that shows it.</summary>
public sealed class RewardModelFactory : IDiffRewardFactory<IRewardModel>
{
    /// <summary>The impact-box record whose icon stands for the random booster box of a random impact.</summary>
    public const string RandomBoosterBoxId = "random_boosterbox";

    private readonly ContentStorage _content;

    public RewardModelFactory(ContentStorage content)
    {
        _content = content;
    }

    /// <summary>
    /// The model of an impact. A money impact shows its own amount and an impact box always one; the other counted
    /// kinds take <paramref name="amount"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The impact is not in the content.</exception>
    /// <exception cref="NotImplementedException">An offer re-roll, which has no reward view.</exception>
    /// <exception cref="NotSupportedException">A kind with no reward model (the premium unlock).</exception>
    public IRewardModel CreateRewardFromImpact(string? impactId, RewardBackplateType backplate, int amount)
    {
        var impact = _content.GetImpactById(impactId) ?? throw new InvalidOperationException($"The impact {impactId ?? "null"} is not in the content.");
        var background = backplate != RewardBackplateType.None;
        return impact.ImpactType switch
        {
            ImpactType.Money => new RewardMoneyView.Model(impact.money_moneyId, impact.money_moneyAmount, background),
            ImpactType.Booster => new RewardBoosterView.Model(impact.booster_boosterId, background, amount),
            ImpactType.Pin => new RewardPinView.Model(impact.pin_pinId, background, amount),
            ImpactType.HubCustomization => new RewardHubCustomizationView.Model(impact.hubCustomization_itemId, backplate),
            ImpactType.CharacterCustomization => new RewardCustomizationView.Model(impact.characterCustomization_itemId, backplate),
            ImpactType.OfferReRoll => throw new NotImplementedException($"An offer re-roll ({impact.id}) has no reward model."),
            ImpactType.OpenImpactBox => new RewardImpactBoxView.Model(impact.openImpactBox_impactBoxId, background, 1),
            ImpactType.RandomImpact => new RewardImpactBoxView.Model(RandomBoosterBoxId, background, amount),
            _ => throw new NotSupportedException($"No reward model fot type {impact.ImpactType} found"),
        };
    }

    /// <summary>
    /// The models of a list of impacts in order; an impact the factory refuses is logged and left out, so one bad
    /// entry never hides the rest.
    /// </summary>
    public List<IRewardModel> CreateRewardsFromImpacts(IEnumerable<string?> impactIds, RewardBackplateType backplate, int amount)
    {
        var rewards = new List<IRewardModel>();
        foreach (var impactId in impactIds)
        {
            try
            {
                rewards.Add(CreateRewardFromImpact(impactId, backplate, amount));
            }
            catch (Exception e) when (e is InvalidOperationException or NotImplementedException or NotSupportedException)
            {
                Log.Error($"[RewardModelFactory] Unable to show the reward of impact {impactId ?? "null"}. Reason: {e.Message}");
            }
        }
        return rewards;
    }

    public RewardBoosterView.Model CreateBoosterReward(string? boosterId, RewardBackplateType backplate, int amount) =>
        new(boosterId, backplate != RewardBackplateType.None, amount);

    public RewardCustomizationView.Model CreateCustomizationReward(string? itemId, RewardBackplateType backplate) => new(itemId, backplate);

    public RewardHubCustomizationView.Model CreateHubCustomizationReward(string? itemId, RewardBackplateType backplate) => new(itemId, backplate);

    // The profile-difference snapshot lists its gains on the static backplate.
    IRewardModel IDiffRewardFactory<IRewardModel>.CreateBoosterReward(string? boosterId, int amount) =>
        CreateBoosterReward(boosterId, RewardBackplateType.Static, amount);

    IRewardModel IDiffRewardFactory<IRewardModel>.CreateCustomizationReward(string? itemId) =>
        CreateCustomizationReward(itemId, RewardBackplateType.Static);

    IRewardModel IDiffRewardFactory<IRewardModel>.CreateHubCustomizationReward(string? itemId) =>
        CreateHubCustomizationReward(itemId, RewardBackplateType.Static);

    IRewardModel IDiffRewardFactory<IRewardModel>.CreateOwnedCustomizationReward(string? itemId) =>
        new RewardCustomizationView.Model(itemId, RewardBackplateType.Static) { IsOwned = true };

    IRewardModel IDiffRewardFactory<IRewardModel>.CreateOwnedHubCustomizationReward(string? itemId) =>
        new RewardHubCustomizationView.Model(itemId, RewardBackplateType.Static) { IsOwned = true };
}
