/*
 * Checks how impact ids and item ids turn into reward models, using the small content set of
 * RewardRig. Describe flattens the different model classes into one tuple, so a single assertion
 * can compare kind, id, background and amount. The single-impact call is expected to throw for
 * impacts it refuses, while the list call logs them and carries on. The last test goes through
 * DiffBuffer, which uses the same factory to turn changes in a user's profile into models.
 */
using UI.Rewards;
using UI.Windows;
using UserModels;

namespace Tests.ui.rewards;

public class RewardModelFactoryTests
{
    /// <summary>
    /// Built over the rig's content alone; no views or presets are loaded. The test framework
    /// creates a new instance of the class per test case, so cases share no factory.
    /// </summary>
    private readonly RewardModelFactory _factory = new RewardRig().Models;

    // What a model shows, whatever its class: kind, id, background (or backplate) and amount.
    private static (string Kind, string? Id, string Background, int? Amount) Describe(IRewardModel model) => model switch
    {
        RewardMoneyView.Model m => ("money", m.MoneyContentId, m.IsBackgroundVisible.ToString(), m.Amount),
        RewardBoosterView.Model m => ("booster", m.BoosterId, m.IsBackgroundVisible.ToString(), m.Amount),
        RewardPinView.Model m => ("pin", m.PinId, m.IsBackgroundVisible.ToString(), m.Amount),
        RewardHubCustomizationView.Model m => ("hub", m.HubCustomizationId, m.BackplateType.ToString(), null),
        RewardCustomizationView.Model m => ("wardrobe", m.CustomizationId, m.BackplateType.ToString(), null),
        RewardImpactBoxView.Model m => ("box", m.ImpactBoxId, m.IsBackgroundVisible.ToString(), m.Amount),
        _ => throw new InvalidOperationException(model.GetType().FullName),
    };

    /// <summary>
    /// The background column is text because models differ: money, booster, pin and box models hold
    /// a flag, so Static reads as True, while hub and wardrobe models keep the backplate type
    /// itself. Those two have no amount, so the 5 passed in must come out as null.
    /// </summary>
    [Theory]
    // A money impact shows its own amount, not the caller's.
    [InlineData("money", RewardBackplateType.None, 7, "money", "tokens", "False", 250)]
    [InlineData("money", RewardBackplateType.Static, 7, "money", "tokens", "True", 250)]
    [InlineData("booster", RewardBackplateType.None, 3, "booster", "booster_drink", "False", 3)]
    [InlineData("booster", RewardBackplateType.Animated, 3, "booster", "booster_drink", "True", 3)]
    [InlineData("pin", RewardBackplateType.None, 2, "pin", "pin_health", "False", 2)]
    [InlineData("pin", RewardBackplateType.Static, 2, "pin", "pin_health", "True", 2)]
    [InlineData("hub", RewardBackplateType.None, 5, "hub", "hub_sofa", "None", null)]
    [InlineData("hub", RewardBackplateType.Animated, 5, "hub", "hub_sofa", "Animated", null)]
    [InlineData("wardrobe", RewardBackplateType.None, 5, "wardrobe", "body_hoodie", "None", null)]
    [InlineData("wardrobe", RewardBackplateType.Static, 5, "wardrobe", "body_hoodie", "Static", null)]
    // An opened box is always one box; a random impact is the random booster box, as many as asked.
    [InlineData("box", RewardBackplateType.Static, 4, "box", "box_surprise", "True", 1)]
    [InlineData("box", RewardBackplateType.None, 4, "box", "box_surprise", "False", 1)]
    [InlineData("random", RewardBackplateType.Animated, 4, "box", RewardModelFactory.RandomBoosterBoxId, "True", 4)]
    [InlineData("random", RewardBackplateType.None, 4, "box", RewardModelFactory.RandomBoosterBoxId, "False", 4)]
    public void Each_impact_type_becomes_its_reward_model(string impactId, RewardBackplateType backplate, int amount,
        string kind, string id, string background, int? shownAmount) =>
        Assert.Equal((kind, id, background, shownAmount), Describe(_factory.CreateRewardFromImpact(impactId, backplate, amount)));

