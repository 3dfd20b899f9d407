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
    public const string RelayPrefix = "/relay";

    /// <summary>The Engine.IO path of the match-making socket, under the API address the router names as <c>meta</c>.</summary>
    public const string SocketPath = ApiPrefix + "/socket.io";
    public const string SettingsCollection = "Settings";

    /// <summary>Held in a SQLite store's folder while a backend uses it.</summary>
    public const string LockFileName = "backend.lock";

    private readonly WebApplication _app;
    private readonly ProfileStore _profiles;
    private FolderLock? _folderLock;

    private BackendHost(WebApplication app, ProfileStore profiles, int port, RelayServer relay, SocketServer sockets, Matchmaker matchmaker)
    {
        _app = app;
        _profiles = profiles;
        Port = port;
        Relay = relay;
        Sockets = sockets;
        Matchmaker = matchmaker;
    }

    /// <summary>The relay: its UDP port, and the silence hook of the tests.</summary>
    public RelayServer Relay { get; }

    /// <summary>The match-making socket server.</summary>
    public SocketServer Sockets { get; }

    public Matchmaker Matchmaker { get; }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>The router address the client asks for its configuration.</summary>
    public string RouterAddress => BaseAddress;

    public string ApiAddress => BaseAddress + ApiPrefix;

    public string ContentAddress => BaseAddress + ContentPrefix;

    public string BundleAddress => BaseAddress + BundlePrefix;

    public string SignInAddress => BaseAddress + SignInPrefix;

    public string RelayAddress => BaseAddress + RelayPrefix;

    /// <summary>Starts on the given port; 0 picks a free one.</summary>
    public static Task<BackendHost> StartAsync(int port) => StartAsync(port, new BackendOptions());

    /// <exception cref="ProfileStoreDamagedException">The stored profiles are damaged (and were kept aside).</exception>
    /// <exception cref="StoreInUseException">Another backend keeps its profiles in the same folder.</exception>
    /// <exception cref="StoreUnavailableException">The PostgreSQL store cannot be reached.</exception>
    /// <exception cref="ArgumentException">The store's address cannot be read.</exception>
    /// <exception cref="IOException">The port cannot be bound.</exception>
    public static async Task<BackendHost> StartAsync(int port, BackendOptions options)
    {
        // Two backends on one SQLite file would each hold a request's players locked only from themselves. Taken before
        // the check, which may move the file aside.
        var folderLock = options.Store == null && options.DataFolder is { } folder
            ? FolderLock.TryTake(folder, LockFileName) ?? throw new StoreInUseException($"another backend keeps its profiles in '{folder}'")
            : null;
        try
        {
            var host = await StartInFolderAsync(port, options);
            host._folderLock = folderLock;
            return host;
        }
        catch
        {
            folderLock?.Dispose();
            throw;
        }
    }

    private static async Task<BackendHost> StartInFolderAsync(int port, BackendOptions options)
    {
        // Before anything opens the stored profiles.
        if (options.Store == null)
            ProfileStoreCheck.EnsureSound(options.DataFolder);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
        });
        var app = builder.Build();
        // A path, a method or a body nobody answers still gets the error envelope, never an empty reply.
        app.UseStatusCodePages(context =>
        {
            var response = context.HttpContext.Response;
            var request = context.HttpContext.Request;
            var message = response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "No such address on this backend.",
                StatusCodes.Status405MethodNotAllowed => $"This address does not take {request.Method}.",
                StatusCodes.Status413PayloadTooLarge => "The request's body is larger than the backend takes.",
                _ => $"The backend refused the request ({response.StatusCode}).",
            };
            return Wire.Error(response.StatusCode, message).ExecuteAsync(context.HttpContext);
        });
        app.UseWebSockets();

        var content = new ContentLibrary(options.ContentFolder);
        content.MergeIntoSingleton(SettingsCollection, options.SettingsOverride);
        ProfileStore profiles;
        try
        {
            profiles = ProfileStore.Open(options);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var signIn = options.StandInSignIn ? new StandInSignIn(options.SignInClientId, profiles, options.Time, options.SignInHashIterations) : null;
        var api = new BackendApi(profiles, content, signIn, options.Time, options.AccessTokenLifetime)
        {
            OfferRenewalPeriod = options.OfferRenewalPeriod,
            OffersShown = options.OffersShown,
            TrustProfileUploads = options.TrustProfileUploads,
            PlayClock = options.PlayClock ?? options.Time,
            ResultClockTolerance = options.ResultClockTolerance,
            PlayTimes = new PlayTimes(content, options.ContentFolder),
            GestureLimits = options.GestureLimits,
            BeforeRule = options.BeforeRule,
        };
        var relay = new RelayServer(api.UserOfToken, options);
        var sockets = new SocketServer(
            (string? token, string? queryUserId, out string refusal) => AuthenticateSocket(api, token, queryUserId, out refusal),
            options.SocketPingInterval, options.SocketPingTimeout);
        var matchmaker = new Matchmaker(sockets, relay, content, options.MatchRandom ?? new Random());
        api.Matchmaker = matchmaker;

        // The router names our own bound address, never one taken from the request's Host header.
        var self = "";
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapPost("/configuration_get", async (HttpRequest request) =>
        {
            var (body, refusal) = await Wire.ReadBodyAsync(request, "configuration_get");
            if (body == null)
                return refusal!;
            return Wire.Json(new JObject
            {
                ["configuration"] = new JObject
                {
                    ["meta"] = self + ApiPrefix,
                    ["content"] = self + ContentPrefix,
                    ["cdn"] = self + BundlePrefix,
                    ["relay"] = self + RelayPrefix,
                },
            });
        });
        sockets.Map(app, SocketPath);
        relay.Map(app, RelayPrefix);
        api.Map(app, ApiPrefix);
        ContentServer.Map(app, ContentPrefix, content, options);
        signIn?.Map(app, SignInPrefix);

        try
        {
            await app.StartAsync();
        }
        catch
        {
            relay.Dispose();
            profiles.Dispose();
            await app.DisposeAsync();
            throw;
        }
        var bound = new Uri(app.Urls.First()).Port;
        self = $"http://127.0.0.1:{bound}";
        return new BackendHost(app, profiles, bound, relay, sockets, matchmaker);
    }

    /// <summary>A socket belongs to the user of its access token, and its query may name no one else.</summary>
    private static string? AuthenticateSocket(BackendApi api, string? token, string? queryUserId, out string refusal)
    {
        refusal = "";
        if (string.IsNullOrEmpty(token))
        {
            refusal = "The socket's auth payload carries no access token.";
            return null;
        }
        var userId = api.UserOfToken(token);
        if (userId == null)
        {
            refusal = "Unknown access token.";
            return null;
        }
        if (!string.Equals(queryUserId, userId, StringComparison.Ordinal))
        {
            refusal = "The socket's user_id is not the user of its access token.";
            return null;
        }
        return userId;
    }

    public async ValueTask DisposeAsync()
    {
        Sockets.Stop();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Relay.Dispose();
        _profiles.Dispose();
        _folderLock?.Dispose();
    }
}
