using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Platform.Relay;

/// <summary>The transport driver over LiteNetLib: one reliable ordered link to the relay, on which the relay carries our connections.</summary>
/// <remarks>
/// Main thread only. LiteNetLib receives on its own threads and keeps the events until <see cref="Update"/> polls them,
/// so every event is handled on the caller's thread within the update.
/// Settings map onto LiteNetLib as follows: the heartbeat and the relay keep-alive set the ping interval (the shorter wins,
/// a missing heartbeat counting as LiteNetLib's one second),
/// the disconnect timeout its disconnect timeout, the connect timeout its reconnect delay, the connect attempts its own.
/// The frame times have no counterpart: LiteNetLib keeps its own clock on its logic thread.
/// </remarks>
public sealed class LiteNetRelayDriver : IRelayDriver
{
    /// <summary>The id a client uses for its one connection, to the allocation's host.</summary>
    public const int ClientConnectionId = 1;

    private readonly RelayDriverSettings _settings;
    private readonly EventBasedLiteNetListener _listener = new();
    private readonly LiteNetManager _manager;
    private readonly Dictionary<int, Queue<(RelayEventType Type, byte[] Data)>> _connections = [];
    private readonly Queue<RelayConnection> _accepted = new();
    private LiteNetPeer? _relay;
    private bool _listening;
    private bool _connecting;
    private bool _disposed;

    public LiteNetRelayDriver(RelayDriverSettings settings)
    {
        _settings = settings;
        _manager = new LiteNetManager(_listener)
        {
            AutoRecycle = true,
            UnsyncedEvents = false,
            IPv6Enabled = false,
        };
        ApplySettings(_manager, settings);
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    public bool IsBound { get; private set; }

    /// <summary>The LiteNetLib values the settings map to, in milliseconds; null keeps LiteNetLib's default.</summary>
    public static LiteNetSettings Map(RelayDriverSettings settings) => new(
        Milliseconds(PingInterval(settings)),
        Milliseconds(settings.DisconnectTimeout),
        Milliseconds(settings.ConnectTimeout),
        settings.MaxConnectAttempts is { } attempts ? Math.Max(1, attempts) : null);

    private static void ApplySettings(LiteNetManager manager, RelayDriverSettings settings)
    {
        var mapped = Map(settings);
        if (mapped.PingInterval is { } ping)
            manager.PingInterval = ping;
        if (mapped.DisconnectTimeout is { } disconnect)
            manager.DisconnectTimeout = disconnect;
        if (mapped.ReconnectDelay is { } delay)
            manager.ReconnectDelay = delay;
        if (mapped.MaxConnectAttempts is { } attempts)
            manager.MaxConnectAttempts = attempts;
    }

    public int Bind()
    {
        if (_disposed || IsBound)
            return RelayDriverResult.BindFailed;
        if (!_manager.Start(IPAddress.Any, IPAddress.IPv6None, 0))
            return RelayDriverResult.BindFailed;
        IsBound = true;
        // The host's way in is its own link to the relay; a client opens its link when it connects.
        if (_settings.ServerData.IsHost)
            _relay = OpenRelayLink();
        return RelayDriverResult.Ok;
    }

    public int Listen()
    {
        if (!IsBound)
            return RelayDriverResult.NotBound;
        if (!_settings.ServerData.IsHost)
            return RelayDriverResult.NotHost;
        _listening = true;
        return RelayDriverResult.Ok;
    }

    public RelayConnection Accept() => _listening && _accepted.Count > 0 ? _accepted.Dequeue() : RelayConnection.Default;

    public RelayConnection Connect()
    {
        if (!IsBound || _settings.ServerData.IsHost || _connecting)
            return RelayConnection.Default;
        _connecting = true;
        _connections[ClientConnectionId] = new Queue<(RelayEventType, byte[])>();
        _relay = OpenRelayLink();
        return new RelayConnection(ClientConnectionId);
    }

    public void Update()
    {
        if (IsBound)
            _manager.PollEvents();
    }

    public RelayEventType PopEvent(RelayConnection connection, out ReadOnlyMemory<byte> data)
    {
        data = ReadOnlyMemory<byte>.Empty;
        if (!_connections.TryGetValue(connection.Id, out var events) || events.Count == 0)
            return RelayEventType.Empty;
        var (type, bytes) = events.Dequeue();
        data = bytes;
        if (type == RelayEventType.Disconnect)
            _connections.Remove(connection.Id);
        return type;
    }

    public int Send(RelayConnection connection, ReadOnlySpan<byte> message)
    {
        if (_relay is not { ConnectionState: ConnectionState.Connected } relay || !IsLive(connection))
            return RelayDriverResult.NoConnection;
        relay.Send(RelayFrame.Write(RelayFrame.Data, connection.Id, message), DeliveryMethod.ReliableOrdered);
        return RelayDriverResult.Ok;
    }

    public void Disconnect(RelayConnection connection)
    {
        if (!_connections.Remove(connection.Id))
            return;
        if (_settings.ServerData.IsHost)
            _relay?.Send(RelayFrame.Write(RelayFrame.DropPeer, connection.Id, []), DeliveryMethod.ReliableOrdered);
        else
            _relay?.Disconnect();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _connections.Clear();
        _manager.Stop(true);
        IsBound = false;
    }

    private LiteNetPeer? OpenRelayLink()
    {
        var request = new NetDataWriter();
        request.Put(_settings.ServerData.ConnectToken);
        return _manager.Connect(_settings.ServerData.Host, _settings.ServerData.Port, request);
    }

    private bool IsLive(RelayConnection connection) =>
        _connections.TryGetValue(connection.Id, out var events) && (events.Count == 0 || events.Last().Type != RelayEventType.Disconnect)
        && (_settings.ServerData.IsHost || _relay?.ConnectionState == ConnectionState.Connected);

    private void OnPeerConnected(LiteNetPeer peer)
    {
        if (!_settings.ServerData.IsHost && _connections.TryGetValue(ClientConnectionId, out var events))
            events.Enqueue((RelayEventType.Connect, []));
    }

    private void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        // Losing the relay loses every connection carried on it.
        foreach (var events in _connections.Values)
        {
            if (events.Count == 0 || events.Last().Type != RelayEventType.Disconnect)
                events.Enqueue((RelayEventType.Disconnect, []));
        }
        _relay = null;
    }

