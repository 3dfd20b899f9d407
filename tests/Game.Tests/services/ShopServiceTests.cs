/*
 * Checks buying for soft currency, price labels, discounts and the timed renewal of shop offers.
 * Fixture adds shop items, a gem balance and an offer time to the shared ServiceFixture, and
 * Service builds the shop service over it. Purchases run through the fake requests, whose scripted
 * diff or failure decides what the profile holds when the result arrives. The renewal tests need
 * no frames: they call Init and then move only the fake clock.
 */
using R3;
using Tests.Data.Network;
using UserContent;
using UserModels;
using UserServices;

namespace Tests.Services;

public class ShopServiceTests
{
    /// <summary>
    /// Each item covers one case: box and kit are priced in gems, bank_pack is not soft-priced, and
    /// coins_pack asks for a currency the profile lacks. With offersDue left at 0 the offers were
    /// due long before the clock's start, which arms no timer.
    /// </summary>
    private static ServiceFixture Fixture(int gems = 100, long offersDue = 0)
    {
        var fixture = new ServiceFixture();
        fixture.Content.ShopItems =
        [
            new ShopItemContent { id = "box", categoryId = ShopCategoryType.Boosters, priceType = PriceType.Soft, soft_moneyId = "gems", soft_moneyAmount = 100 },
            new ShopItemContent { id = "kit", categoryId = ShopCategoryType.Customization, priceType = PriceType.Soft, soft_moneyId = "gems", soft_moneyAmount = 250 },
            new ShopItemContent { id = "bank_pack", categoryId = ShopCategoryType.Customization, priceType = 0, soft_moneyId = "gems", soft_moneyAmount = 1 },
            new ShopItemContent { id = "coins_pack", priceType = PriceType.Soft, soft_moneyId = "coins", soft_moneyAmount = 1 },
        ];
        fixture.Content.ShopOfferSettings = new ShopOfferSettingsContent
        {
            discounts = [new() { shopItemId = "kit", isSale = true }, new() { shopItemId = "kit", isBest = true }, new() { shopItemId = "box", isBest = true }],
        };
        fixture.Apply(new UserModelPatch
        {
            moneys = new UserMoneyPatch { moneys = [new() { id = "gems", amount = gems }] },
            shop = new UserShopPatch { offersNextUpdateTime = offersDue },
        });
        // Needed before a test scripts Diff, because the fake backend patches this profile.
        fixture.Requests.DiffTarget = fixture.User;
        return fixture;
    }

    private static ShopService Service(ServiceFixture fixture) =>
        new(fixture.User, fixture.Content, fixture.Requests, fixture.Clock, fixture.Analytics, fixture.Time);

    /// <summary>
    /// The boundary of the price: 100 gems pay for the box at 100, while 99 are refused with a log
    /// line and a (false, "") result rather than an error.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_soft_item_is_bought_only_when_its_price_is_held(int gems, bool bought)
    {
        var fixture = Fixture(gems);
        var service = Service(fixture);
        using var log = new LogRecorder();

        using var buy = new Recorder<(bool, string)>(service.BuyShopItem("box", "board"));

        // Still true after a successful purchase, because the balance changes only through the
        // reply's diff and this test scripts none.
        Assert.Equal(bought, service.IsItemAffordable("box"));
        Assert.Equal([bought ? (true, "beep") : (false, "")], buy.Values);
        // A refused purchase must not reach the backend at all, so the request list stays empty.
        Assert.Equal(bought ? ["shop_item_buy box beep beep True"] : [], fixture.Requests.Sent);
        Assert.Equal(bought ? [] : ["[ShopService] Unable to buy shop item with id box."], log.Lines);
    }

