using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of a purchase in a real window: the starter kit's coins and boosters in flight to the header, then a
/// bought box closed, a reward popping out of it and the collected grid. Runs only when SOLO_SNAPSHOTS names an
/// output folder (under Xvfb).
/// </summary>
public class ImpactBoxSnapshots
{
    [SnapshotFact]
    public void A_purchases_flights_and_a_bought_boxs_opening_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Impact box snapshots");
        var root = game.Root;
        await game.PastTutorialAsync();
        await game.RunSecondsAsync(1);

        await game.BuyAsync("shop_kit_starter");
        root.FlyingObjectsController!.PlayPurchaseFx(root.Content!.GetShopItemById("shop_kit_starter")!.impacts!);
        await game.RunSecondsAsync(0.55);
        SoloBattleSnapshots.Save(game.Host, folder, "flying-rewards.png");
        await game.RunSecondsAsync(2);

        var diff = new DiffBuffer<IRewardModel>(root.User!, root.RewardModelFactory!);
        await game.BuyAsync("shop_box_style");
        game.Windows.Open(root.WindowsResolver!.GetImpactBoxWindowModel("box_style", diff.GetDiff()));
        var window = (ImpactBoxWindow)game.Windows.CurrentWindow.CurrentValue!;
        await game.RunUntilAsync(() => window.ImpactBoxView.ImpactBox?.Animator?.CurrentClip == "Idle", "the box's drop");
        await game.RunSecondsAsync(0.4);
        SoloBattleSnapshots.Save(game.Host, folder, "impact-box-closed.png");

        window.OpenButton.Click();
        await game.RunUntilAsync(() => window.ListView.Anchor.Children.Count > 0, "the first reward");
        await game.RunSecondsAsync(0.7);
        SoloBattleSnapshots.Save(game.Host, folder, "impact-box-reward.png");

        await game.RunUntilAsync(() =>
        {
            window.SkipButton.Click();
            return window.CollectButton.Active;
        }, "the grid");
        await game.RunSecondsAsync(0.8);
        SoloBattleSnapshots.Save(game.Host, folder, "impact-box-grid.png");
        window.CollectButton.Click();
    }
}
