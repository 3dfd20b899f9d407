using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>The local stand-in for the game's servers, bound to loopback only.</summary>
/// <remarks>One address serves the router at its root, the backend API under /api, the content server under /content,
/// the bundle location under /bundles and the stand-in sign-in provider under /signin.</remarks>
public sealed class BackendHost : IAsyncDisposable
{
    public const string ApiPrefix = "/api";
    public const string ContentPrefix = "/content";
    public const string BundlePrefix = "/bundles";
    public const string SignInPrefix = "/signin";
    public const string SettingsCollection = "Settings";

    private readonly WebApplication _app;
    private readonly ProfileStore _profiles;

    private BackendHost(WebApplication app, ProfileStore profiles, int port)
    {
        _app = app;
        _profiles = profiles;
        Port = port;
    }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>The router address the client asks for its configuration.</summary>
    public string RouterAddress => BaseAddress;

    public string ApiAddress => BaseAddress + ApiPrefix;

    public string ContentAddress => BaseAddress + ContentPrefix;

    public string BundleAddress => BaseAddress + BundlePrefix;

    public string SignInAddress => BaseAddress + SignInPrefix;

    /// <summary>Starts on the given port; 0 picks a free one.</summary>
    public static Task<BackendHost> StartAsync(int port) => StartAsync(port, new BackendOptions());

    public static async Task<BackendHost> StartAsync(int port, BackendOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();

        var content = new ContentLibrary(options.ContentFolder);
        content.MergeIntoSingleton(SettingsCollection, options.SettingsOverride);
        var profiles = new ProfileStore(options.DataFolder);
        var signIn = options.StandInSignIn ? new StandInSignIn(options.SignInClientId) : null;
        var api = new BackendApi(profiles, content, signIn, options.Time)
        {
            OfferRenewalPeriod = options.OfferRenewalPeriod,
            OffersShown = options.OffersShown,
        };

        // The router names our own bound address, never one taken from the request's Host header.
        var self = "";
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapPost("/configuration_get", async (HttpRequest request) =>
        {
            var body = await Wire.ReadObjectAsync(request);
            if (body == null)
                return Wire.Error(StatusCodes.Status400BadRequest, "The body of configuration_get is not a JSON object.");
            return Wire.Json(new JObject
            {
                ["configuration"] = new JObject
                {
                    ["meta"] = self + ApiPrefix,
                    ["content"] = self + ContentPrefix,
                    ["cdn"] = self + BundlePrefix,
                },
            });
        });
        api.Map(app, ApiPrefix);
        ContentServer.Map(app, ContentPrefix, content, options);
        signIn?.Map(app, SignInPrefix);

        try
        {
            await app.StartAsync();
        }
        catch
        {
            profiles.Dispose();
            await app.DisposeAsync();
            throw;
        }
        var bound = new Uri(app.Urls.First()).Port;
        self = $"http://127.0.0.1:{bound}";
        return new BackendHost(app, profiles, bound);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _profiles.Dispose();
    }
}
