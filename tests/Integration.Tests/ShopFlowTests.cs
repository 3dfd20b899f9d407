/*
 * Plays the shop against the local backend: a test opens it, picks a cell, presses the buy button
 * in the info window and compares the client's models, the windows and the server's profile.
 * OpenFromHub gives the shop, Cell finds an item on the tab now shown, so the tab has to be
 * selected first, and BuyAsync presses and waits for the purchase to arrive. Token sums count from
 * the 500 the player starts with. The last tests reach the shop by a text command and by buttons
 * outside the hub's shop area.
 */
using Controllers.Hub;
using Core.StateManagement;
using R3;
using UI;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices.Navigation;

namespace Tests.Integration;

/// <summary>The shop from the hub's shop area against the local backend: purchases, the no-money road, offers, commands and the other openers.</summary>
public class ShopFlowTests
{
    private static Task<BootHarness> BootAsync() => LobbyAfterTutorial.StartAsync();

    /// <summary>
    /// Fails on the type check if the click puts anything but the shop on top, then runs a few
    /// frames before handing the shop over.
    /// </summary>
    private static ShopWindow OpenFromHub(BootHarness game)
    {
        game.Area(HubClickType.Shop).OnPointerClick();
        var shop = Assert.IsType<ShopWindow>(game.Windows.CurrentWindow.CurrentValue);
        game.RunSeconds(0.2);
        return shop;
    }

    /// <summary>
    /// Searches single items and then packs, on the current category's board only; an item of
    /// another tab makes First throw. IsInitialised is tested first, so a view that is not set up
    /// is passed over before its model is read.
    /// </summary>
    private static ShopWindowItemView Cell(ShopWindow shop, string shopItemId)
    {
        var board = shop.Board(shop.CurrentCategory)!;
        return board.ItemView.Views.Concat(board.PackView.Views).First(v => v.IsInitialised && v.ActiveModel.ShopItemId == shopItemId);
    }

    /// <summary>
    /// IsType wants the exact type: no window at all, or one of a derived type, fails the test.
    /// </summary>
    private static T Top<T>(BootHarness game)
        where T : WindowBase => Assert.IsType<T>(game.Windows.CurrentWindow.CurrentValue);

    /// <summary>
    /// Goes through the root on each call, so the amount is the present user's and not one captured
    /// earlier.
    /// </summary>
    private static int Tokens(BootHarness game) => game.Root.User!.Moneys.GetMoneyAmount("tokens");

    /// <summary>
    /// Only active views count, so an inactive one still parented to the anchor is not taken for a
    /// flight.
    /// </summary>
    private static int FlightsInAir(BootHarness game) =>
        game.Root.FlyingObjectsController!.FlyHandlerFactory.SpawnAnchor.Children.OfType<BaseView>().Count(v => v.Active);

    // Presses an info window's buy button and waits for the purchase's diff, which changes the tokens by the given amount.
    private static async Task BuyAsync(BootHarness game, Platform.UI.UiButton buy, int tokens)
    {
        // Read before the press, because the wait below ends on the first difference from it. The
        // expected change must therefore not be zero, or the wait could not end.
        var before = Tokens(game);
        Assert.True(buy.Click());
        await game.RunUntilAsync(() => Tokens(game) != before, "the purchase's diff");
        Assert.Equal(before + tokens, Tokens(game));
    }

