/*
 * Signs in to a relay service and asks it for allocations and join codes, as JSON over HTTP. The
 * order of calls is Initialize, SignInAnonymously, then the rest, and each step needs the outcome
 * of the one before to have been delivered. Every request goes through Call, which sends it, reads
 * the reply off the main thread and lets MainThreadResult apply state changes and publish the
 * outcome. A call made too early sends nothing and yields a failed observable instead of throwing.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Http;
using Platform.Loop;
using R3;

namespace Platform.Relay;

/// <summary>The relay service's client over HTTP: the game's access token vouches for the sign-in, a relay session token for the rest.</summary>
/// <remarks>
/// Both tokens travel in the Authorization header only, never in an address, and are never logged.
/// Replies arrive on a worker thread; state changes and outcomes happen on the main thread.
/// </remarks>
public sealed class RelayServiceClient : IRelayServiceClient
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly IHttpTransport _http;
    private readonly IMainThreadQueue _queue;
    private readonly string _address;
    private readonly Func<string?> _accessToken;
    private readonly TimeSpan _timeout;
    /// <summary>
    /// Null until a sign-in outcome is delivered; Session refuses calls while it is null.
    /// </summary>
    private string? _session;

    /// <param name="relayAddress">The relay's base address, e.g. http://127.0.0.1:5000/relay (the router configuration's <c>relay</c>).</param>
    /// <param name="accessToken">The game backend's current access token.</param>
    public RelayServiceClient(IHttpTransport http, IMainThreadQueue queue, string relayAddress, Func<string?> accessToken, TimeSpan? timeout = null)
    {
        _http = http;
        _queue = queue;
        // Trimmed because Call joins address and path with its own slash.
        _address = relayAddress.TrimEnd('/');
        _accessToken = accessToken;
        _timeout = timeout ?? DefaultTimeout;
    }

    public bool IsInitialized { get; private set; }

    public bool IsSignedIn { get; private set; }

    public string? PlayerId { get; private set; }

    /// <summary>
    /// The reply's content is ignored, but it must still be a successful JSON object for the flag
    /// to be set.
    /// </summary>
    public Observable<Unit> Initialize() =>
        Call("GET", "status", null, null, _ => Unit.Default, _ => IsInitialized = true);

    public Observable<Unit> SignInAnonymously()
    {
        if (!IsInitialized)
            return Refused<Unit>("The relay service is not initialised.");
        // Asked for at each sign-in, so a token renewed since construction is used.
        var token = _accessToken();
        if (string.IsNullOrEmpty(token))
            return Refused<Unit>("Not signed in to the game: no access token for the relay.");
        return Call("POST", "sign_in", new JObject(), token, reply =>
        {
            // This reader runs off the main thread, so it only returns values; the second lambda
            // stores them on the main thread.
            var session = Text(reply, "session");
            if (session.Length == 0)
                throw new RelayServiceException("The relay's sign-in reply has no session.");
            return (PlayerId: (string?)reply["player_id"] ?? "", Session: session);
        }, signedIn =>
        {
            _session = signedIn.Session;
            PlayerId = signedIn.PlayerId;
            IsSignedIn = true;
        }).Select(_ => Unit.Default);
    }

    /// <summary>
    /// A missing region becomes an empty string, while any other missing field fails the call.
    /// </summary>
    public Observable<RelayAllocation> CreateAllocation(int maxConnections) =>
        Session("allocations", new JObject { ["max_connections"] = maxConnections }, reply => new RelayAllocation(
            Text(reply, "allocation_id"), (string?)reply["region"] ?? "", Text(reply, "host"), Port(reply), Text(reply, "connect_token")));

    public Observable<string> GetJoinCode(string allocationId) =>
        Session("join_code", new JObject { ["allocation_id"] = allocationId }, reply => Text(reply, "join_code"));

    public Observable<RelayJoinAllocation> JoinAllocation(string joinCode) =>
        Session("join", new JObject { ["join_code"] = joinCode }, reply => new RelayJoinAllocation(
            Text(reply, "allocation_id"), Text(reply, "host"), Port(reply), Text(reply, "connect_token")));

    private Observable<T> Session<T>(string path, JObject body, Func<JObject, T> read) =>
        _session == null ? Refused<T>("Not signed in to the relay service.") : Call("POST", path, body, _session, read, null);

    /// <summary>
    /// The request starts here, not on subscription, so subscribing twice to the result does not
    /// send it twice.
    /// </summary>
    private Observable<T> Call<T>(string method, string path, JObject? body, string? bearer, Func<JObject, T> read, Action<T>? onMainThread)
    {
        var headers = new List<KeyValuePair<string, string>> { new("Content-Type", "application/json") };
        if (bearer != null)
            headers.Add(new("Authorization", "Bearer " + bearer));
        var request = new HttpRequestData(
            $"{_address}/{path}", method, headers,
            body == null ? null : Encoding.UTF8.GetBytes(body.ToString(Formatting.None)), _timeout);
        return MainThreadResult.From(_queue, SendAsync(request, read), onMainThread);
    }

    private async Task<T> SendAsync<T>(HttpRequestData request, Func<JObject, T> read)
    {
        var reply = await _http.SendAsync(request).ConfigureAwait(false);
        var json = Parse(reply.Body);
        // The body is parsed before this check so that the service's own "error" text wins over
        // the transport's error, with the fixed text last.
        if (!reply.IsSuccess)
            throw new RelayServiceException((string?)json?["error"] ?? reply.Error ?? "The relay service failed.");
        if (json == null)
            throw new RelayServiceException("The relay service's reply is not a JSON object.");
        return read(json);
    }

    private Observable<T> Refused<T>(string message) =>
        MainThreadResult.From(_queue, Task.FromException<T>(new RelayServiceException(message)));

    private static JObject? Parse(string? body)
    {
        if (string.IsNullOrWhiteSpace(body))
            return null;
        try
        {
            // Without this, Json.NET would turn date-like strings into Date tokens, which Text
            // refuses because it accepts String tokens only.
            using var reader = new JsonTextReader(new StringReader(body)) { DateParseHandling = DateParseHandling.None };
            // Valid JSON that is not an object, such as an array, also becomes null.
            return JToken.ReadFrom(reader) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Strict on type: a join_code of 123 or "" fails the call just as a missing one does.
    /// </summary>
    private static string Text(JObject reply, string name) =>
        reply[name] is JValue { Type: JTokenType.String } value && value.Value<string>() is { Length: > 0 } text
            ? text
            : throw new RelayServiceException($"The relay service's reply has no '{name}'.");

    /// <summary>
    /// Read as long so that 3000000000 reaches the range check and is refused there, rather than
    /// overflowing a conversion to int; 0 and 70000 are refused too.
    /// </summary>
    private static int Port(JObject reply) =>
        reply["port"] is JValue { Type: JTokenType.Integer } value && value.Value<long>() is > 0 and <= 65535 and var port
            ? (int)port
            : throw new RelayServiceException("The relay service's reply has no valid 'port'.");
}
