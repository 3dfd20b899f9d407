using Platform.Auth;
using Platform.Logging;

namespace Core;

/// <summary>The web pages the game points to: settings of the game, not of the content server.</summary>
public sealed record GameLinks(string PolicyUrl, string SocialUrl, string SupportUrl)
{
    // The game's pages on the social networks the settings list; Discord's is the chat server's invitation.
    public string DiscordUrl { get; init; } = "https://motion-battle.example/discord";

    public string TwitterUrl { get; init; } = "https://motion-battle.example/twitter";

    public string TikTokUrl { get; init; } = "https://motion-battle.example/tiktok";

    public string InstagramUrl { get; init; } = "https://motion-battle.example/instagram";

    // The channel page asks the visitor to confirm the subscription.
    public string YouTubeUrl { get; init; } = "https://motion-battle.example/youtube?sub_confirmation=1";

    public static GameLinks Default { get; } = new(
        "https://motion-battle.example/policy",
        "https://motion-battle.example/community",
        "https://motion-battle.example/support");
}

/// <summary>Opens the game's pages in the system browser: only an absolute https address, as one argument, never through a shell.</summary>
public sealed class LinkOpener(IBrowserOpener? browser, GameLinks links)
{
    public GameLinks Links { get; } = links;

    /// <summary>False when this run has no browser: a button that opens a page is drawn disabled.</summary>
    public bool CanOpen => browser != null;

    /// <summary>Whether the address was handed to the browser; anything else is an "Unable to" log line.</summary>
    public bool Open(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"[LinkOpener] Unable to open \"{address}\": only an absolute https address opens.");
            return false;
        }
        if (browser == null)
        {
            Log.Error($"[LinkOpener] Unable to open {uri.AbsoluteUri}: this run has no browser.");
            return false;
        }
        try
        {
            browser.Open(uri);
            return true;
        }
        catch (Exception exception)
        {
            Log.Error($"[LinkOpener] Unable to open {uri.AbsoluteUri}. Reason: {exception.Message}");
            return false;
        }
    }
}
