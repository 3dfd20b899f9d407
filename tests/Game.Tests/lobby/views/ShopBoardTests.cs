/*
 * Exercises the shop window's board and its single cells against the rig's shop service: prices,
 * marks, arrows, the offer timer, click routing, pooling and the fade-in. Board opens a full board
 * with two items, two packs and one offer, and sorts what it emits into three lists, so a click
 * that takes the wrong route is visible. Tests that reopen the board dispose Group and assign the
 * result of a new Init; the click subscriptions live on the view and carry over.
 */
using R3;
using UI;
using UserContent;
using UserModels;

namespace Tests.Lobby.Views;

/// <summary>The shop board: its cells' prices, money and marks, its lists' arrows, its offers and where each click goes.</summary>
public class ShopBoardTests
{
    /// <summary>
    /// Owns the open board for one test. It must be disposed before the rig, which declaring it
    /// second with using ensures.
    /// </summary>
    private sealed class Board : IDisposable
    {
        public Board(LobbyViewRig rig)
        {
            View = rig.Canvas.Root.Add(new ShopWindowBoardView(rig, rig.Pool));
            View.Place(global::Platform.UI.UiAnchor.TopLeft, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1100, 1000));
            // Subscribed once, ahead of Init and outside Group, so clicks after a reopening land
            // in the same lists.
            View.ObserveItemClicked().Subscribe(Items.Add);
            View.ObserveOfferClicked().Subscribe(Offers.Add);
            View.ObserveOfferReRoll().Subscribe(ReRolls.Add);
            // The first list fills ItemView, the second PackView and the third OfferView.
            Model = new ShopWindowBoardView.Model(
                [M(rig, "single_drink"), M(rig, "single_empty")],
                [M(rig, "pack_tokens"), M(rig, "pack_drinks")],
                [new ShopWindowOfferView.Model("offer_daily", rig.Shop)]);
            Group = View.Init(Model);
        }

        public ShopWindowBoardView View { get; }

        public ShopWindowBoardView.Model Model { get; }

        /// <summary>
        /// Settable because reopening yields a new group. The old one is disposed first and then
        /// replaced, so that Dispose closes the opening that is current.
        /// </summary>
        public IDisposable Group { get; set; }

        public List<string> Items { get; } = [];

        public List<(string OfferId, string ShopItemId)> Offers { get; } = [];

        public List<string> ReRolls { get; } = [];

        /// <summary>
        /// Looked up on each read, since a reopened board may show another view; a test that
        /// compares openings has to keep its own reference.
        /// </summary>
        public ShopWindowOfferView Offer => View.OfferView.Views[0];

