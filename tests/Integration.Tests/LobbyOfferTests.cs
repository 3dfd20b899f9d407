/*
 * Plays a fresh lobby entry in the booted game and follows its prompts: the event invitation,
 * then, if that is declined, the special offer, whose button leads to the shop. EnterAsync does
 * the shared part and returns with the invitation on top, so a test can click at once. It also
 * returns a list that goes on recording each window that becomes current, which lets a test judge
 * windows that have already closed. The last test stands apart: it boots with a support desk and
 * checks the settings window's badge and the way to the help centre.
 */
using Core.StateManagement;
using Platform.Logging;
using Platform.Loop;
using Platform.Sdk;
using R3;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>The questions of a fresh lobby entry (event invitation, special offer) and the support button, in the booted game.</summary>
public class LobbyOfferTests
{
    /// <summary>Completes the tutorial, joins the running event and enters the lobby afresh; the windows that came on top, in order.</summary>
    private static async Task<(BootHarness Game, List<Type> Shown)> EnterAsync(Func<HeadlessHost, MemoryAnalyticsSink, LocalSdks>? sdks = null)
    {
        var game = await BootHarness.StartAsync(SeededBackend.Options(), sdks: sdks);
        // The develop cheat panel's skip is the shortcut past the first session; the boot it restarts is the fresh entry.
        await game.SkipTutorialsAsync(declinePrompts: false);
        var shown = new List<Type>();
        // The subscription lives on after this method returns, so the list keeps growing during
        // the test. The current window may be null when none is open, and that is not recorded.
        game.Windows.CurrentWindow.Subscribe(w =>
        {
            if (w != null)
                shown.Add(w.GetType());
        });
        // Waits for both conditions, since the invitation comes only after the lobby itself has
        // been reached.
        await game.RunUntilAsync(() => game.IsInLobby && game.Windows.CurrentWindow.CurrentValue is ToEventWindow, "the event invitation");
        game.RunSeconds(0.5);
        return (game, shown);
    }

    /// <summary>
    /// Evaluated when enumerated, so each call sees the events recorded up to that moment. An event
    /// without an id counts as an empty string.
    /// </summary>
    private static IEnumerable<string> DesignEvents(BootHarness game) =>
        game.Analytics.Events.Where(e => e.Value<string>("kind") == "design").Select(e => e.Value<string>("eventId") ?? "");

    [Fact]
    public async Task The_first_entry_invites_to_the_event_and_declined_the_running_offer_follows_whose_close_opens_no_shop()
    {
        var (game, shown) = await EnterAsync();
        // A deconstructed variable cannot be declared with await using, so a second name takes
        // over the disposal.
        await using var owned = game;
        var invitation = (ToEventWindow)game.Windows.CurrentWindow.CurrentValue!;
        var settings = game.Root.Services!.EventService!.GetCurrentEventSettings()!;

        // Four finish rewards, three cells, each the first impact of its reward.
        Assert.Equal(settings.finishRewards!.Take(3).Select(r => r.impacts![0].impactId), invitation.ShownRewards);
        Assert.Equal(3, invitation.RewardAnchor.Children.Count);
        Assert.False(invitation.HelpButton.Active);
        // Any digit will do: the time left depends on when the test runs.
        Assert.Matches(@"\d", invitation.EventTimer.TimerText.Text);

        invitation.ExitButton.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameSpecialOfferWindow, "the special offer");
        var offer = (GameSpecialOfferWindow)game.Windows.CurrentWindow.CurrentValue!;
        // The expected title, description and icon come from the loaded content, so the test
        // follows the content when it changes.
        var offerSettings = game.Root.Content!.ShopOfferSettings!;
        Assert.Equal(game.Root.LocalizationService!.Translate(offerSettings.titleCode!), offer.OfferTitleText.Text);
        Assert.Equal(game.Root.LocalizationService.Translate(offerSettings.descriptionCode!), offer.OfferDescriptionText.Text);
        Assert.Equal(offerSettings.preset, offer.OfferIcon.PresetId);

