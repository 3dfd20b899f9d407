/*
 * Starts a game past the tutorial, calls grants on its CheatService and compares the profile the
 * server then returns with the expected one. ServerAsync is the shared reading step: it lets
 * pending uploads finish before it asks, so a grant has to be called before it and not after.
 * Tests that count uploads hook game.Replies.Filter ahead of the grant, because replies that
 * passed earlier would be missed.
 */
using Platform.Logging;
using UserModels;
using UserServices.Cheats;

namespace Tests.Integration.DevTools;

/// <summary>The debug console's grants in a booted Develop game, checked against the server's copy of the profile.</summary>
public class CheatGrantTests
{
    /// <summary>
    /// Waiting for the operating window to close comes first, as a read sent during an upload could
    /// return the profile from before the grant.
    /// </summary>
    private static async Task<UserModelPatch> ServerAsync(BootHarness game)
    {
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the uploads");
        return await game.AwaitAsync(game.Root.NetworkService!.GetModel(), "the server's profile");
    }

    /// <summary>
    /// The strings are method names that the test looks up by reflection, so renaming a grant in
    /// CheatService breaks its case at run time and not at compile time.
    /// </summary>
    [Theory]
    [InlineData("AddTokens")]
    [InlineData("AddStamina")]
    [InlineData("GetCharacterCustomization")]
    [InlineData("GetHubCustomization")]
    [InlineData("GetBoosters")]
    public async Task Each_grant_reaches_the_server_profile(string grant)
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var user = game.Root.User!;
        var content = game.Root.Content!;
        var cheats = game.Root.CheatService!;
        var defaultColor = content.Settings!.customizationDefaultColorId;
        // An owned item with a colour of its own, an equipped one, a booster held above the grant.
        user.ApplyPatch(new UserModelPatch
        {
            stamina = new UserStaminaPatch { amount = 3, maxAmount = user.Stamina.MaxAmount.CurrentValue, lastRefillTime = user.Stamina.LastRefillTime.CurrentValue },
            customization = new UserCustomizationPatch
            {
                available = [new() { id = "body_hoodie", colorId = "color_not_default" }],
                equippedItemIds = ["body_hoodie"],
            },
            hubCustomization = new UserHubCustomizationPatch { availableItems = [new() { id = "hub_sofa" }], equippedItems = ["hub_sofa"] },
            boosterInventory = new UserBoosterInventoryPatch { items = [new() { id = "booster_money_box", amount = 150 }] },
        });
        // The token balance is not set by the patch above, so it has to be read before the grant
        // to serve as the baseline.
        var before = await ServerAsync(game);
        var tokens = before.moneys!.moneys!.Single(m => m.id == "tokens").amount;

        typeof(CheatService).GetMethod(grant)!.Invoke(cheats, null);
        var server = await ServerAsync(game);