    [Fact]
    public async Task From_the_hub_a_booster_a_kit_a_box_and_a_clothing_item_are_bought_as_the_server_records_them()
    {
        await using var game = await BootAsync();
        var content = game.Root.Content!;
        var shop = OpenFromHub(game);
        // The source tag is checked with the tab, since the shop's other openers leave a different
        // tag in the same model.
        Assert.Equal((ShopCategoryType.Bank, "direct_shop"), (shop.CurrentCategory, shop.ActiveModel!.From));
        Assert.Equal([ShopCategoryType.Bank, ShopCategoryType.Boosters, ShopCategoryType.Customization], shop.PanelView!.Views.Select(v => v.Category));

        // A booster: its info window closes itself on buy, so the shop is on top and nothing flies.
        shop.PanelView.Views.First(v => v.Category == ShopCategoryType.Boosters).Button.Click();
        Assert.Equal(ShopCategoryType.Boosters, shop.CurrentCategory);
        Cell(shop, "shop_booster_money_box").Button.Click();
        var booster = Top<ShopBoosterInfoWindow>(game);
        Assert.Equal("Money box", booster.NameText.Text);
        await BuyAsync(game, booster.ShopButton, -100);
        Assert.Same(shop, game.Windows.CurrentWindow.CurrentValue);
        // A few frames are run before counting, so a flight that starts a little after the
        // purchase would still be noticed.
        game.RunSeconds(0.1);
        Assert.Equal(0, FlightsInAir(game));

        // A kit: one row per content, then its flights once the shop has closed the kit's window.
        Cell(shop, "shop_kit_starter").Button.Click();
        var kit = Top<ShopKitInfoWindow>(game);
        Assert.Equal(["ShopKitMoneyView", "ShopKitBoosterView", "ShopKitBoosterView"], kit.Items.Select(i => i.Anchor.Name));
        // The kit costs 150 and contains 250 tokens, so the balance goes up by 100. Price and
        // content are expected in the same change.
        await BuyAsync(game, kit.ShopButton, -150 + 250);
        Assert.Same(shop, game.Windows.CurrentWindow.CurrentValue);
        game.RunSeconds(0.3);
        Assert.True(FlightsInAir(game) > 0);

        // A box: the box window shows what the server granted; its collect ends the flow on the shop.
        Cell(shop, "shop_box_style").Button.Click();
        await BuyAsync(game, Top<ShopBoostBoxInfoWindow>(game).ShopButton, -200);
        var box = Top<ImpactBoxWindow>(game);
        // The id ties the box window to the item bought, and the rewards must already be in its
        // model when it opens.
        Assert.Equal("box_style", box.ActiveModel!.ImpactBoxId);
        Assert.NotEmpty(box.ActiveModel.RewardModels);

        // The box is closed through the window manager, which must bring the same shop instance
        // back to the top.
        game.Windows.Close(box);
        Assert.Same(shop, game.Windows.CurrentWindow.CurrentValue);
        shop.PanelView.Views.First(v => v.Category == ShopCategoryType.Customization).Button.Click();
        Cell(shop, "shop_body_hoodie").Button.Click();
        var item = Top<ShopItemInfoWindow>(game);
        Assert.Equal((true, "Uncommon"), (item.RarityText.Active, item.RarityText.Text));
        await BuyAsync(game, item.ShopButton, -250);
        Assert.Same(shop, game.Windows.CurrentWindow.CurrentValue);
        Assert.Contains(game.Root.User!.Customization.AvailableItems, i => i.Id == "body_hoodie");

        var server = (await game.ServerProfileAsync())!;
        var user = game.Root.User!;
        // Sequences are compared in order, so client and server must agree on the ids, the amounts
        // and the order of the entries.
        Assert.Equal(user.Moneys.ToPatch().moneys!.Select(m => (m.id, m.amount)), server.moneys!.moneys!.Select(m => (m.id, m.amount)));
        Assert.Equal(user.BoosterInventoryModel.Items.Select(b => (b.Id, b.Amount)), server.boosterInventory!.items!.Select(b => (b.id, b.amount)));
        Assert.Equal(user.Customization.AvailableItems.Select(i => i.Id), server.customization!.available!.Select(i => i!.id));
        // The balance runs 500, 400, 350 after the kit's price and its content... to 50 at the
        // end, once the box and the hoodie are paid.
        Assert.Equal(500 - 100 - 150 + 250 - 200 - 250, Tokens(game));
    }

