/*
 * Boots the whole game and checks which notification badges are lit, when their state reaches the
 * preferences and what a later start restores. A test brings a BootHarness to the lobby with
 * LobbyAsync, marks some badges as seen with SeeSome, ends or restarts the run, and reads the
 * result through AssertSeen. Badge state lives in the handlers while the game runs and is expected
 * under the storage key only after a pause or a quit, so the order of drop, pause and restart
 * decides each outcome.
 */
using System.Text;
using R3;
using UserServices.GameNotifications;

namespace Tests.Integration;

public class BadgeBootTests
{
    /// <summary>
    /// Looked up anew on each call, so a check made after ReloadGame does not hold on to a
    /// controller from before it.
    /// </summary>
    private static GameNotificationsController Badges(BootHarness game) => game.Root.Services!.GameNotificationsController!;

    private static bool Lit<T>(BootHarness game, Func<T, bool> ask)
        where T : IGameNotificationHandler => ask(Badges(game).GetHandler<T>());

    /// <summary>
    /// Hands the same harness back, so a start and the wait for the lobby fit in one expression.
    /// </summary>
    private static async Task<BootHarness> LobbyAsync(BootHarness game)
    {
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        return game;
    }

    /// <summary>
    /// Runs a service call to its end by pumping frames, then waits until the operating window is
    /// hidden, so the next step does not begin with requests still open.
    /// </summary>
    private static async Task SendAsync<T>(BootHarness game, Observable<T> operation, string what)
    {
        var done = false;
        // In R3 the second callback receives the completion result, whether success or failure.
        // The wait therefore ends on a failed call too, and the caller has to assert the outcome
        // itself.
        using var subscription = operation.Subscribe(_ => { }, _ => done = true);
        await game.RunUntilAsync(() => done, what);
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the requests in flight");
    }

    // Seen: the PvP entry, the token money and the wardrobe item the default profile wears on its body.
    private static void SeeSome(BootHarness game)
    {
        var badges = Badges(game);
        badges.GetHandler<PvpNotificationHandler>().DropNotification(Unit.Default);
        badges.GetHandler<MoneyGameNotificationHandler>().DropNotification(new MoneyNotificationParameter("tokens"));
        badges.GetHandler<CustomizationItemNotificationHandler>().DropNotification(new CustomizationNotificationParameter("body_tshirt"));
        badges.GetHandler<EventNotificationHandler>().DropNotification(default);
    }

    /// <summary>
    /// A lit badge means "not seen", hence the negation. The four checks match the four drops in
    /// SeeSome, so a drop added there needs its check here.
    /// </summary>
    private static void AssertSeen(BootHarness game, bool seen)
    {
        Assert.Equal(!seen, Lit<PvpNotificationHandler>(game, h => h.HasNotification(Unit.Default)));
        Assert.Equal(!seen, Lit<MoneyGameNotificationHandler>(game, h => h.HasNotification(new MoneyNotificationParameter("tokens"))));
        Assert.Equal(!seen, Lit<CustomizationItemNotificationHandler>(game, h => h.HasNotification(new CustomizationNotificationParameter("body_tshirt"))));
        Assert.Equal(!seen, Lit<EventNotificationHandler>(game, h => h.HasNotification(default)));
        // Never dropped: lit on every start.
        Assert.True(Lit<CustomizationItemNotificationHandler>(game, h => h.HasNotification(new CustomizationNotificationParameter("legs_jeans"))));
    }

    [Fact]
    public async Task A_fresh_install_lights_the_new_player_badges_and_stores_nothing_before_a_pause()
    {
        await using var game = await LobbyAsync(await BootHarness.StartAsync());
        var services = game.Root.Services!;

        AssertSeen(game, seen: false);
        Assert.True(services.CustomizationHandler!.HasNotification());
        Assert.True(services.HubHandler!.HasNotification()); // the default profile owns a brick arch
        // Checked after the handlers have been asked, so it also shows that reading badges writes
        // nothing.
        Assert.False(game.Preferences.HasKey(LocalGameNotificationStorage.StorageKey));
    }

    [Fact]
    public async Task The_lobby_headers_four_badges_follow_their_handlers()
    {
        await using var game = await LobbyAsync(await BootHarness.StartAsync());
        var header = ((Core.StateManagement.LobbyState)game.Root.GameMachine!.CurrentState!).Header!.Menu;
        // The order here is customization, hub, play, PvP; the expected arrays below rely on it.
        var badges = new[] { header.CustomizationHandlerView.Badge!, header.HubHandlerView.Badge!, header.PlayNotificationHandlerView.Badge!, header.PvpNotificationHandlerView.Badge! };
        Assert.All(badges, b => Assert.True(b.Active));

        Badges(game).GetHandler<PvpNotificationHandler>().DropNotification(Unit.Default);
        // The hub badge stands for all available items, so each one is dropped before it is
        // expected to go out. The play badge stays lit although PvP was dropped.
        foreach (var item in game.Root.User!.HubCustomization.AvailableItems)
            Badges(game).GetHandler<HubItemNotificationHandler>().DropNotification(new HubNotificationParameter(item.Id));

        Assert.Equal([true, false, true, false], badges.Select(b => b.Active));
        // A new lobby entry initialises the same header again from the handlers.
        game.Root.GameMachine!.ChangeState<Core.StateManagement.LobbyState>(null);
        await LobbyAsync(game);
        Assert.Equal([true, false, true, false], badges.Select(b => b.Active));
    }

