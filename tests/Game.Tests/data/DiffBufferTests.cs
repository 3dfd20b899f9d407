/*
 * Checks that DiffBuffer turns growth of a UserModel into rewards. The buffer remembers what the
 * model held when it was constructed and compares that with the model's state when GetDiff is
 * called, so a test must fill the earlier state, build the buffer and only then fill the later
 * state. The reward factories here return plain text, which lets one list comparison cover kind,
 * id, amount and order.
 */
using UserModels;

namespace Tests.Data;

public class DiffBufferTests
{
    /// <summary>
    /// Leaves out the two owned-item methods that OwnedRewards supplies, which compiles only
    /// because the interface gives them default bodies.
    /// </summary>
    private sealed class TextRewards : IDiffRewardFactory<string>
    {
        public string CreateBoosterReward(string? boosterId, int amount) => $"booster {boosterId} {amount}";

        public string CreateCustomizationReward(string? itemId) => $"wardrobe {itemId}";

        public string CreateHubCustomizationReward(string? itemId) => $"hub {itemId}";
    }

    private static UserModelPatch Stacks(params (string Id, int Amount)[] stacks) => new()
    {
        boosterInventory = new UserBoosterInventoryPatch { items = stacks.Select(s => new UserBoosterInventoryPatch.Item { id = s.Id, amount = s.Amount }).ToList() },
    };

    private static UserModelPatch Wardrobe(params (string Id, string Color)[] items) => new()
    {
        customization = new UserCustomizationPatch { available = items.Select(i => (UserCustomizationPatch.Customization?)new UserCustomizationPatch.Customization { id = i.Id, colorId = i.Color }).ToList(), equippedItemIds = [] },
    };

    [Fact]
    public void Nothing_changed_gives_nothing()
    {
        var model = new UserModel(null);
        model.FillWithData(Stacks(("b1", 2)));

        Assert.Empty(new DiffBuffer<string>(model, new TextRewards()).GetDiff());
    }

    [Fact]
    public void Gains_are_listed_boosters_then_wardrobe_then_hub_and_repeat_on_each_call()
    {
        var model = new UserModel(null);
        model.FillWithData(Stacks(("b1", 2), ("b2", 5)));
        model.FillWithData(Wardrobe(("hat", "red")));
        var diff = new DiffBuffer<string>(model, new TextRewards());

        // b3 is new and counts from 0, b1 grows from 2 to 5 and gives 3, and b2 shrinks and gives
        // nothing. Boosters come in the order of the current inventory. The hat only changes
        // colour, and wardrobe items are compared by id, so it is no gain.
        model.FillWithData(Stacks(("b3", 1), ("b1", 5), ("b2", 3)));
        model.FillWithData(Wardrobe(("hat", "blue"), ("shoes", "red")));
        model.FillWithData(new UserModelPatch { hubCustomization = new UserHubCustomizationPatch { equippedItems = [], availableItems = [new() { id = "lamp" }] } });

        string[] expected = ["booster b3 1", "booster b1 3", "wardrobe shoes", "hub lamp"];
        Assert.Equal(expected, diff.GetDiff());
        // Reading the diff does not move the remembered state, so a second call gives the same
        // list.
        Assert.Equal(expected, diff.GetDiff());
    }

    [Fact]
    public void A_boxs_wardrobe_and_hub_items_held_before_follow_the_gains_as_owned()
    {
        var model = new UserModel(null);
        model.FillWithData(Wardrobe(("hat", "red")));
        model.FillWithData(new UserModelPatch { hubCustomization = new UserHubCustomizationPatch { equippedItems = [], availableItems = [new() { id = "lamp" }] } });
        var diff = new DiffBuffer<string>(model, new OwnedRewards());
        model.FillWithData(Wardrobe(("hat", "red"), ("shoes", "red")));

        UserContent.GameImpactContent Impact(UserContent.ImpactType type, string id) => type == UserContent.ImpactType.HubCustomization
            ? new() { ImpactType = type, hubCustomization_itemId = id }
            : new() { ImpactType = type, characterCustomization_itemId = id };

        // shoes is already a gain, so its impact adds no second entry. hat and lamp were held
        // before and follow the gains as owned. chair is held neither before nor now, and the
        // money impact and the null entry are passed over.
        Assert.Equal(["wardrobe shoes", "owned wardrobe hat", "owned hub lamp"], diff.GetDiff(
        [
            Impact(UserContent.ImpactType.CharacterCustomization, "shoes"),
            Impact(UserContent.ImpactType.CharacterCustomization, "hat"),
            Impact(UserContent.ImpactType.HubCustomization, "lamp"),
            Impact(UserContent.ImpactType.HubCustomization, "chair"),
            new() { ImpactType = UserContent.ImpactType.Money },
            null,
        ]));
    }

    private sealed class OwnedRewards : IDiffRewardFactory<string>
    {
        public string CreateBoosterReward(string? boosterId, int amount) => $"booster {boosterId} {amount}";

        public string CreateCustomizationReward(string? itemId) => $"wardrobe {itemId}";

        public string CreateHubCustomizationReward(string? itemId) => $"hub {itemId}";

        public string CreateOwnedCustomizationReward(string? itemId) => $"owned wardrobe {itemId}";

        public string CreateOwnedHubCustomizationReward(string? itemId) => $"owned hub {itemId}";
    }

    /// <summary>
    /// Covers a shrunken stack, an unchanged one and one still listed with amount 0; a difference
    /// of zero or less must not become a reward.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(5, 5)]
    [InlineData(5, 0)]
    public void A_stack_that_did_not_grow_is_not_a_reward(int before, int after)
    {
        var model = new UserModel(null);
        model.FillWithData(Stacks(("b1", before)));
        var diff = new DiffBuffer<string>(model, new TextRewards());

        model.FillWithData(Stacks(("b1", after)));

        Assert.Empty(diff.GetDiff());
    }
}
