using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>A minimal Socket.IO 5 server on Engine.IO 4 over WebSocket: open, ping and pong, connect and its refusal, events, disconnect.</summary>
/// <remarks>
/// Only the default namespace exists and only the server sends events. One connection per user: a newer one replaces the older.
/// The handshake's auth payload carries the caller's access token; it is checked, never stored or logged.
/// Polling is refused with Engine.IO's error body.
/// </remarks>
public sealed class SocketServer
{
    /// <summary>Checks a connect: the access token of the auth payload and the user id of the query; the user or a refusal.</summary>
    public delegate string? Authenticate(string? accessToken, string? queryUserId, out string refusal);

    private readonly Authenticate _authenticate;
    private readonly TimeSpan _pingInterval;
    private readonly TimeSpan _pingTimeout;
    private readonly ConcurrentDictionary<string, Session> _byUser = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, Session> _open = new();
    private long _nextConnection;

    public SocketServer(Authenticate authenticate, TimeSpan pingInterval, TimeSpan pingTimeout)
    {
        _authenticate = authenticate;
        _pingInterval = pingInterval;
        _pingTimeout = pingTimeout;
    }

    /// <summary>A user's namespace connection ended (closed, lost, timed out or replaced); with the id it had.</summary>
    public event Action<string, long>? Disconnected;

    /// <summary>The id of the user's live connection, or null.</summary>
    public long? ConnectionOf(string userId) => _byUser.TryGetValue(userId, out var session) ? session.ConnectionId : null;

    public bool IsConnected(string userId) => _byUser.ContainsKey(userId);

    /// <summary>Sends one event with one argument to the user's live connection; false when there is none.</summary>
    public bool Emit(string userId, string eventName, JToken data)
    {
        if (!_byUser.TryGetValue(userId, out var session))
            return false;
        var packet = "42" + new JArray(eventName, data).ToString(Formatting.None);
        _ = session.SendAsync(packet);
        return true;
    }

    /// <summary>Ends the user's connection as a lost transport would (no disconnect packet).</summary>
    public void Drop(string userId)
    {
        if (_byUser.TryGetValue(userId, out var session))
            session.Abort();
    }

    /// <summary>Ends every open socket at once, so stopping the server does not wait for them.</summary>
    public void Stop()
    {
        foreach (var session in _open.Values)
            session.Abort();
    }

    public void Map(IEndpointRouteBuilder app, string path)
    {
        // Routing ignores a closing slash: this serves "/socket.io" and "/socket.io/" alike.
        app.Map(path.TrimEnd('/'), HandleAsync);
    }

    private async Task HandleAsync(HttpContext http)
    {
        var query = http.Request.Query;
        if (query["EIO"] != "4")
        {
            await RefuseAsync(http, 5, "Unsupported protocol version: this server speaks Engine.IO 4.");
            return;
        }
        if (query["transport"] != "websocket" || !http.WebSockets.IsWebSocketRequest)
        {
            await RefuseAsync(http, 0, "Transport unknown: polling is not served here; connect with the websocket transport.");
            return;
        }
        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        var session = new Session(this, socket, Interlocked.Increment(ref _nextConnection), query["user_id"].ToString());
        _open[session.ConnectionId] = session;
        try
        {
            await session.RunAsync(http.RequestAborted);
        }
        finally
        {
            _open.TryRemove(session.ConnectionId, out _);
        }
    }

    private static Task RefuseAsync(HttpContext http, int code, string message)
    {
        http.Response.StatusCode = StatusCodes.Status400BadRequest;
        http.Response.ContentType = Wire.JsonType;
        return http.Response.WriteAsync(new JObject { ["code"] = code, ["message"] = message }.ToString(Formatting.None));
    }

    private void Register(string userId, Session session)
    {
        Session? replaced = null;
        _byUser.AddOrUpdate(userId, session, (_, old) =>
        {
            replaced = old;
            return session;
        });
        if (replaced != null && replaced != session)
        {
            Disconnected?.Invoke(userId, replaced.ConnectionId);
            _ = replaced.CloseAsync();
        }
    }

    private void Unregister(string userId, Session session)
    {
        if (((ICollection<KeyValuePair<string, Session>>)_byUser).Remove(new KeyValuePair<string, Session>(userId, session)))
            Disconnected?.Invoke(userId, session.ConnectionId);
    }

    private sealed class Session(SocketServer server, WebSocket socket, long connectionId, string queryUserId)
    {
        private readonly SemaphoreSlim _sending = new(1, 1);
        private readonly CancellationTokenSource _end = new();
        private volatile bool _pongSeen;
        private string? _userId;

        public long ConnectionId { get; } = connectionId;

