/*
 * Drives the stamina shop and its cooldown window as a player would, by clicking widgets and
 * reading the outcome from the top window and the user model. Open fixes stamina and tokens first,
 * then shows the shop over a real shop service, so prices and refills come from the rig's content.
 * A purchase goes from a cell to the confirmation window, and from there back to the shop or on to
 * a message saying why it was refused.
 */
using UI.Windows;
using UserModels;
using Tests.Services;
using UI;
using UserServices;

namespace Tests.Windows;

/// <summary>The stamina shop: its cells, the confirmation before a purchase, and the dialog of a refusal.</summary>
public class AvatarShopWindowTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it, which the tests do with a using
    /// discard.
    /// </summary>
    private static (MetaWindowRig Rig, AvatarShopWindow Window) Open(int stamina, int tokens)
    {
        var rig = new MetaWindowRig();
        rig.Services.SetStamina(stamina, rig.Services.Now);
        rig.Services.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = tokens }] } });
        var shop = new StaminaShopService(rig.Services.Content, rig.Services.User, rig.Stamina, rig.Services.Frames);
        rig.Windows.Open(new AvatarShopWindow.Model(shop, rig.Stamina, rig.Services.Content, rig));
        return (rig, rig.Top<AvatarShopWindow>()!);
    }

    [Fact]
    public void The_cells_follow_the_content_alternating_from_the_right_look_and_show_the_share_rounded_half_to_even()
    {
        var (rig, window) = Open(stamina: 5, tokens: 100);
        using var _ = rig;

        var cells = window.CollectionView!.Views;
        Assert.Equal(["stamina_quarter", "stamina_eighth", "stamina_full"], cells.Select(c => c.ActiveModel.Content.id));
        Assert.Equal(["StaminaShopItemViewRight", "StaminaShopItemViewLeft", "StaminaShopItemViewRight"], cells.Select(c => c.Name));
        // 0.125 is 12.5 %: halves go to the even whole number.
        Assert.Equal(["Refills 25% of stamina", "Refills 12% of stamina", "Refills 100% of stamina"], cells.Select(c => c.ItemDescription.Text));
        Assert.Equal(["50", "20", "150"], cells.Select(c => c.MoneyWidget.AmountText));
        // The spacer has to stay the last child, after the cells.
        Assert.Same(window.CollectionView.SpacerAnchor, window.CollectionView.ViewAnchor.Children[^1]);
    }

    [Fact]
    public void A_confirmed_purchase_refills_pays_and_rebuilds_the_cells_and_the_refill_countdown_hides_when_it_ends()
    {
        var (rig, window) = Open(stamina: 5, tokens: 100);
        using var _ = rig;
        // Kept to compare with the cell found after the purchase. The cells are rebuilt then, so a
        // reference taken earlier no longer points at a shown cell.
        var first = window.CollectionView!.Views[0];

        first.ItemButton.Click();
        var confirmation = rig.Top<AvatarShopConfirmationWindow>()!;
        Assert.Equal("Refills 25% of stamina", confirmation.ItemView!.ItemDescription.Text);
        // The first cell costs 50 tokens and refills a quarter of the full 10 stamina, which is
        // 2.5.
        confirmation.ConfirmButton.Click();

        // 5 + 2.5 is 7.5, which rounds to even 8.
        Assert.Equal((8, 50), (rig.Services.User.Stamina.Amount.CurrentValue, rig.Services.User.Moneys.GetMoneyAmount("tokens")));
        Assert.Same(window, rig.Top<AvatarShopWindow>());
        Assert.NotSame(first, window.CollectionView.Views[0]);
        Assert.True(window.StaminaRefillAnchor.Active);
        // Period is in milliseconds and Run takes seconds; the extra half second carries the clock
        // past the end of the countdown.
        rig.Run(ServiceFixture.Period / 1000.0 + 0.5);
        Assert.False(window.StaminaRefillAnchor.Active);
    }

    /// <summary>
    /// The first cell costs 50, so 49 tokens is one short, and 10 is full stamina.
    /// </summary>
    [Theory]
    [InlineData(10, 100, true, "Stamina is full. No need for recovery.")]
    [InlineData(5, 49, true, "Not enough Tokens.")]
    [InlineData(5, 100, false, null)] // cancelled: nothing bought, nothing said
    public void A_refused_or_cancelled_purchase_buys_nothing_and_a_refusal_says_why(int stamina, int tokens, bool confirm, string? message)
    {
        var (rig, window) = Open(stamina, tokens);
        using var _ = rig;

        window.CollectionView!.Views[0].ItemButton.Click();
        var confirmation = rig.Top<AvatarShopConfirmationWindow>()!;
        (confirm ? confirmation.ConfirmButton : confirmation.CancelButton).Click();

        Assert.Equal((stamina, tokens), (rig.Services.User.Stamina.Amount.CurrentValue, rig.Services.User.Moneys.GetMoneyAmount("tokens")));
        // With no message on top the left side is null too, so the cancelled row also proves that
        // no dialog opened.
        Assert.Equal(message, rig.Top<GenericMessageWindow>()?.DescriptionText.Text);
        if (message == null)
            Assert.Same(window, rig.Top<AvatarShopWindow>());
    }

    [Fact]
    public void The_cooldown_window_counts_to_the_next_refill_opens_the_bank_and_closes_itself_at_zero()
    {
        using var rig = new MetaWindowRig();
        // Places the start of the refill period so that exactly 3,000 ms of it remain.
        rig.Services.SetStamina(5, rig.Services.Now - ServiceFixture.Period + 3_000);
        var sources = new List<string>();
        rig.Windows.Open(new AvatarShopCooldownWindow.Model(rig.Stamina) { OpenShop = sources.Add });
        var window = rig.Top<AvatarShopCooldownWindow>()!;
        rig.Services.Step(0);

        Assert.Equal(TextExtensions.FormatDuration(3_000), window.TimerText.Text);
        window.ShopButton.Click();
        Assert.Equal([AvatarShopCooldownWindow.ShopSource], sources);
        // 2.5 of the 3 seconds pass and the window must still be open; the next second crosses
        // zero and closes it.
        rig.Run(2.5);
        Assert.Same(window, rig.Top<AvatarShopCooldownWindow>());
        rig.Run(1);
        Assert.Null(rig.Top<AvatarShopCooldownWindow>());
    }
}
