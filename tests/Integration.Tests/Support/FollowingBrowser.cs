using System.Net;
using System.Text.RegularExpressions;
using Platform.Auth;

namespace Tests.Integration;

/// <summary>
/// Stands in for the player's browser: opens the provider's sign-in page, fills in its form as the player would
/// (the account name the page offers, or <see cref="DefaultAccount"/>, and <see cref="Password"/>), posts it and
/// follows the redirect back to the game's loopback listener.
/// </summary>
public sealed partial class FollowingBrowser : IBrowserOpener, IDisposable
{
    public const string DefaultAccount = "player";

    private readonly HttpClient _http = new(new HttpClientHandler { AllowAutoRedirect = false });

    public List<Uri> Opened { get; } = [];

    /// <summary>The password this player types.</summary>
    public string Password { get; set; } = "stand-in password";

    /// <summary>The status of each posted sign-in form, in order.</summary>
    public List<HttpStatusCode> Posted { get; } = [];

    public void Open(Uri address)
    {
        lock (Opened)
            Opened.Add(address);
        _ = FollowAsync(address);
    }

    private async Task FollowAsync(Uri address)
    {
        using var page = await _http.GetAsync(address);
        if (IsRedirect(page))
        {
            await BackAsync(page);
            return;
        }
        var form = ReadForm(await page.Content.ReadAsStringAsync());
        if (form == null)
            return;
        var fields = form.Value.Fields;
        if (string.IsNullOrEmpty(fields.GetValueOrDefault("account")))
            fields["account"] = DefaultAccount;
        fields["password"] = Password;
        using var posted = await _http.PostAsync(new Uri(address, form.Value.Action), new FormUrlEncodedContent(fields));
        lock (Posted)
            Posted.Add(posted.StatusCode);
        if (IsRedirect(posted))
            await BackAsync(posted);
    }

    /// <summary>The page's form: where it posts and its fields with the values the page gave them.</summary>
    public static (string Action, Dictionary<string, string> Fields)? ReadForm(string html)
    {
        var action = FormAction().Match(html);
        if (!action.Success)
            return null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Text.RegularExpressions.Match input in Input().Matches(html))
        {
            var name = Attribute(input.Value, "name");
            if (name != null)
                fields[name] = Attribute(input.Value, "value") ?? "";
        }
        return (WebUtility.HtmlDecode(action.Groups[1].Value), fields);
    }

    private static string? Attribute(string tag, string name)
    {
        var match = Regex.Match(tag, $"\\s{name}=\"([^\"]*)\"");
        return match.Success ? WebUtility.HtmlDecode(match.Groups[1].Value) : null;
    }

    private static bool IsRedirect(HttpResponseMessage reply) =>
        reply.StatusCode is HttpStatusCode.Redirect or HttpStatusCode.Found && reply.Headers.Location != null;

    private async Task BackAsync(HttpResponseMessage reply)
    {
        using (await _http.GetAsync(reply.Headers.Location)) { }
    }

    [GeneratedRegex("<form[^>]*\\saction=\"([^\"]*)\"")]
    private static partial Regex FormAction();

    [GeneratedRegex("<input[^>]*>")]
    private static partial Regex Input();

    public void Dispose() => _http.Dispose();
}
