/*
 * Runs purchases and support calls through a booted game and reads the effects from the in-memory
 * SDKs, the user model and the server profile. The review tests count store requests and launches
 * separately, because a request can fail before anything is launched. The support tests configure
 * a desk before the boot, then check the service's state and the overlay.
 */
using Platform.Logging;
using Platform.Loop;
using Platform.Sdk;
using R3;
using UserServices;

namespace Tests.Integration;

/// <summary>The store review prompt after purchases and the customer-support desk, through the booted game.</summary>
public class ReviewSupportBootTests
{
    private const string Item = "shop_booster_money_box";

    private static async Task BuyAsync(BootHarness game)
    {
        var done = false;
        // The flag is set by the purchase's first value; the extra 0.2 seconds afterwards give the
        // review flow frames to run before the caller counts.
        using var buy = game.Root.Services!.ShopService!.BuyShopItem(Item, "shop").Subscribe(_ => done = true);
        await game.RunUntilAsync(() => done, "the purchase");
        game.RunSeconds(0.2);
    }

    [Fact]
    public async Task A_purchase_asks_the_store_and_stamps_the_review_and_a_second_within_the_pause_never_reaches_the_store()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var store = game.Sdks.StoreReview;

        await BuyAsync(game);
        Assert.Equal((1, 1), (store.RequestCount, store.LaunchCount));
        var stamp = game.Root.User!.Review.ReviewTime.CurrentValue;
        // The stamp is taken from the game's clock a little before this check, so a five-second
        // range is accepted instead of an exact value.
        Assert.InRange(stamp, game.Root.TimeService!.GetTimeMs() - 5_000, game.Root.TimeService.GetTimeMs());
        Assert.Equal(stamp, (await game.ServerProfileAsync())!.review!.reviewTime);

        await BuyAsync(game);
        // Unchanged totals, not a fresh pair of ones: the counters run over the whole test, so the
        // second purchase added nothing.
        Assert.Equal((1, 1), (store.RequestCount, store.LaunchCount));
        Assert.Equal(stamp, game.Root.User.Review.ReviewTime.CurrentValue);
    }

    [Fact]
    public async Task A_store_error_stamps_nothing_so_the_next_purchase_asks_again()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var store = game.Sdks.StoreReview;
        store.RequestErrorCode = 2;

        await BuyAsync(game);
        await BuyAsync(game);

        // Both purchases reached the request and neither got to the launch. With the stamp still
        // 0, no pause holds back the second one.
        Assert.Equal((2, 0), (store.RequestCount, store.LaunchCount));
        Assert.Equal(0, game.Root.User!.Review.ReviewTime.CurrentValue);
        Assert.Equal(0, (await game.ServerProfileAsync())!.review!.reviewTime);
    }

    [Fact]
    public async Task Support_is_initialised_after_the_desk_frames_with_the_player_as_its_identity_and_opens_its_overlay()
    {
        // Thirty frames of initialisation leave a gap in which the service exists but is not
        // ready. The test stops in that gap to show that opening the centre does nothing, then
        // repeats the call in the lobby.
        var desk = new SupportDeskSdk { InitializationFrames = 30 };
        await using var game = await BootHarness.StartAsync(sdks: BootHarness.WithSupportDesk(desk));
        await game.RunUntilAsync(() => game.Root.CustomerSupportService != null, "the sign-in step");
        var support = game.Root.CustomerSupportService!;
        Assert.False(support.IsInitialized);
        support.OpenCenter();
        Assert.False(desk.Overlay.IsShown);

        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        Assert.True(support.IsInitialized);
        // Both parts of the identity are the user's id.
        Assert.Equal((game.Root.User!.Id!, game.Root.User.Id!), desk.Identity);
        support.OpenCenter();
        Assert.True(desk.Overlay.IsShown);
    }

    [Fact]
    public async Task A_failed_desk_logs_an_error_and_the_boot_reaches_the_lobby_with_support_closed()
    {
        using var log = new LogCapture();
        var desk = new SupportDeskSdk { FailsInitialization = true };
        await using var game = await BootHarness.StartAsync(sdks: BootHarness.WithSupportDesk(desk));
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Line == "[GameRoot] Unable to start customer support: Failed");
        var support = game.Root.CustomerSupportService!;
        Assert.False(support.IsInitialized);
        Assert.Null(desk.Identity);
        support.OpenCenter();
        Assert.False(desk.Overlay.IsShown);
        // The count still answers with 0 after a failed start, so a caller waiting for it does not
        // hang.
        Assert.Equal(0, await CountAsync(game, support));
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public async Task Unread_replies_are_summed_over_the_requests_with_updates_and_are_0_without_a_provider(bool provider, int expected)
    {
        var desk = new SupportDeskSdk { HasSupportProvider = provider };
        await using var game = await BootHarness.StartAsync(sdks: BootHarness.WithSupportDesk(desk));
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        // Without a provider the call is skipped and the expected count is 0. With one, requests a
        // and b carry the update flag and give 2 + 3 = 5, while the 4 of request c is left out
        // because its flag is false.
        desk.SupportProvider?.Store(
        [
            new SupportRequest("a", "Lost my stamina", 1, true, 2),
            new SupportRequest("b", "Song stutters", 2, true, 3),
            new SupportRequest("c", "Old question", 3, false, 4),
        ]);

        Assert.Equal(expected, await CountAsync(game, game.Root.CustomerSupportService!));
    }

    private static async Task<int> CountAsync(BootHarness game, CustomerSupportService support)
    {
        // Null means no answer yet, which keeps a real count of 0 from being waited on until the
        // timeout.
        int? count = null;
        using var counting = support.GetNotificationCount().Subscribe(c => count = c);
        await game.RunUntilAsync(() => count != null, "the count");
        return count!.Value;
    }
}
