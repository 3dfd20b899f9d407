/*
 * Opens the social window over a link opener whose browser is missing, failing or working, and
 * clicks its buttons. The outcome is read from two places: the window service's current window,
 * which shows whether a popup came up, and the fake browser's list of accepted addresses. Each
 * test builds its own fixture, so no window or text record carries over.
 */
using Core;
using Platform.Auth;
using Tests.ui;
using UI.Windows;

namespace Tests.Windows;

/// <summary>The social pages' buttons: drawn disabled without a browser, and a page the browser refuses names its address in a popup.</summary>
public class SocialLinksTests
{
    /// <summary>
    /// Stands in for the system browser. With an exception it refuses each page; with null it takes
    /// them and remembers them in order.
    /// </summary>
    private sealed class Browser(Exception? failure) : IBrowserOpener
    {
        public List<Uri> Opened { get; } = [];

        public void Open(Uri address)
        {
            // The throw comes before the address is recorded, so a refused page never appears in
            // Opened.
            if (failure != null)
                throw failure;
            Opened.Add(address);
        }
    }

    private static UiFixture Fixture() => new(templates: [.. WindowsResolver.CommonTemplates, .. WindowsResolver.SettingsTemplates]);

    [Fact]
    public void Without_a_browser_every_social_button_is_drawn_disabled()
    {
        using var f = Fixture();

        f.Windows.Open(new SocialNetworksWindow.Model(null, new LinkOpener(null, GameLinks.Default)));
        var window = Assert.IsType<SocialNetworksWindow>(f.Windows.CurrentWindow.CurrentValue);

        Assert.All(window.Views, v => Assert.False(v.Button.Interactable));
        // Click reports whether the press was taken. A disabled button returns false and the same
        // window stays on top.
        Assert.False(window.Views[0].Button.Click());
        Assert.Same(window, f.Windows.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void A_page_the_browser_refuses_opens_a_popup_naming_its_address_and_one_it_takes_opens_nothing_more()
    {
        using var f = Fixture();
        f.Records.Add(Loc.Entry(LinkFailedPopup.TitleKey, english: "The page did not open"));
        f.Records.Add(Loc.Entry(LinkFailedPopup.TextKey, english: "Open it yourself:"));
        var failing = new Browser(new InvalidOperationException("no browser installed"));
        f.Windows.Open(new SocialNetworksWindow.Model(null, new LinkOpener(failing, GameLinks.Default)));
        var window = Assert.IsType<SocialNetworksWindow>(f.Windows.CurrentWindow.CurrentValue);
        Assert.All(window.Views, v => Assert.True(v.Button.Interactable));

        // The press counts as taken although the browser throws: the exception must not escape
        // from Click but turn into the popup.
        Assert.True(window.Views[0].Button.Click());

        var popup = Assert.IsType<PopupWindow>(f.Windows.CurrentWindow.CurrentValue);
        // The description is the localised text, a line break and then the address exactly as the
        // links hold it.
        Assert.Equal(("The page did not open", "Open it yourself:\n" + GameLinks.Default.DiscordUrl), (popup.ActiveModel!.Title, popup.ActiveModel.Description));

        // The popup lies over the window, so it is closed first. The window is then opened again
        // with a new model, because the link opener comes in through the model.
        f.Windows.Close(popup);
        var working = new Browser(null);
        f.Windows.Close(window);
        f.Windows.Open(new SocialNetworksWindow.Model(null, new LinkOpener(working, GameLinks.Default)));
        window = Assert.IsType<SocialNetworksWindow>(f.Windows.CurrentWindow.CurrentValue);
        Assert.True(window.Views[4].Button.Click());
        // OriginalString is compared because Uri may normalise an address, for example by adding a
        // trailing slash to a bare host.
        Assert.Equal([GameLinks.Default.YouTubeUrl], working.Opened.Select(u => u.OriginalString));
        Assert.Same(window, f.Windows.CurrentWindow.CurrentValue);
    }
}
