using System.Net;
using Platform.Auth;

namespace Tests.Integration;

/// <summary>Stands in for the player's browser: follows the provider's redirect back to the game's loopback listener.</summary>
public sealed class FollowingBrowser : IBrowserOpener, IDisposable
{
    private readonly HttpClient _http = new(new HttpClientHandler { AllowAutoRedirect = false });

    public List<Uri> Opened { get; } = [];

    public void Open(Uri address)
    {
        lock (Opened)
            Opened.Add(address);
        _ = FollowAsync(address);
    }

    private async Task FollowAsync(Uri address)
    {
        using var authorize = await _http.GetAsync(address);
        if (authorize.StatusCode is HttpStatusCode.Redirect or HttpStatusCode.Found && authorize.Headers.Location is { } back)
            using (await _http.GetAsync(back)) { }
    }

    public void Dispose() => _http.Dispose();
}