        public void Dispose() => Group.Dispose();
    }

    private static ShopWindowItemView.Model M(LobbyViewRig rig, string id) => new(id, rig.Shop);

    // A cell with every optional part: the price label, the money of a first reward that is money (else 0, not shown), the marks.
    [Theory]
    [InlineData("pack_tokens", "<size=200%><sprite name=tokens></size> 30", "500", true, false)]
    [InlineData("pack_drinks", "<size=200%><sprite name=tokens></size> 40", "0", false, false)]
    [InlineData("single_drink", "<size=200%><sprite name=tokens></size> 10", "0", false, true)]
    [InlineData("single_empty", "<size=200%><sprite name=tokens></size> 5", "0", false, false)]
    public void A_cell_shows_the_services_price_and_marks_and_the_money_of_its_first_reward(string id, string price, string money, bool sale, bool best)
    {
        using var rig = new LobbyViewRig();
        var cell = rig.Canvas.Root.Add(new ShopWindowItemView(rig, ShopWindowItemView.Parts.All));
        using var group = cell.Init(M(rig, id));

        Assert.Equal(price, cell.Price.Text);
        Assert.Equal(price, cell.GetPrice());
        Assert.Equal(money, cell.Money!.Text);
        // The label is filled even when it is hidden: "0" is written and the widget switched off,
        // as for pack_drinks, where money is only the second reward.
        Assert.Equal(money != "0", cell.Money.Active);
        Assert.Equal((sale, best), (cell.IsSale!.Active, cell.IsBest!.Active));
        Assert.True(cell.Loading.IsLoading);
        // Releases exactly the id built from the item's own preset, so a cell that asked for
        // another one would stay loading.
        rig.Release("shop_preset_" + id);
        rig.Step();
        Assert.Equal("shop_preset_" + id, cell.Icon.Tile.PresetId);
        Assert.False(cell.Loading.IsLoading);
    }

    [Fact]
    public void A_cell_without_its_optional_parts_shows_the_price_alone()
    {
        using var rig = new LobbyViewRig();
        var cell = rig.Canvas.Root.Add(new ShopWindowItemView(rig, ShopWindowItemView.Parts.None));
        using var group = cell.Init(M(rig, "pack_tokens"));
        // Left-out parts are null rather than hidden widgets, so filling the cell must cope with
        // their absence.
        Assert.Equal((null, null, null), (cell.Money, cell.IsSale, cell.IsBest));
        Assert.EndsWith(" 30", cell.Price.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cell_of_an_item_the_content_lacks_is_logged_and_shows_no_price()
    {
        using var rig = new LobbyViewRig();
        var cell = rig.Canvas.Root.Add(new ShopWindowItemView(rig, ShopWindowItemView.Parts.All));
        using var group = cell.Init(M(rig, "shop_gone"));
        Assert.Equal(string.Empty, cell.Price.Text);
        // Money falls back to "0" even though the item was not found, while the price is left
        // empty.
        Assert.Equal("0", cell.Money!.Text);
        Assert.False(cell.IsSale!.Active);
        Assert.Contains(rig.Errors, e => e.StartsWith("[ShopWindowItemView] Unable to show the shop item shop_gone", StringComparison.Ordinal));
    }

    [Fact]
    public void Item_and_pack_clicks_give_their_ids_and_an_offer_item_click_gives_its_offer_with_it_and_nothing_else()
    {
        using var rig = new LobbyViewRig();
        using var board = new Board(rig);

        board.View.PackView.Views[1].Button.Click();
        board.View.ItemView.Views[0].Button.Click();
        board.Offer.ListView.Views[1].Button.Click();

        // The entries follow click order, pack before item. The offer's cell is missing here,
        // although it is the same kind of cell as the others, because its click goes out with the
        // offer id instead.
        Assert.Equal(["pack_drinks", "single_drink"], board.Items);
        Assert.Equal([("offer_daily", "offer_b")], board.Offers);
        Assert.Empty(board.ReRolls);
    }

    [Fact]
    public void Each_re_roll_click_gives_the_offer_id_once()
    {
        using var rig = new LobbyViewRig();
        using var board = new Board(rig);
        board.Offer.RerollButton.Click();
        // The second click repeats the first on purpose: equal ids must not be merged into one
        // report.
        board.Offer.RerollButton.Click();
        Assert.Equal(["offer_daily", "offer_daily"], board.ReRolls);
        Assert.Empty(board.Items);
        Assert.Empty(board.Offers);
    }

    [Fact]
    public void An_offer_shows_its_items_in_order_its_re_roll_price_and_the_time_until_the_offers_renew()
    {
        using var rig = new LobbyViewRig();
        // Sets the renewal 125 seconds ahead, in milliseconds, before the board opens.
        rig.Badges.Services.Apply(new UserModelPatch { shop = new UserShopPatch { offersNextUpdateTime = rig.Badges.Services.Now + 125_000 } });
        using var board = new Board(rig);
        var offer = board.Offer;

        Assert.Equal(["offer_a", "offer_b"], offer.ListView.Views.Select(v => v.ActiveModel.ShopItemId));
        Assert.Equal(offer.GetOfferItems().Select(m => m.ShopItemId), offer.ListView.Views.Select(v => v.ActiveModel.ShopItemId));
        // The price is that of reroll_daily, the shop item that the offer names for its re-roll.
        Assert.Equal("<size=200%><sprite name=tokens></size> 3", offer.RerollPrice.Text);
        rig.Step(0.5);
        // After half a second 124.5 s remain, shown as 2:04, so the fraction is cut off rather
        // than rounded. Checking at half seconds keeps clear of the moment the text changes.
        Assert.Equal("2:04", offer.TimerView.TimerText.Text);
        rig.Step(1);
        Assert.Equal("2:03", offer.TimerView.TimerText.Text);
    }

    [Fact]
    public void An_item_list_without_an_arrow_watcher_keeps_its_arrows_as_placed_and_one_with_a_watcher_follows_the_scroll()
    {
        using var rig = new LobbyViewRig();
        using var board = new Board(rig);
        var plain = board.Offer.ListView;
        Assert.Null(plain.ArrowWatcher);
        var packs = board.View.PackView;
        Assert.NotNull(packs.ArrowWatcher);
        // Two cells do not fill the row: nothing to scroll, so the row reads as at its start.
        rig.Step();
        // Both arrows of the plain list stay on even after a frame, which shows that nothing
        // drives them.
        Assert.Equal((true, true), (plain.StartArrow.Active, plain.EndArrow.Active));
        Assert.Equal((true, false), (packs.StartArrow.Active, packs.EndArrow.Active));

        board.Group.Dispose();
        // Eight cells overflow the row and so give it room to scroll. One model instance is shared
        // by all of them, as only the width counts here.
        var many = Enumerable.Repeat(M(rig, "pack_tokens"), 8).ToList();
        board.Group = board.View.Init(new ShopWindowBoardView.Model([], many, []));
        rig.Step();
        Assert.Equal((true, false), (packs.StartArrow.Active, packs.EndArrow.Active));
        packs.ScrollRect.ScrollTo(packs.ScrollRect.MaxOffset);
        // Read straight after the scroll, without a frame: the arrows follow the watcher's states
        // as they change.
        Assert.Equal((false, true), (packs.StartArrow.Active, packs.EndArrow.Active));
    }

    [Fact]
    public void Closing_the_board_returns_every_cell_and_block_to_the_pool_and_reused_cells_report_only_their_new_item()
    {
        using var rig = new LobbyViewRig();
        using var board = new Board(rig);
        // Copied while the board is open, so the old cells can still be recognised after closing.
        var cells = board.View.PackView.Views.Concat(board.View.ItemView.Views).ToList();
        var offer = board.Offer;
        board.Group.Dispose();
        Assert.All(cells, c => Assert.Null(c.Parent));
        Assert.Null(offer.Parent);
        Assert.Empty(board.View.PackView.ScrollRect.Content.Children);
        Assert.Empty(board.View.OfferView.Anchor.Children);

        // The ids change sides: pack_drinks now goes to the items and single_empty to the packs,
        // so a cell still reporting its old item would give a wrong id below.
        board.Group = board.View.Init(new ShopWindowBoardView.Model([M(rig, "pack_drinks")], [M(rig, "single_empty")], [new("offer_daily", rig.Shop)]));
        Assert.Contains(board.View.PackView.Views[0], cells);
        Assert.Same(offer, board.Offer);
        board.View.PackView.Views[0].Button.Click();
        board.View.ItemView.Views[0].Button.Click();
        board.Offer.ListView.Views[0].Button.Click();
        // Exactly one entry for each click, in click order, so no subscription from the first
        // opening is left on a reused cell.
        Assert.Equal(["single_empty", "pack_drinks"], board.Items);
        Assert.Equal([("offer_daily", "offer_a")], board.Offers);
    }

    [Fact]
    public void Appear_fades_the_board_in_over_half_a_second_after_a_tenth()
    {
        using var rig = new LobbyViewRig();
        using var board = new Board(rig);
        var body = board.View.Children[0];
        // Init leaves the body invisible; nothing is seen of the board until Appear is called.
        Assert.Equal(0, body.Alpha);
        board.View.Appear();
        rig.Step(0.1);
        Assert.Equal(0, body.Alpha);
        // This is 0.35 s after Appear, of which 0.1 s is delay, so 0.25 of the 0.5 s fade has run
        // and alpha is near one half.
        rig.Step(0.25);
        Assert.InRange(body.Alpha, 0.4f, 0.6f);
        // Reaches 0.65 s, past the end of the fade at 0.6 s, so alpha must rest at exactly 1.
        rig.Step(0.3);
        Assert.Equal(1, body.Alpha);
    }
}