    [Fact]
    public async Task A_pause_stores_the_badges_and_both_a_boot_restart_and_a_new_run_restore_them()
    {
        var game = await LobbyAsync(await BootHarness.StartAsync());
        SeeSome(game);

        game.Host.Loop.ApplicationPaused = true;
        // One frame has to run with the flag set for the loop to act on the pause; the key is
        // expected right after it.
        game.RunSeconds(BootHarness.FrameTime);
        Assert.True(game.Preferences.HasKey(LocalGameNotificationStorage.StorageKey));
        game.Host.Loop.ApplicationPaused = false;
        game.Root.ReloadGame();
        await LobbyAsync(game);
        AssertSeen(game, seen: true);

        // The reload above kept the same harness; this starts a second run, which can know the
        // seen badges only from what was stored.
        await using var again = await LobbyAsync(await game.StartAgainAsync());
        AssertSeen(again, seen: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Quitting_stores_the_badges_and_a_run_that_ends_with_neither_pause_nor_quit_loses_them(bool quit)
    {
        var game = await LobbyAsync(await BootHarness.StartAsync());
        SeeSome(game);

        // What the desktop runs on every quit (window close, Escape, the game's own quit) before teardown.
        if (quit)
            game.Host.Loop.PauseForQuit();

        await using var again = await LobbyAsync(await game.StartAgainAsync());
        // With quit true the drops were stored and the badges stay dark; with quit false nothing
        // was written and they light up again.
        AssertSeen(again, seen: quit);
    }

    /// <summary>
    /// The first value has characters outside the base64 alphabet and the second a padding sign
    /// before its last character, so both fail as base64; the third fails only as JSON.
    /// </summary>
    [Theory]
    [InlineData("%%% not base64")]
    [InlineData("e30=x")]
    [InlineData("eyJQdnBOb3RpZmljYXRpb25Nb2RlbCI6")] // a JSON text cut short
    public async Task A_damaged_stored_value_gives_the_defaults(string stored)
    {
        await using var first = await BootHarness.StartAsync();
        // Planted before the lobby is awaited, so the badges must still be loaded after this point
        // for the value to matter.
        first.Preferences.SetString(LocalGameNotificationStorage.StorageKey, stored);
        await LobbyAsync(first);

        AssertSeen(first, seen: false);
        // The quit has to replace the damaged value: what is read back must decode from base64 to
        // JSON text that names a model.
        first.Host.Loop.PauseForQuit();
        var written = first.Preferences.GetString(LocalGameNotificationStorage.StorageKey);
        Assert.Contains("PvpNotificationModel", Encoding.UTF8.GetString(Convert.FromBase64String(written)));
    }

    /// <summary>
    /// The drop records the count held after the first purchase. Using the booster empties the
    /// stock but leaves that record, so the second purchase only climbs back to it and stays dark,
    /// and the third goes above it and lights the badge.
    /// </summary>
    [Fact]
    public async Task A_bought_booster_lights_its_badge_a_drop_clears_it_and_it_relights_only_above_the_recorded_count()
    {
        await using var game = await LobbyAsync(await BootHarness.StartAsync());
        var services = game.Root.Services!;
        var booster = new BoosterNotificationParameter("booster_money_box");
        bool BoosterLit() => Lit<BoosterGameNotificationHandler>(game, h => h.HasNotification(booster));
        var play = services.PlayNotificationHandler!;
        var refreshes = 0;
        // Counts change signals from the play handler, which has to pass on a booster purchase for
        // its own badge to refresh.
        using var watch = play.ObserveChanged().Subscribe(_ => refreshes++);
        Assert.False(BoosterLit());

        await SendAsync(game, services.ShopService!.BuyShopItem("shop_booster_money_box", "shop"), "the first purchase");
        Assert.True(BoosterLit());
        Assert.True(refreshes > 0);
        Badges(game).GetHandler<BoosterGameNotificationHandler>().DropNotification(booster);
        Assert.False(BoosterLit());

        await SendAsync(game, services.BoosterService!.ApplyBooster("booster_money_box"), "the booster in use");
        // Accepts both an entry left with amount zero and no entry at all.
        Assert.DoesNotContain(game.Root.User!.BoosterInventoryModel.Items, i => i.Id == "booster_money_box" && i.Amount > 0);
        Assert.False(BoosterLit());
        await SendAsync(game, services.ShopService.BuyShopItem("shop_booster_money_box", "shop"), "the second purchase");
        Assert.False(BoosterLit());
        await SendAsync(game, services.ShopService.BuyShopItem("shop_booster_money_box", "shop"), "the third purchase");
        Assert.True(BoosterLit());
    }
}
