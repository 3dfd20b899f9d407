/*
 * Opens windows through CheatService in a lobby past the tutorial, runs half a second of play and
 * then inspects the window stack and the top window's model. The impact box window is reached by
 * two paths: the shortcut shows the first box with rewards that have no backplate, while StartBox
 * shows the selected box with backplates. HasBackplate reads one of two properties by reflection,
 * so both shapes of reward model can be judged alike.
 */
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserServices.Cheats;

namespace Tests.Integration.DevTools;

/// <summary>The impact box of the options panel and the window shortcuts, each opened over the hub's window.</summary>
public class CheatShortcutTests
{
    // Counted rewards carry only whether their backplate shows; the others carry its type.
    private static bool HasBackplate(IRewardModel reward) =>
        reward.GetType().GetProperty("BackplateType")?.GetValue(reward) is RewardBackplateType type
            ? type != RewardBackplateType.None
            : reward.GetType().GetProperty("IsBackgroundVisible")!.GetValue(reward) is true;

    [Theory]
    [InlineData(nameof(CheatService.OpenInventoryWindow), typeof(BoosterInventoryWindow))]
    [InlineData(nameof(CheatService.OpenShopWindow), typeof(ShopWindow))]
    [InlineData(nameof(CheatService.OpenCustomizationWindow), typeof(CharacterCustomizationWindow))]
    [InlineData(nameof(CheatService.OpenImpactBoxWindow), typeof(ImpactBoxWindow))]
    public async Task A_shortcut_opens_its_window_over_the_open_ones(string shortcut, Type window)
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var cheats = game.Root.CheatService!;

        // The shortcut is found by name and invoked without arguments, so a case needs a public
        // CheatService method that takes no parameters.
        typeof(CheatService).GetMethod(shortcut)!.Invoke(cheats, null);
        game.RunSeconds(0.5);

        Assert.IsType(window, game.Windows.CurrentWindow.CurrentValue);
        // The hub window must stay underneath: a shortcut adds to the stack and does not replace
        // it.
        Assert.Equal([typeof(HubMainWindow), window], game.Windows.Stack.Select(w => w.GetType()));
        // Shop and impact box get extra checks on their models; for the inventory and
        // customization windows the type and the stack are enough.
        switch (game.Windows.CurrentWindow.CurrentValue)
        {
            case ShopWindow shop:
                Assert.Equal(ShopCategoryType.Bank, shop.ActiveModel!.SelectedCategory);
                Assert.Equal(CheatService.ShopSource, shop.ActiveModel.From);
                break;
            case ImpactBoxWindow box:
                var first = game.Root.Content!.ImpactBoxes![0];
                Assert.Equal(first.id, box.ActiveModel!.ImpactBoxId);
                Assert.Equal(first.impacts!.Count, box.ActiveModel.RewardModels.Count);
                Assert.All(box.ActiveModel.RewardModels, r => Assert.False(HasBackplate(r)));
                break;
        }
    }

    [Fact]
    public async Task The_selected_box_opens_with_one_static_reward_per_impact_and_changes_nothing_in_the_profile()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var cheats = game.Root.CheatService!;
        var user = game.Root.User!;
        // Two steps from the first box select index 2, which the check against ImpactBoxes[2]
        // confirms. The content therefore needs at least three boxes.
        cheats.SelectNextBox();
        cheats.SelectNextBox();
        var selected = game.Root.Content!.GetImpactBoxById(cheats.BoxId.CurrentValue)!;
        // Moneys and boosters are copied into lists before the box opens, so the later comparison
        // is against the old values and not the live collections.
        var moneys = user.Moneys.Moneys.ToList();
        var boosters = user.BoosterInventoryModel.ToPatch().items!.Select(i => (i.id, i.amount)).ToList();

        cheats.StartBox();
        game.RunSeconds(0.5);

        var window = Assert.IsType<ImpactBoxWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(game.Root.Content!.ImpactBoxes![2].id, selected.id);
        Assert.Equal(selected.id, window.ActiveModel!.ImpactBoxId);
        Assert.Equal(selected.impacts!.Count, window.ActiveModel.RewardModels.Count);
        // Backplates tell this path from the shortcut, whose rewards must have none.
        Assert.All(window.ActiveModel.RewardModels, r => Assert.True(HasBackplate(r)));
        // Two windows are expected: the hub's and the box opened over it.
        Assert.Equal(2, game.Windows.Stack.Count);
        Assert.Equal(moneys, user.Moneys.Moneys);
        Assert.Equal(boosters, user.BoosterInventoryModel.ToPatch().items!.Select(i => (i.id, i.amount)));
    }
}
