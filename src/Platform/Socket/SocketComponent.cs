using System.Collections.Specialized;
using System.Text.Json;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Loop;
using SocketIOClient;
using SocketIOClient.Common;

namespace Platform.Socket;

/// <summary>The Socket.IO client over SocketIOClient: Engine.IO 4 on WebSocket only, no automatic reconnection.</summary>
/// <remarks>
/// The library raises its events on its own threads; each is posted to the main-thread queue and dispatched there
/// to the handlers present at that moment. Events of a connection we already closed are dropped.
/// </remarks>
public sealed class SocketComponent : ISocketClient
{
    private static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(10);

    private readonly IMainThreadQueue _queue;
    private readonly TimeSpan _connectTimeout;
    private readonly SocketHandlers _handlers = new();
    private SocketIO? _client;

    public SocketComponent(IMainThreadQueue queue, TimeSpan? connectTimeout = null)
    {
        _queue = queue;
        _connectTimeout = connectTimeout ?? DefaultConnectTimeout;
    }

    public bool IsConnected => _handlers.IsConnected;

    public void On(string eventName, Action<SocketEvent> handler) => _handlers.On(eventName, handler);

    public void Off(string eventName) => _handlers.Off(eventName);

    public void Connect(string address, IReadOnlyDictionary<string, string>? auth = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("A socket address is an absolute http or https address.", nameof(address));
        Close();

        var generation = _handlers.NextGeneration();
        var client = new SocketIO(new Uri(uri.GetLeftPart(UriPartial.Authority)), new SocketIOOptions
        {
            EIO = EngineIO.V4,
            Transport = TransportProtocol.WebSocket,
            AutoUpgrade = false,
            Reconnection = false,
            ConnectionTimeout = _connectTimeout,
            Path = EnginePath(uri),
            Query = QueryOf(uri),
            Auth = auth == null ? null : new Dictionary<string, string>(auth),
        });
        client.OnConnected += (_, _) => Post(generation, SocketEvents.Connect, null);
        client.OnDisconnected += (_, reason) => Post(generation, SocketEvents.Disconnect, reason);
        var refused = 0;
        // The library reports a refusal twice, as an error and as the connect call's exception: pass it on once.
        void Refused(string message)
        {
            if (Interlocked.Exchange(ref refused, 1) == 0)
                Post(generation, SocketEvents.ConnectError, message);
        }
        client.OnError += (_, message) => Refused(message);
        client.OnAny((name, context) =>
        {
            Post(generation, name, FirstArgument(context));
            return Task.CompletedTask;
        });
        _client = client;
        _ = ConnectAsync(client, Refused);
    }

    public void Disconnect() => Close();

    public void Dispose() => Close();

    private void Close()
    {
        var client = _client;
        _client = null;
        _handlers.CloseByClient(_queue);
        if (client != null)
            _ = CloseAsync(client);
    }

    private static async Task ConnectAsync(SocketIO client, Action<string> refused)
    {
        try
        {
            await client.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The library's message is the server's refusal or names the address, never the auth payload.
            refused(e.Message);
        }
    }

    private static async Task CloseAsync(SocketIO client)
    {
        try
        {
            if (client.Connected)
                await client.DisconnectAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Closing a connection that is already gone has nothing left to do.
        }
        finally
        {
            client.Dispose();
        }
    }

    private void Post(int generation, string name, JToken? data) =>
        _queue.Post(() => _handlers.Dispatch(generation, new SocketEvent(name, data)));

    /// <summary>The Engine.IO path is the address's path; the library adds the closing slash itself.</summary>
    private static string EnginePath(Uri uri)
    {
        var path = uri.AbsolutePath.TrimEnd('/');
        return path.Length == 0 ? "/socket.io" : path;
    }

    private static NameValueCollection? QueryOf(Uri uri)
    {
        if (uri.Query.Length <= 1)
            return null;
        var query = System.Web.HttpUtility.ParseQueryString(uri.Query);
        return query.Count == 0 ? null : query;
    }

    private static JToken? FirstArgument(IEventContext context)
    {
        try
        {
            var element = context.GetValue<JsonElement>(0);
            if (element.ValueKind == JsonValueKind.Undefined)
                return null;
            using var reader = new JsonTextReader(new StringReader(element.GetRawText())) { DateParseHandling = DateParseHandling.None };
            return JToken.ReadFrom(reader);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An event without a readable first argument still arrives, with no data.
            return null;
        }
    }
}
