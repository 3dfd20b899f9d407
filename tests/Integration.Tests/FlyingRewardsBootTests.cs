/*
 * Boots the game through `BootHarness`, buys the starter kit in the lobby, then starts that item's
 * purchase effect and steps 150 frames one at a time. After a frame it looks at the views under
 * the spawn anchor: one that has become active has taken off, one that is no longer active has
 * landed. The collected positions and times are checked against the counters' centres and the
 * durations in `AnimationSettings`.
 */
using System.Numerics;
using Core.StateManagement;
using R3;
using UI;
using UserContent;

namespace Tests.Integration;

/// <summary>The flights of a real purchase in the booted lobby, landing on the header's own counters.</summary>
public class FlyingRewardsBootTests
{
    [Fact]
    public async Task After_buying_the_starter_kit_ten_coins_land_on_the_money_counter_and_each_booster_on_its_counter_in_time()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var shop = game.Root.Services!.ShopService!;
        // Set on completion, whether that reports success or failure, so a failed purchase ends
        // the wait and shows up as `bought` being false.
        var done = false;
        var bought = false;
        using (shop.BuyShopItem("shop_kit_starter", "shop").Subscribe(r => bought = r.Success, _ => done = true))
            await game.RunUntilAsync(() => done, "the purchase");
        Assert.True(bought);
        Assert.Equal(1, game.Root.User!.BoosterInventoryModel.Items.Count(i => i.Id == "booster_inspiration" && i.Amount > 0));

        var header = ((LobbyState)game.Root.GameMachine!.CurrentState!).Header!.Menu;
        var flights = game.Root.FlyingObjectsController!;
        var anchor = flights.FlyHandlerFactory.SpawnAnchor;
        // The views are children of the anchor, so a counter's centre is taken relative to the
        // anchor's before it is compared with a view's `Position`.
        Vector2 From(Platform.UI.Widget counter) => counter.WorldRect.Center - anchor.WorldRect.Center;
        var item = game.Root.Content!.GetShopItemById("shop_kit_starter")!;

        // Where the counters stand as the flights start; the money counter then shakes as it counts.
        var money = From(header.MoneyView.Button);
        var stamina = From(header.StaminaView.Button);
        var boosters = From(header.BoosterPanel);
        flights.PlayPurchaseFx(item.impacts!);
        var landings = new List<(BaseView View, double At, double Landed, Vector2 Where)>();
        var flying = new HashSet<BaseView>();
        var started = new Dictionary<BaseView, double>();
        for (var frame = 1; frame <= 150; frame++)
        {
            game.Host.RunFrames(1, BootHarness.FrameTime);
            var now = frame * BootHarness.FrameTime;
            foreach (var view in anchor.Children.OfType<BaseView>())
            {
                // `Add` and `Remove` return true only when the set changes, so a flight gets one
                // start and one landing. A view used again after landing gets a new start time.
                if (view.Active && flying.Add(view))
                    started[view] = now;
                else if (!view.Active && flying.Remove(view))
                    landings.Add((view, now - started[view], now, view.Position));
            }
        }

        var coins = landings.Where(l => l.View is CoinView).ToList();
        Assert.Equal(10, coins.Count);
        Assert.All(coins, c => Assert.True(Vector2.Distance(money, c.Where) < 0.01f));
        Assert.All(coins, c => Assert.Equal(AnimationSettings.MoneyFly.SingleDuration, c.At, 0.02));
        // Staggered by 0.05 s: the last lands as the counter's count-up is timed to end.
        Assert.Equal(AnimationSettings.MoneyFly.TotalDuration, coins.Max(c => c.Landed), 0.02);
        var icons = landings.Where(l => l.View is BoosterView).ToList();
        Assert.Equal(2, icons.Count);
        Assert.Single(icons, i => Vector2.Distance(stamina, i.Where) < 0.01f);
        Assert.Single(icons, i => Vector2.Distance(boosters, i.Where) < 0.01f);
        Assert.All(icons, i => Assert.Equal(AnimationSettings.BoosterFly.SingleDuration, i.At, 0.02));
    }
}