    [Fact]
    public void A_purchase_applies_its_diff_then_reports_then_posts_then_delivers()
    {
        var fixture = Fixture(gems: 300);
        // The diff carries the final balance and not the change: 300 - 250 = 50.
        fixture.Requests.Diff = _ => new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "gems", amount = 50 }] } };
        var order = new List<string>();
        // Writes down the analytics events present at the moment of the post, which proves the
        // report came first.
        using var posted = fixture.User.ShopModel.ObservePurchase().Subscribe(id => order.Add($"posted {id} after {string.Join(", ", fixture.Analytics.Events)}"));

        // Reads the balance inside the callback; 50 shows that the diff was in the profile before
        // the result was delivered.
        using var buy = Service(fixture).BuyShopItem("kit", "special_offer")
            .Subscribe(result => order.Add($"delivered {result} with {fixture.User.Moneys.GetMoneyAmount("gems")} gems"));

        Assert.Equal(
            [
                "posted beep after purchase_soft special_offer Customization kit 250",
                "delivered (True, beep) with 50 gems",
            ],
            order);
        Assert.Single(fixture.Requests.Sent);
    }

    [Fact]
    public void A_purchase_watched_twice_is_reported_and_posted_once()
    {
        var fixture = Fixture();
        var posts = 0;
        using var posted = fixture.User.ShopModel.ObservePurchase().Subscribe(_ => posts++);
        // One observable, subscribed twice below. The first subscription completes the purchase at
        // once, since the fake replies synchronously.
        var buy = Service(fixture).BuyShopItem("box", "board");

        using var first = new Recorder<(bool, string)>(buy);
        using var second = new Recorder<(bool, string)>(buy);

        // The late subscriber still gets the result, but side effects must not run again for it:
        // one post and one event in total.
        Assert.Equal([(true, "beep")], second.Values);
        Assert.Equal(1, posts);
        Assert.Single(fixture.Analytics.Events);
    }

    [Fact]
    public void A_failed_purchase_reports_and_posts_nothing()
    {
        var fixture = Fixture();
        // The reply fails for any request, and Replied then skips the diff. The error has to reach
        // the subscriber, with no report or post before it.
        fixture.Requests.Failure = _ => new InvalidOperationException("refused");
        var posts = 0;
        using var posted = fixture.User.ShopModel.ObservePurchase().Subscribe(_ => posts++);

        using var buy = new Recorder<(bool, string)>(Service(fixture).BuyShopItem("box", "board"));

        Assert.NotNull(buy.Error);
        Assert.Equal(0, posts);
        Assert.Empty(fixture.Analytics.Events);
    }

    /// <summary>
    /// Two kinds of refusal: an item that is not soft-priced yields (false, ""), while an unknown
    /// item or a currency missing from the profile ends the stream with InvalidOperationException.
    /// The error must come through the observable, as a direct throw would escape the test before
    /// the assertions.
    /// </summary>
    [Theory]
    [InlineData("bank_pack", false)] // not soft-priced: never bought here
    [InlineData("no_such_item", true)]
    [InlineData("coins_pack", true)] // the profile holds no coins entry
    public void Items_the_shop_cannot_sell_here_send_nothing(string itemId, bool fails)
    {
        var fixture = Fixture();

        using var buy = new Recorder<(bool, string)>(Service(fixture).BuyShopItem(itemId, "board"));

        Assert.Equal(fails, buy.Error is InvalidOperationException);
        Assert.Equal(fails ? [] : [(false, "")], buy.Values);
        Assert.Empty(fixture.Requests.Sent);
    }

    /// <summary>
    /// The label takes the currency id as the sprite name, then the amount. An item without a
    /// discount entry, such as coins_pack, reads as neither sale nor best.
    /// </summary>
    [Theory]
    [InlineData("kit", "<size=200%><sprite name=gems></size> 250", true, false)] // the first discount entry wins
    [InlineData("box", "<size=200%><sprite name=gems></size> 100", false, true)]
    [InlineData("coins_pack", "<size=200%><sprite name=coins></size> 1", false, false)]
    public void Prices_are_labelled_with_the_currency_sprite_and_discounts_read_from_the_first_entry(string itemId, string label, bool sale, bool best)
    {
        var service = Service(Fixture());

        Assert.Equal(label, service.GetPrice(itemId));
        Assert.Equal((sale, best), service.GetDiscountData(itemId));
    }

    [Fact]
    public void Offers_due_ahead_are_renewed_once_when_due_and_the_timer_follows_the_new_time()
    {
        var fixture = Fixture(offersDue: ServiceFixture.Start + 30_000);
        var updates = 0;
        // The script itself moves the next update 24 hours ahead, before the reply is delivered,
        // so the service can read the new time when it arms the next timer.
        fixture.Requests.OnShopOfferUpdate = () =>
        {
            updates++;
            fixture.Apply(new UserModelPatch { shop = new UserShopPatch { offersNextUpdateTime = fixture.Now + 86_400_000 } });
            return Observable.Return(Unit.Default);
        };
        var service = Service(fixture);
        var group = service.Init();

        // One millisecond short of the 30,000 until the offers are due; the next step lands
        // exactly on it.
        fixture.Time.Advance(TimeSpan.FromMilliseconds(29_999));
        Assert.Equal(0, updates);
        fixture.Time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, updates);
        Assert.Equal(86_400_000, service.GetOfferTimeLeft());

        // 24 hours are the 86,400,000 ms set by the first update, so the second comes from the
        // re-armed timer.
        fixture.Time.Advance(TimeSpan.FromHours(24));
        Assert.Equal(2, updates);

        // Disposing the group returned by Init must cancel the pending timer; otherwise the next
        // 48 hours would bring further updates.
        group.Dispose();
        fixture.Time.Advance(TimeSpan.FromHours(48));
        Assert.Equal(2, updates);
    }

    [Fact]
    public void Offers_already_due_at_start_arm_nothing()
    {
        // One millisecond in the past is enough to count as already due. Three days then pass
        // without a request, so Init neither renews at once nor arms a timer.
        var fixture = Fixture(offersDue: ServiceFixture.Start - 1);
        using var group = Service(fixture).Init();

        fixture.Time.Advance(TimeSpan.FromDays(3));

        Assert.Empty(fixture.Requests.Sent);
    }
}