    [Fact]
    public async Task A_bought_clothing_item_shows_as_owned_takes_no_click_and_is_not_bought_again()
    {
        await using var game = await BootAsync();
        var shop = OpenFromHub(game);
        shop.PanelView!.Views.First(v => v.Category == ShopCategoryType.Customization).Button.Click();
        // Read while the cell still shows a price, since the purchase replaces the text. It is
        // compared with the jacket's price later, so the test relies on both items costing the
        // same.
        var price = Cell(shop, "shop_body_hoodie").Price.Text;
        Assert.False(Cell(shop, "shop_body_hoodie").IsOwned);
        Cell(shop, "shop_body_hoodie").Button.Click();
        await BuyAsync(game, Top<ShopItemInfoWindow>(game).ShopButton, -250);
        Assert.Same(shop, game.Windows.CurrentWindow.CurrentValue);

        // Looked up again after the purchase, so the check does not depend on the board keeping
        // the same view.
        var cell = Cell(shop, "shop_body_hoodie");
        Assert.True(cell.IsOwned);
        Assert.Equal("Owned", cell.Price.Text);
        Assert.False(cell.Button.Interactable);
        // A click on a button that is not interactable returns false, and the shop must stay on
        // top with no info window opened.
        Assert.False(cell.Button.Click());
        Assert.Same(shop, game.Windows.CurrentWindow.CurrentValue);
        // Another clothing item keeps its price and its click.
        Assert.Equal(price, Cell(shop, "shop_body_jacket").Price.Text);
        Assert.True(Cell(shop, "shop_body_jacket").Button.Interactable);

        var tokens = Tokens(game);
        // Calls the shop service directly, past the disabled button, to show that the refusal does
        // not rest on the cell alone.
        var result = await game.AwaitAsync(game.Root.Services!.ShopService!.BuyShopItem("shop_body_hoodie", "shop"), "the second purchase");
        Assert.Equal((false, string.Empty), result);
        // Leaves time for a late change to arrive before the tokens are compared.
        game.RunSeconds(0.5);
        Assert.Equal(tokens, Tokens(game));
        Assert.Single(game.Root.User!.Customization.AvailableItems, i => i.Id == "body_hoodie");
    }

    [Fact]
    public async Task A_box_whose_look_is_owned_lists_that_look_as_owned_after_what_it_granted()
    {
        await using var game = await BootAsync();
        var shop = OpenFromHub(game);
        shop.PanelView!.Views.First(v => v.Category == ShopCategoryType.Customization).Button.Click();
        // The hair is bought first so that the box holds something already owned. It costs 250 and
        // the box 200, so 500 tokens cover both and leave 50.
        Cell(shop, "shop_hair_curly").Button.Click();
        await BuyAsync(game, Top<ShopItemInfoWindow>(game).ShopButton, -250);
        shop.PanelView.Views.First(v => v.Category == ShopCategoryType.Boosters).Button.Click();

        Cell(shop, "shop_box_style").Button.Click();
        await BuyAsync(game, Top<ShopBoostBoxInfoWindow>(game).ShopButton, -200);

        var rewards = Top<ImpactBoxWindow>(game).ActiveModel!.RewardModels;
        // Each reward model is turned into a text, so order, id and ownership are checked in one
        // comparison. A reward of an unexpected type appears as its type name in the failure
        // message.
        Assert.Equal(
            ["booster_alacrity", "hub_beanbag", "hair_curly owned"],
            rewards.Select(r => r switch
            {
                UI.Rewards.RewardBoosterView.Model b => b.BoosterId,
                UI.Rewards.RewardHubCustomizationView.Model h => h.HubCustomizationId + (h.IsOwned ? " owned" : ""),
                UI.Rewards.RewardCustomizationView.Model c => c.CustomizationId + (c.IsOwned ? " owned" : ""),
                _ => r.GetType().Name,
            }));
        // The duplicate from the box must not add a second entry to the wardrobe.
        Assert.Single(game.Root.User!.Customization.AvailableItems, i => i.Id == "hair_curly");
    }

