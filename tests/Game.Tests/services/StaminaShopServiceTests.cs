/*
 * Checks what the shop item stamina_quarter adds, what it costs and when it is refused. Each test
 * builds a ServiceFixture, puts the user's stamina and tokens in place, and hands the fixture's
 * content, user, stamina service and frames to a StaminaShopService. Results are then read back
 * from the same user model. The expected numbers rest on a stamina maximum of 10, a starting
 * balance of 100 tokens and a price of 50.
 */
using Tests.Data;
using UserModels;
using UserServices;

namespace Tests.Services;

public class StaminaShopServiceTests
{
    /// <summary>
    /// The item adds a quarter of 10, which is 2.5, so from 9 the sum would be 11.5 before the cap.
    /// </summary>
    [Theory]
    [InlineData(3, 6)] // 5.5 rounds to even 6
    [InlineData(2, 4)] // 4.5 rounds to even 4
    [InlineData(9, 10)] // capped at the maximum
    public void A_purchase_adds_a_share_of_the_maximum_rounded_half_to_even(int amount, int expected)
    {
        var fixture = new ServiceFixture();
        fixture.SetStamina(amount, ServiceFixture.Start);
        var stamina = fixture.Stamina();
        var shop = new StaminaShopService(fixture.Content, fixture.User, stamina, fixture.Frames);

        shop.BuyShopItem("stamina_quarter");

        Assert.Equal(expected, fixture.User.Stamina.Amount.CurrentValue);
        Assert.Equal(50, fixture.User.Moneys.GetMoneyAmount("tokens"));
        // A purchase must not restart the refill timer, or the user would lose the waiting time
        // already built up.
        Assert.Equal(ServiceFixture.Start, fixture.User.Stamina.LastRefillTime.CurrentValue);
    }

    /// <summary>
    /// The row with 0 tokens fixes the order of the checks. When the purchase is allowed the reason
    /// still reads StaminaIsMax, so it means something only if the result is false.
    /// </summary>
    [Theory]
    [InlineData(10, 100, false, StaminaShopService.Reason.StaminaIsMax)]
    [InlineData(10, 0, false, StaminaShopService.Reason.StaminaIsMax)]
    [InlineData(5, 49, false, StaminaShopService.Reason.NotEnoughMoney)]
    [InlineData(5, 50, true, StaminaShopService.Reason.StaminaIsMax)]
    public void Full_stamina_refuses_before_money_is_looked_at(int amount, int tokens, bool allowed, StaminaShopService.Reason reason)
    {
        var fixture = new ServiceFixture();
        fixture.SetStamina(amount, ServiceFixture.Start);
        fixture.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = tokens }] } });
        var stamina = fixture.Stamina();
        var shop = new StaminaShopService(fixture.Content, fixture.User, stamina, fixture.Frames);

        Assert.Equal(allowed, shop.CanBuyShopItem("stamina_quarter", out var why));
        Assert.Equal(reason, why);
    }

    [Fact]
    public void A_refused_purchase_logs_and_changes_nothing()
    {
        var fixture = new ServiceFixture();
        var stamina = fixture.Stamina();
        var shop = new StaminaShopService(fixture.Content, fixture.User, stamina, fixture.Frames);
        using var log = new LogRecorder();

        shop.BuyShopItem("stamina_quarter");

        Assert.Contains("[StaminaShopService] Unable to buy shop item with id stamina_quarter. Reason StaminaIsMax.", log.Lines);
        Assert.Equal(100, fixture.User.Moneys.GetMoneyAmount("tokens"));
    }
}
