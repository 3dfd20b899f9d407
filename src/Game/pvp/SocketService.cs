using Core;
using Newtonsoft.Json;
using Platform.Logging;
using Platform.Socket;
using R3;

namespace UserServices.Relay;

/// <summary>The match-making socket: connects on demand, reports whether it is connected and holds the last match message.</summary>
/// <remarks>Main thread only. The access token travels as the handshake's auth payload, never in the address or a log line.
/// There is no automatic reconnection: a drop is a "disconnect".</remarks>
public sealed class SocketService : DisposableClass
{
    public const string MatchEvent = "match";
    private const string Tag = "[RelayService] ";

    private readonly ReactiveProperty<bool> _isConnected = new(false);
    private readonly ReactiveProperty<SocketMessage?> _observeCode = new(null);
    private readonly ISocketClient _serverSocket;
    private readonly string _serverAddress;
    private readonly string _userId;
    private readonly Func<string?> _accessToken;
    private readonly FrameProvider _frames;
    private bool _isActivated;

    /// <param name="serverAddress">The backend address the router named.</param>
    /// <param name="accessToken">Read at each activation: the token of this boot's sign-in.</param>
    public SocketService(ISocketClient serverSocket, string serverAddress, string userId, Func<string?> accessToken, FrameProvider frames)
    {
        _serverSocket = serverSocket;
        _serverAddress = serverAddress;
        _userId = userId;
        _accessToken = accessToken;
        _frames = frames;
    }

    public ReadOnlyReactiveProperty<bool> IsConnected => _isConnected;

    public bool IsActivated => _isActivated;

    protected override void OnInit() => Group.Add(Disposable.Create(Deactivate));

    /// <summary>Connects and emits once the first time the socket is connected (at once when it already is).</summary>
    /// <remarks>A connection that never succeeds leaves the wait open; the searching state's bot timer ends it.</remarks>
    public Observable<Unit> Activate()
    {
        var address = _serverAddress.TrimEnd('/') + "/socket.io/?user_id=" + Uri.EscapeDataString(_userId);
        _serverSocket.On(SocketEvents.Connect, _ =>
        {
            Log.Info($"{Tag}Socket connected");
            _isConnected.Value = true;
        });
        _serverSocket.On(SocketEvents.Disconnect, _ =>
        {
            Log.Info($"{Tag}Socket disconnected");
            _isConnected.Value = false;
        });
        _serverSocket.On(SocketEvents.ConnectError, e => Log.Warning($"{Tag}Socket connect refused: {e.Text}"));
        _serverSocket.On(MatchEvent, OnMatch);
        var token = _accessToken();
        _serverSocket.Connect(address, string.IsNullOrEmpty(token) ? null : new Dictionary<string, string> { ["token"] = token });
        Log.Info($"{Tag}Socket connect: {address}");
        _isActivated = true;
        return _isConnected.Where(c => c).Take(1).Select(_ => Unit.Default);
    }

    public void Deactivate()
    {
        if (!_isActivated)
            return;
        _isConnected.Value = false;
        _observeCode.Value = null;
        _serverSocket.Off(SocketEvents.Connect);
        _serverSocket.Off(SocketEvents.Disconnect);
        _serverSocket.Off(SocketEvents.ConnectError);
        _serverSocket.Off(MatchEvent);
        _serverSocket.Disconnect();
        _isActivated = false;
        Log.Info($"{Tag}Socket disconnected");
    }

    /// <summary>The held match message whenever there is one (the current one first), each one frame after it was stored.</summary>
    public Observable<SocketMessage> ObserveCode() =>
        _observeCode.Where(m => m != null).Select(m => m!).DelayFrame(1, _frames);

    private void OnMatch(SocketEvent received)
    {
        SocketMessage? message;
        try
        {
            message = received.DataAs<SocketMessage>();
        }
        catch (JsonException e)
        {
            Log.Warning($"{Tag}Unable to read the match message. Reason: {e.Message}");
            return;
        }
        if (string.IsNullOrEmpty(message?.code) || string.IsNullOrEmpty(message.level_id))
        {
            Log.Warning($"{Tag}Unable to read the match message. Reason: it names no code or no level.");
            return;
        }
        Log.Info($"{Tag}Socket match: {message.code} {message.level_id}");
        _observeCode.Value = message;
    }

    /// <summary>The payload of the "match" event.</summary>
    public sealed class SocketMessage
    {
        /// <summary>The join code of the hosting phone.</summary>
        public string? code;

        public string? level_id;
    }
}