    [Fact]
    public async Task An_unaffordable_item_opens_the_no_money_dialog_whose_confirm_opens_the_Bank_and_whose_cancel_closes_the_info_window()
    {
        await using var game = await BootAsync();
        var user = game.Root.User!;
        // The patch lists the other moneys with their present amounts and replaces only dust with
        // zero, so dust is the one balance that changes.
        user.ApplyPatch(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [.. user.Moneys.ToPatch().moneys!.Where(m => m.id != "dust"), new() { id = "dust", amount = 0 }] } });
        var shop = OpenFromHub(game);

        // Dust is short: a money item has no info window, so the dialog comes at once.
        Cell(shop, "shop_bank_tokens_100").Button.Click();
        var dialog = Top<GenericMessageWindow>(game);
        Assert.Equal("Not enough tokens", dialog.TitleText.Text);
        dialog.ConfirmButton.Click();
        game.RunSeconds(0.6);
        Assert.Same(shop, game.Windows.CurrentWindow.CurrentValue);
        // The shop was already open with the hub's tag. The same instance must now carry the
        // no-money tag, which shows that the confirm button reopened it on the Bank.
        Assert.Equal((ShopCategoryType.Bank, ShopWindow.NoMoneySource), (shop.CurrentCategory, shop.ActiveModel!.From));

        // A pack opens its kit window first; declining the dialog closes that window and buys nothing.
        Cell(shop, "shop_bank_tokens_chest").Button.Click();
        var kit = Top<ShopKitInfoWindow>(game);
        kit.ShopButton.Click();
        Top<GenericMessageWindow>(game).GetCloseButton().Click();
        game.RunSeconds(0.6);
        Assert.Same(shop, game.Windows.CurrentWindow.CurrentValue);
        // The shop being on top does not prove that the kit window is closed, so the stack is
        // searched for it too.
        Assert.DoesNotContain(kit, game.Windows.Stack);
        Assert.Equal(0, game.Root.User!.Moneys.GetMoneyAmount("dust"));
        var resources = game.Analytics.Events.Where(e => e.Value<string>("kind") == "resource").Select(e => e.Value<string>("itemType")).ToList();
        // The click counts as a sink even though nothing was paid.
        Assert.Equal(2, resources.Count(t => t == "buy_items"));
    }

    [Fact]
    public async Task An_info_window_left_without_buying_leaves_no_purchase_behind_for_the_next_item()
    {
        await using var game = await BootAsync();
        var shop = OpenFromHub(game);
        shop.PanelView!.Views.First(v => v.Category == ShopCategoryType.Boosters).Button.Click();
        var inventory = game.Root.User!.BoosterInventoryModel;
        // A booster that was never owned has no entry and counts as zero, so the comparison with
        // one more works in either case.
        int Count(string id) => inventory.Items.FirstOrDefault(b => b.Id == id)?.Amount ?? 0;
        var (boxes, alacrity) = (Count("booster_money_box"), Count("booster_alacrity"));

        Cell(shop, "shop_booster_money_box").Button.Click();
        Top<ShopBoosterInfoWindow>(game).ExitButton.Click();
        // Lets the first info window finish closing before the next item is clicked.
        game.RunSeconds(0.6);
        Cell(shop, "shop_booster_alacrity").Button.Click();
        // The same window instance opens again: only this opening's press buys.
        await BuyAsync(game, Top<ShopBoosterInfoWindow>(game).ShopButton, -180);
        game.RunSeconds(0.5);

        // A purchase left over from the first opening would show here as an extra money box, and
        // in the balance below as more than the 180 spent.
        Assert.Equal((boxes, alacrity + 1), (Count("booster_money_box"), Count("booster_alacrity")));
        Assert.Equal(500 - 180, Tokens(game));
    }

    [Fact]
    public async Task A_re_roll_buys_the_other_offer_on_the_server_and_the_board_follows()
    {
        await using var game = await BootAsync();
        var shop = OpenFromHub(game);
        shop.PanelView!.Views.First(v => v.Category == ShopCategoryType.Customization).Button.Click();
        var offers = shop.Board(ShopCategoryType.Customization)!.OfferView;
        // Single also asserts that there is exactly one offer; the board must show that same one.
        var before = Assert.Single(game.Root.User!.ShopModel.Offers).Id;
        Assert.Equal(before, Assert.Single(offers.Views).ActiveModel.ShopOfferId);
        var tokens = Tokens(game);

        offers.Views[0].RerollButton.Click();
        // The id is the sign of the new offer, so the re-roll must never give back the offer it
        // replaces or this wait would not end.
        await game.RunUntilAsync(() => game.Root.User.ShopModel.Offers.Single().Id != before, "the new offer");

        var after = game.Root.User.ShopModel.Offers.Single().Id;
        // The views are read again after the change, because the board has to follow the model
        // without the shop being reopened.
        Assert.Equal(after, Assert.Single(offers.Views).ActiveModel.ShopOfferId);
        // A re-roll costs 50 tokens, counted from the balance just before the press.
        Assert.Equal(tokens - 50, Tokens(game));
        // The server's list must hold the new offer and nothing else, so the old one is replaced
        // and not kept beside it.
        Assert.Equal([after], (await game.ServerProfileAsync())!.shop!.offers!.Select(o => o.id));
    }

    [Fact]
    public async Task A_command_opens_the_shop_on_a_named_tab_and_a_tab_it_does_not_know_fails_with_its_text()
    {
        await using var game = await BootAsync();
        var navigation = game.Root.Services!.NavigationController!;
        // Filled by the completion callback. A command that succeeds completes with no exception,
        // so null means success once done is true.
        Exception? failure = null;
        var done = false;
        // The subscription is held until the wait is over and disposed after it; the callback is
        // what sets done.
        using (navigation.Navigate("shop:boosters").Subscribe(_ => { }, r => (done, failure) = (true, r.Exception)))
            await game.RunUntilAsync(() => done, "the command");
        Assert.Null(failure);
        var shop = Top<ShopWindow>(game);
        Assert.Equal((ShopCategoryType.Boosters, "direct_shop"), (shop.CurrentCategory, shop.ActiveModel!.From));
        Assert.True(shop.PanelView!.Views.Single(v => v.Category == ShopCategoryType.Boosters).IsSelected);

        // Only a category's name counts: a number is no name.
        foreach (var tab in new[] { "hats", "1" })
        {
            // Reset for each command, or the wait would end at once on the completion of the one
            // before.
            done = false;
            using (navigation.Navigate("shop:" + tab).Subscribe(_ => { }, r => (done, failure) = (true, r.Exception)))
                await game.RunUntilAsync(() => done, "the failing command");
            // The message names only the part after the colon, such as "hats". The "1" is worth
            // trying because .NET's enum parsing accepts numbers as well as names.
            Assert.Equal("Unable to execute command " + tab + ".", Assert.IsType<NavigationException>(failure).Message);
        }
    }

    /// <summary>
    /// Each row gives the opener, the expected tab, the source tag and whether the shop must be the
    /// only window on the stack. The opener's text is also the key for the switch in the test.
    /// </summary>
    public static TheoryData<string, ShopCategoryType, string, bool> Openers => new()
    {
        { "pre-battle", ShopCategoryType.Bank, "level_start", false },
        { "stamina popup", ShopCategoryType.Bank, "stamina_window", true },
        { "money counter", ShopCategoryType.Bank, "top_money_view", false },
        { "stamina counter", ShopCategoryType.Boosters, "top_stamina_view", true },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public async Task Each_opener_opens_the_shop_on_its_tab_with_its_source_tag(string opener, ShopCategoryType category, string source, bool alone)
    {
        await using var game = await BootAsync();
        var root = game.Root;
        game.RunSeconds(0.5);
        // The counters belong to the lobby's header, so the game must be in the lobby state for
        // this cast to hold.
        var header = ((LobbyState)root.GameMachine!.CurrentState!).Header!.Menu;
        switch (opener)
        {
            case "pre-battle":
                // This window and the stamina popup are opened straight from their models. The
                // callback does nothing, since the test presses only the shop button.
                game.Windows.Open(root.Services!.BattleWindowsResolver!.GetPreBattleWindowModel("level_easy_1", (_, _) => { }));
                // Checked before the press, because the button has to be visible to the player and
                // not merely react to a click.
                Assert.True(Top<PreBattleWindow>(game).ShopButton.Active);
                Top<PreBattleWindow>(game).ShopButton.Click();
                break;
            case "stamina popup":
                game.Windows.Open(root.Services!.BattleWindowsResolver!.GetStaminaPopupWindowModel(30));
                Assert.True(Top<StaminaPopupWindow>(game).ShopButton.Active);
                Top<StaminaPopupWindow>(game).ShopButton.Click();
                break;
            case "money counter":
                header.MoneyView.Button.Click();
                break;
            // Takes the stamina counter and any name without a case of its own, so a new row in
            // the table needs its case here.
            default:
                header.StaminaView.Button.Click();
                break;
        }

        var shop = Top<ShopWindow>(game);
        Assert.Equal((category, source), (shop.CurrentCategory, shop.ActiveModel!.From));
        // With alone true the opener must leave nothing beneath the shop; with false the stack
        // must not consist of one window.
        Assert.Equal(alone, game.Windows.Stack.Count == 1);
    }
}