    /// <summary>
    /// The exception types matter: a kind with no implementation, a kind that is not supported and
    /// an id absent from the content must stay distinguishable to callers.
    /// </summary>
    [Fact]
    public void Refused_impacts_fail_with_their_own_errors()
    {
        Assert.Throws<NotImplementedException>(() => _factory.CreateRewardFromImpact("reroll", RewardBackplateType.Static, 1));
        var premium = Assert.Throws<NotSupportedException>(() => _factory.CreateRewardFromImpact("premium", RewardBackplateType.Static, 1));
        // Compared letter for letter, so any change to the message text has to be made here as
        // well.
        Assert.Equal("No reward model fot type BattlePassPremiumUnlock found", premium.Message);
        var unknown = Assert.Throws<InvalidOperationException>(() => _factory.CreateRewardFromImpact("nowhere", RewardBackplateType.Static, 1));
        // Just the id is required, so that the error tells which impact was not found.
        Assert.Contains("nowhere", unknown.Message);
    }

    [Fact]
    public void A_listed_reward_that_is_refused_is_logged_and_left_out_in_order()
    {
        using var log = new LogRecorder();

        // Six entries go in: money and booster succeed, while reroll, nowhere, premium and null
        // are refused. That gives two models in their original order and four logged errors, and
        // one refusal must not stop the entries after it.
        var models = _factory.CreateRewardsFromImpacts(["money", "reroll", "nowhere", "booster", "premium", null], RewardBackplateType.Static, 1);

        Assert.Equal(["money", "booster"], models.Select(m => Describe(m).Kind));
        Assert.Equal(4, log.Errors.Count(l => l.StartsWith("[RewardModelFactory] Unable to show the reward of impact ", StringComparison.Ordinal)));
        Assert.Contains(log.Errors, l => l.Contains("impact nowhere", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(RewardBackplateType.None, false)]
    [InlineData(RewardBackplateType.Static, true)]
    [InlineData(RewardBackplateType.Animated, true)]
    public void Item_rewards_carry_the_backplate_and_a_booster_shows_a_background_unless_none(RewardBackplateType backplate, bool background)
    {
        // The amount of 6 is passed through unchanged. The booster reduces the backplate to a yes
        // or no, so Static and Animated look the same on its model, whereas the customization
        // models below keep the difference.
        var booster = _factory.CreateBoosterReward("booster_drink", backplate, 6);
        Assert.Equal(("booster_drink", background, 6), (booster.BoosterId, booster.IsBackgroundVisible, booster.Amount));
        Assert.Equal(backplate, _factory.CreateCustomizationReward("body_hoodie", backplate).BackplateType);
        Assert.Equal(backplate, _factory.CreateHubCustomizationReward("hub_sofa", backplate).BackplateType);
    }

    [Fact]
    public void A_profile_snapshot_lists_its_gains_as_reward_models_on_the_static_backplate()
    {
        var user = new UserModel(null);
        user.FillWithData(new UserModelPatch { boosterInventory = new UserBoosterInventoryPatch { items = [new() { id = "booster_drink", amount = 1 }] } });
        // Must be created after the first fill, because the profile at this point is the baseline.
        // The drink then goes from 1 to 4 and the gain is 3; a buffer made before that fill would
        // not start from the 1 already owned.
        var diff = new DiffBuffer<IRewardModel>(user, _factory);

        user.FillWithData(new UserModelPatch { boosterInventory = new UserBoosterInventoryPatch { items = [new() { id = "booster_drink", amount = 4 }] } });
        // This patch leaves the booster inventory out, and the booster gain from the previous
        // patch must still be reported. Newly available items count as gains although nothing is
        // equipped.
        user.FillWithData(new UserModelPatch
        {
            customization = new UserCustomizationPatch { available = [new() { id = "body_hoodie", colorId = "red" }], equippedItemIds = [] },
            hubCustomization = new UserHubCustomizationPatch { equippedItems = [], availableItems = [new() { id = "hub_sofa" }] },
        });

        // The order is checked too: booster, then wardrobe, then hub. The cast on the last null
        // gives the tuples a nullable amount, matching what Describe returns.
        Assert.Equal(
            [("booster", "booster_drink", "True", 3), ("wardrobe", "body_hoodie", "Static", null), ("hub", "hub_sofa", "Static", (int?)null)],
            diff.GetDiff().Select(Describe));
    }
}