        public async Task RunAsync(CancellationToken aborted)
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(aborted, _end.Token);
            var token = linked.Token;
            try
            {
                var sid = TokenStore<string>.NewToken()[..20];
                await SendAsync("0" + new JObject
                {
                    ["sid"] = sid,
                    ["upgrades"] = new JArray(),
                    ["pingInterval"] = (int)server._pingInterval.TotalMilliseconds,
                    ["pingTimeout"] = (int)server._pingTimeout.TotalMilliseconds,
                    ["maxPayload"] = 100_000,
                }.ToString(Formatting.None));
                var pings = PingAsync(token);
                await ReceiveAsync(token);
                _end.Cancel();
                await pings;
                if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
            {
                // A lost or timed-out transport ends the session like a close.
            }
            finally
            {
                if (_userId != null)
                    server.Unregister(_userId, this);
                _end.Cancel();
            }
        }

        /// <param name="sent">Runs right after the packet went out, before any other packet can follow it.</param>
        public async Task SendAsync(string packet, Action? sent = null)
        {
            var bytes = Encoding.UTF8.GetBytes(packet);
            if (!await _sending.WaitAsync(TimeSpan.FromSeconds(10)))
            {
                Abort();
                return;
            }
            try
            {
                if (socket.State == WebSocketState.Open)
                    await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);
                sent?.Invoke();
            }
            catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
            {
                Abort();
            }
            finally
            {
                _sending.Release();
            }
        }

        /// <summary>The server closes the namespace ("io server disconnect"), then the transport.</summary>
        public async Task CloseAsync()
        {
            await SendAsync("41");
            try
            {
                if (socket.State == WebSocketState.Open)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
            }
            catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
            {
            }
            _end.Cancel();
        }

        public void Abort()
        {
            socket.Abort();
            _end.Cancel();
        }

        private async Task PingAsync(CancellationToken token)
        {
            try
            {
                while (!token.IsCancellationRequested)
                {
                    await Task.Delay(server._pingInterval, token);
                    _pongSeen = false;
                    await SendAsync("2");
                    await Task.Delay(server._pingTimeout, token);
                    if (!_pongSeen)
                    {
                        Abort();
                        return;
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
        }

        private async Task ReceiveAsync(CancellationToken token)
        {
            var buffer = new byte[8192];
            var message = new MemoryStream();
            while (socket.State == WebSocketState.Open)
            {
                var part = await socket.ReceiveAsync(buffer, token);
                if (part.MessageType == WebSocketMessageType.Close)
                    return;
                message.Write(buffer, 0, part.Count);
                if (message.Length > 100_000)
                    return;
                if (!part.EndOfMessage)
                    continue;
                var text = part.MessageType == WebSocketMessageType.Text ? Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length) : "";
                message.SetLength(0);
                if (!await HandleAsync(text))
                    return;
            }
        }

        /// <summary>One Engine.IO packet; false ends the session.</summary>
        private async Task<bool> HandleAsync(string packet)
        {
            if (packet.Length == 0)
                return true;
            switch (packet[0])
            {
                case '1':
                    return false;
                case '3':
                    _pongSeen = true;
                    return true;
                case '4' when packet.Length >= 2 && packet[1] == '0':
                    return await ConnectAsync(packet[2..]);
                case '4' when packet.Length >= 2 && packet[1] == '1':
                    return false;
                default:
                    // Client events and anything else: the match-making socket only listens.
                    return true;
            }
        }

        private async Task<bool> ConnectAsync(string rest)
        {
            if (_userId != null)
                return true;
            if (rest.StartsWith('/') && !rest.StartsWith("/,", StringComparison.Ordinal))
            {
                var name = rest.Split(',', 2)[0];
                await SendAsync($"44{name},{Refusal("Invalid namespace")}");
                return true;
            }
            if (rest.StartsWith("/,", StringComparison.Ordinal))
                rest = rest[2..];
            string? accessToken = null;
            if (rest.Length > 0)
            {
                try
                {
                    using var reader = new JsonTextReader(new StringReader(rest)) { DateParseHandling = DateParseHandling.None };
                    if (JToken.ReadFrom(reader) is JObject auth && auth["token"] is JValue { Type: JTokenType.String } value)
                        accessToken = value.Value<string>();
                }
                catch (JsonException)
                {
                    await SendAsync("44" + Refusal("The auth payload is not a JSON object."));
                    return false;
                }
            }
            var userId = server._authenticate(accessToken, queryUserId, out var refusal);
            if (userId == null)
            {
                await SendAsync("44" + Refusal(refusal));
                return false;
            }
            _userId = userId;
            // Registered before any event can be sent, and only once the client can know it is connected.
            await SendAsync("40" + new JObject { ["sid"] = TokenStore<string>.NewToken()[..20] }.ToString(Formatting.None),
                () => server.Register(userId, this));
            return true;
        }

        private static string Refusal(string message) => new JObject { ["message"] = message }.ToString(Formatting.None);
    }
}