        offer.CloseButton.Click();
        // Leaves a second for a shop or another prompt to turn up before the stack is checked.
        game.RunSeconds(1);
        Assert.IsType<HubMainWindow>(Assert.Single(game.Windows.Stack));
        // An accepted offer records such an event with its category, so its absence shows that
        // closing did not count as accepting.
        Assert.DoesNotContain(DesignEvents(game), e => e.StartsWith("navigation_event:", StringComparison.Ordinal));
        // Other windows, such as the hub main window, are filtered out. What is left must be the
        // two prompts, once each and in this order.
        Assert.Equal([typeof(ToEventWindow), typeof(GameSpecialOfferWindow)], shown.Where(t => t == typeof(ToEventWindow) || t == typeof(GameSpecialOfferWindow)));
    }

    [Fact]
    public async Task An_accepted_invitation_leads_to_the_event_window_and_no_offer_follows_it()
    {
        var (game, shown) = await EnterAsync();
        await using var owned = game;
        var invitation = (ToEventWindow)game.Windows.CurrentWindow.CurrentValue!;

        invitation.ToEventButton.Click();
        game.RunSeconds(0.5);
        var eventWindow = game.Windows.CurrentWindow.CurrentValue!;
        // The window's type is left open: it only has to be something new on top, neither the
        // invitation nor the hub.
        Assert.IsNotType<ToEventWindow>(eventWindow);
        Assert.IsNotType<HubMainWindow>(eventWindow);

        game.Windows.Close(eventWindow);
        game.RunSeconds(2);
        Assert.IsType<HubMainWindow>(Assert.Single(game.Windows.Stack));
        // Checked against the recorded windows and not the stack, so an offer that opened and
        // closed again would be caught too.
        Assert.DoesNotContain(typeof(GameSpecialOfferWindow), shown);
    }

    [Fact]
    public async Task An_accepted_offer_opens_the_shop_on_the_offers_category_with_the_offer_source()
    {
        using var log = new LogCapture();
        var (game, _) = await EnterAsync();
        await using var owned = game;
        ((ToEventWindow)game.Windows.CurrentWindow.CurrentValue!).ExitButton.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameSpecialOfferWindow, "the special offer");
        var category = game.Root.Content!.ShopOfferSettings!.categoryId;

        ((GameSpecialOfferWindow)game.Windows.CurrentWindow.CurrentValue!).OfferButton.Click();
        game.RunSeconds(1);

        Assert.Contains("navigation_event:" + category, DesignEvents(game));
        // Asks the resolver for the model of the same category and source, to learn which of the
        // two outcomes below to expect.
        var shopModel = game.Root.WindowsResolver!.GetShopWindowModel(category, Controllers.Hub.LobbyNavigationFactory.SpecialOfferSource);
        if (shopModel == null)
        {
            // Without a shop window the player stays in the hub and the log says why.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains($"Unable to open the shop on {category} for the special offer"));
            Assert.IsType<HubMainWindow>(Assert.Single(game.Windows.Stack));
        }
        else
        {
            // Compares model types, so the test need not know which window class shows this
            // category.
            Assert.Equal(shopModel.GetType(), game.Windows.CurrentWindow.CurrentValue!.ModelType);
        }
        // Holds for both outcomes: the loading window must not be left covering the game.
        Assert.False(game.Windows.LoadingWindow.View.Active);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public async Task The_support_badge_follows_the_unread_count_and_the_support_window_opens_the_help_centre(int unread, bool badge)
    {
        // The support provider is switched on before the boot, and the settings window is opened
        // only after the requests are stored.
        var desk = new SupportDeskSdk { HasSupportProvider = true };
        var game = await BootHarness.StartAsync(sdks: BootHarness.WithSupportDesk(desk));
        await using var owned = game;
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        // Zero unread is an empty list; otherwise one request carries the whole count, so 2 means
        // one request with two unread messages.
        desk.SupportProvider!.Store(unread == 0 ? [] : [new SupportRequest("a", "Lost my stamina", 1, true, unread)]);
        game.Windows.Open(game.Root.WindowsResolver!.GetGameSettingsWindowModel()!);
        var settings = (GameSettingsWindow)game.Windows.CurrentWindow.CurrentValue!;
        game.RunSeconds(0.2);

        Assert.Equal(badge, settings.SupportButton.Notification.Active);
        settings.SupportButton.Button.Click();
        var support = Assert.IsType<CustomerSupportWindow>(game.Windows.CurrentWindow.CurrentValue);
        support.RequestButton.Click();

        Assert.True(desk.Overlay.IsShown);
        // Asking for help shows the overlay and closes the support window, which uncovers the same
        // settings window as before.
        Assert.Same(settings, game.Windows.CurrentWindow.CurrentValue);
    }
}