        switch (grant)
        {
            case "AddTokens":
                Assert.Equal(tokens + CheatService.TokensGrant, server.moneys!.moneys!.Single(m => m.id == "tokens").amount);
                // The ids must match in the same order, so a grant that added a second "tokens"
                // entry or reordered the list would fail here.
                Assert.Equal(before.moneys.moneys!.Select(m => m.id), server.moneys.moneys!.Select(m => m.id));
                break;
            case "AddStamina":
                // Stamina was patched down to 3 so that the grant fits under the maximum; with a
                // grant of 10 the server must hold 13. The refill time has to stay as it was.
                Assert.Equal(3 + CheatService.StaminaGrant, server.stamina!.amount);
                Assert.Equal(before.stamina!.lastRefillTime, server.stamina.lastRefillTime);
                break;
            case "GetCharacterCustomization":
                // The whole content list is expected in content order with the default colour, so
                // the hoodie owned in "color_not_default" is put back to the default too. What is
                // equipped must survive the grant.
                Assert.Equal(content.Customizations!.Select(c => (c.id, defaultColor)), server.customization!.available!.Select(c => (c!.id, c.colorId)));
                Assert.Equal(["body_hoodie"], server.customization.equippedItemIds!);
                break;
            case "GetHubCustomization":
                Assert.Equal(content.HubCustomizationItems!.Select(i => i.id), server.hubCustomization!.availableItems!.Select(i => i!.id));
                Assert.Equal(["hub_sofa"], server.hubCustomization.equippedItems!);
                break;
            case "GetBoosters":
                // Boosters are set to 100 and not increased by 100: the money box that started at
                // 150 must come down to 100.
                Assert.Equal(content.BoosterItems!.Select(b => (b.id, 100)), server.boosterInventory!.items!.Select(i => (i.id, i.amount)));
                break;
        }
    }

    [Fact]
    public async Task Two_token_grants_upload_twice_and_add_two_thousand()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var user = game.Root.User!;
        var tokens = user.Moneys.GetMoneyAmount("tokens");
        var uploads = 0;
        // The filter hands the reply back unchanged and just counts profile uploads. Interlocked
        // and Volatile keep the count right should replies be handled on another thread.
        game.Replies.Filter = (request, reply) =>
        {
            if (request.Url.Contains("set_user_model", StringComparison.Ordinal))
                Interlocked.Increment(ref uploads);
            return reply;
        };

        game.Root.CheatService!.AddTokens();
        // The second grant waits until the first upload has been seen, so that two separate
        // uploads are provoked and the final count of 2 is meaningful.
        await game.RunUntilAsync(() => Volatile.Read(ref uploads) == 1, "the first upload");
        game.Root.CheatService.AddTokens();
        var server = await ServerAsync(game);

        Assert.Equal(tokens + 2000, user.Moneys.GetMoneyAmount("tokens"));
        Assert.Equal(tokens + 2000, server.moneys!.moneys!.Single(m => m.id == "tokens").amount);
        Assert.Equal(2, Volatile.Read(ref uploads));
    }

    // Amounts relative to the live maximum (the settings' plus the energy skill's share).
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(20, 0)]
    [InlineData(-15, -5)]
    [InlineData(-10, 0)]
    public async Task A_stamina_grant_stops_at_the_maximum_and_lowers_an_amount_above_it(int belowMax, int expectedBelowMax)
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var cheats = game.Root.CheatService!;
        var user = game.Root.User!;
        // The ceiling is taken from the stamina service and not from the profile's maxAmount,
        // which the patch below carries over untouched.
        var max = game.Root.Services!.StaminaService!.MaxStaminaAmount;
        user.ApplyPatch(new UserModelPatch
        {
            stamina = new UserStaminaPatch { amount = max + belowMax, maxAmount = user.Stamina.MaxAmount.CurrentValue, lastRefillTime = user.Stamina.LastRefillTime.CurrentValue },
        });

        // The result is the lower of amount plus 10 and the maximum. From max - 15 it reaches max
        // - 5, from max - 10 exactly max, from max - 5 it is cut to max, and from max + 20 it
        // drops to max. Awaiting the internal method makes sure the grant has ended before the
        // checks.
        await game.AwaitAsync(cheats.AddStaminaInternal(CheatService.StaminaGrant), "the stamina grant");
        var server = await ServerAsync(game);

        Assert.Equal(max + expectedBelowMax, user.Stamina.Amount.CurrentValue);
        Assert.Equal(max + expectedBelowMax, server.stamina!.amount);
    }

    [Fact]
    public async Task A_money_the_profile_lacks_uploads_nothing_and_warns()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        using var log = new LogCapture();
        var uploads = 0;
        game.Replies.Filter = (request, reply) =>
        {
            if (request.Url.Contains("set_user_model", StringComparison.Ordinal))
                Interlocked.Increment(ref uploads);
            return reply;
        };
        // ToList takes a copy; comparing the live collection with itself would pass whatever the
        // grant did.
        var moneys = game.Root.User!.Moneys.Moneys.ToList();

        await game.AwaitAsync(game.Root.CheatService!.AddMoneyInternal("no_such_money", 1000), "the grant");
        // Half a second of play gives an unwanted upload time to show up before the count is
        // checked to be zero.
        game.RunSeconds(0.5);

        Assert.Equal(moneys, game.Root.User.Moneys.Moneys);
        Assert.Equal(0, Volatile.Read(ref uploads));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("no_such_money", StringComparison.Ordinal));
    }
}