    private void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        var frame = reader.GetRemainingBytesSpan();
        if (!RelayFrame.TryRead(frame, out var kind, out var id))
            return;
        if (!_settings.ServerData.IsHost)
            id = ClientConnectionId;
        switch (kind)
        {
            case RelayFrame.Data when _connections.TryGetValue(id, out var events):
                events.Enqueue((RelayEventType.Data, frame[RelayFrame.HeaderSize..].ToArray()));
                break;
            case RelayFrame.PeerJoined when _settings.ServerData.IsHost && !_connections.ContainsKey(id):
                _connections[id] = new Queue<(RelayEventType, byte[])>();
                _accepted.Enqueue(new RelayConnection(id));
                break;
            case RelayFrame.PeerLeft when _connections.TryGetValue(id, out var events):
                events.Enqueue((RelayEventType.Disconnect, []));
                break;
        }
    }

    /// <summary>LiteNetLib's own ping interval, what "transport default" means for the heartbeat.</summary>
    public static readonly TimeSpan DefaultPingInterval = TimeSpan.FromSeconds(1);

    // One ping serves as heartbeat and as relay keep-alive, so it comes as often as the stricter of the two asks.
    private static TimeSpan? PingInterval(RelayDriverSettings settings)
    {
        if (settings.HeartbeatTimeout == null && settings.RelayKeepAlive == null)
            return null;
        var heartbeat = settings.HeartbeatTimeout ?? DefaultPingInterval;
        return settings.RelayKeepAlive is { } keepAlive && keepAlive < heartbeat ? keepAlive : heartbeat;
    }

    private static int? Milliseconds(TimeSpan? value) =>
        value == null ? null : (int)Math.Clamp(Math.Round(value.Value.TotalMilliseconds), 1, int.MaxValue);
}
