using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;
using LiteNetLib;
using LiteNetLib.Utils;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>The relay: sign-in, allocations and join codes over HTTP, and a UDP endpoint that carries a host's and one client's messages.</summary>
/// <remarks>
/// Sign-in needs the game's bearer token; every other call needs the relay session it returns. An allocation admits its host
/// and the one client that match-making paired with the host; each connects once with its own token. Messages go on whole.
/// A peer that leaves or stays silent past the peer timeout is dropped and the other side told. An allocation ends with
/// its host, or when nobody has been connected to it for the idle time.
/// Frames between a driver and the relay: a kind byte (0 data, 1 peer joined, 2 peer left, 3 drop peer), a 32-bit
/// little-endian connection id, then the message.
/// </remarks>
public sealed class RelayServer : IDisposable
{
    public const int MaxConnections = 2;
    private const byte DataFrame = 0;
    private const byte PeerJoinedFrame = 1;
    private const byte PeerLeftFrame = 2;
    private const byte DropPeerFrame = 3;
    private const int HeaderSize = 5;
    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    private const int CodeLength = 6;

    private readonly Func<string?, string?> _userOfAccessToken;
    private readonly BackendOptions _options;
    private readonly TokenStore<string> _sessions = new();
    private readonly object _gate = new();
    private readonly Dictionary<string, Allocation> _allocations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Allocation> _byCode = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Grant> _grants = new(StringComparer.Ordinal);
    private readonly EventBasedLiteNetListener _listener = new();
    private readonly LiteNetManager _udp;
    private readonly RelayEdge _edge;
    private readonly Timer _sweep;

    /// <param name="userOfAccessToken">The game user a bearer token belongs to, or null.</param>
    public RelayServer(Func<string?, string?> userOfAccessToken, BackendOptions options)
    {
        _userOfAccessToken = userOfAccessToken;
        _options = options;
        _edge = new RelayEdge(options.RelayLoss, options.RelayLossSeed);
        _udp = new LiteNetManager(_listener, _edge)
        {
            // Events are polled on our own loop, never raised inside LiteNetLib's threads and their locks.
            UnsyncedEvents = false,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = (int)options.RelayPeerTimeout.TotalMilliseconds,
            PingInterval = (int)Math.Max(50, options.RelayPeerTimeout.TotalMilliseconds / 4),
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        if (!_udp.Start(IPAddress.Loopback, IPAddress.IPv6None, options.RelayUdpPort))
            throw new InvalidOperationException($"The relay could not bind UDP port {options.RelayUdpPort} on 127.0.0.1.");
        _sweep = new Timer(_ => SweepIdle(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        _events = Task.Run(PollAsync);
    }

    private readonly CancellationTokenSource _stop = new();
    private readonly Task _events;

    private async Task PollAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                _udp.PollEvents();
                await Task.Delay(1, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                // One bad event must not stop the relay for everybody.
                Console.Error.WriteLine($"[LocalBackend] Relay event failed: {e.Message}");
            }
        }
    }

    public int UdpPort => _udp.LocalPort;

    /// <summary>Datagrams the edge dropped so far (loss and silence).</summary>
    public long DroppedDatagrams => _edge.Dropped;

    public void Map(IEndpointRouteBuilder app, string prefix)
    {
        app.MapGet($"{prefix}/status", () => Wire.Json(new JObject { ["status"] = "ok" }));
        app.MapPost($"{prefix}/sign_in", (HttpRequest request) => SignIn(request));
        app.MapPost($"{prefix}/{{name}}", async (string name, HttpRequest request) =>
        {
            if (!_sessions.TryGet(BackendApi.BearerToken(request), out var userId))
                return Wire.Error(StatusCodes.Status401Unauthorized, "Missing or unknown relay session.");
            var (body, refusal) = await Wire.ReadBodyAsync(request, name);
            if (body == null)
                return refusal!;
            var fields = new RequestFields(name, body);
            try
            {
                lock (_gate)
                {
                    return name switch
                    {
                        "allocations" => CreateAllocation(userId, fields),
                        "join_code" => JoinCode(userId, fields),
                        "join" => Join(userId, fields),
                        _ => Wire.Error(StatusCodes.Status404NotFound, $"Unknown relay call '{name}'."),
                    };
                }
            }
            catch (BadRequestException e)
            {
                return Wire.Error(StatusCodes.Status400BadRequest, e.Message);
            }
        });
    }

    /// <summary>True when <paramref name="code"/> is the live join code of an allocation that <paramref name="userId"/> hosts.</summary>
    public bool IsLiveCodeOf(string code, string userId)
    {
        lock (_gate)
            return _byCode.TryGetValue(code, out var allocation) && allocation.HostUser == userId;
    }

    /// <summary>Lets <paramref name="clientUser"/> join the allocation behind <paramref name="code"/>: match-making paired them.</summary>
    public void Pair(string code, string clientUser)
    {
        lock (_gate)
        {
            if (_byCode.TryGetValue(code, out var allocation))
                allocation.PairedUser = clientUser;
        }
    }

    /// <summary>Test hook: nothing reaches or leaves this user's relay connections from now on.</summary>
    public void Silence(string userId)
    {
        lock (_gate)
        {
            foreach (var allocation in _allocations.Values)
            {
                if (allocation.HostUser == userId && allocation.HostPeer != null)
                    _edge.Silence(allocation.HostPeer);
                if (allocation.ClientUser == userId && allocation.ClientPeer != null)
                    _edge.Silence(allocation.ClientPeer);
            }
        }
    }

    public void Dispose()
    {
        _sweep.Dispose();
        _stop.Cancel();
        _events.Wait(TimeSpan.FromSeconds(5));
        _udp.Stop(true);
        _edge.Dispose();
    }

    private IResult SignIn(HttpRequest request)
    {
        var userId = _userOfAccessToken(BackendApi.BearerToken(request));
        if (userId == null)
            return Wire.Error(StatusCodes.Status401Unauthorized, "Missing or unknown access token.");
        return Wire.Json(new JObject
        {
            ["player_id"] = _options.RelayEmptyPlayerId ? "" : userId,
            ["session"] = _sessions.Issue(userId),
        });
    }

    private IResult CreateAllocation(string userId, RequestFields fields)
    {
        if (fields.Int("max_connections", 1, MaxConnections) is null)
            return Wire.Error(StatusCodes.Status400BadRequest, $"max_connections must be 1 to {MaxConnections}.");
        var allocation = new Allocation(Guid.NewGuid().ToString("N"), userId, Now());
        _allocations[allocation.Id] = allocation;
        allocation.HostToken = Issue(allocation, isHost: true);
        return Wire.Json(Endpoint(new JObject
        {
            ["allocation_id"] = allocation.Id,
            ["region"] = "local",
            ["connect_token"] = allocation.HostToken,
        }));
    }

    private IResult JoinCode(string userId, RequestFields fields)
    {
        var id = fields.Text("allocation_id") ?? "";
        if (!_allocations.TryGetValue(id, out var allocation) || allocation.HostUser != userId)
            return Wire.Error(StatusCodes.Status404NotFound, "No allocation of yours has this id.");
        if (allocation.Code == null)
        {
            allocation.Code = NewCode();
            _byCode[allocation.Code] = allocation;
        }
        return Wire.Json(new JObject { ["join_code"] = allocation.Code });
    }

    private IResult Join(string userId, RequestFields fields)
    {
        var code = fields.Text("join_code") ?? "";
        if (!_byCode.TryGetValue(code, out var allocation))
            return Wire.Error(StatusCodes.Status404NotFound, $"Join code '{code}' is not live.");
        if (allocation.HostUser == userId)
            return Wire.Error(StatusCodes.Status403Forbidden, "The host of an allocation does not join it.");
        if (allocation.PairedUser != userId)
            return Wire.Error(StatusCodes.Status403Forbidden, $"Join code '{code}' belongs to a player you were not paired with.");
        if (allocation.ClientToken != null)
            return Wire.Error(StatusCodes.Status409Conflict, "The allocation already has its client.");
        allocation.ClientUser = userId;
        allocation.ClientToken = Issue(allocation, isHost: false);
        return Wire.Json(Endpoint(new JObject
        {
            ["allocation_id"] = allocation.Id,
            ["connect_token"] = allocation.ClientToken,
        }));
    }

    private JObject Endpoint(JObject reply)
    {
        reply["host"] = "127.0.0.1";
        reply["port"] = UdpPort;
        return reply;
    }

    private string Issue(Allocation allocation, bool isHost)
    {
        var token = TokenStore<string>.NewToken();
        _grants[token] = new Grant(allocation, isHost);
        return token;
    }

    private string NewCode()
    {
        while (true)
        {
            var code = string.Create(CodeLength, 0, (chars, _) =>
            {
                for (var i = 0; i < chars.Length; i++)
                    chars[i] = CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)];
            });
            if (!_byCode.ContainsKey(code))
                return code;
        }
    }

    private void OnConnectionRequest(LiteConnectionRequest request)
    {
        lock (_gate)
        {
            var refusal = Admit(request, out var grant);
            if (refusal == HostNotYetConnected)
            {
                // The client was quicker than its host's own link (or the host's packets were lost): it waits for the host.
                grant!.Allocation.WaitingClient = (request, grant);
                return;
            }
            if (refusal != null)
            {
                Reject(request, refusal);
                return;
            }
            Accept(request, grant!);
        }
    }

    private const string HostNotYetConnected = "The allocation's host is not connected yet.";

    private string? Admit(LiteConnectionRequest request, out Grant? grant)
    {
        grant = null;
        if (!request.Data.TryGetString(out var token) || token == null || !_grants.TryGetValue(token, out grant))
            return "Unknown connect token.";
        var allocation = grant.Allocation;
        if (grant.Used || !_allocations.ContainsKey(allocation.Id))
            return "This connect token was already used.";
        if (!grant.IsHost && allocation.ClientPeer != null)
            return "The allocation already has its client.";
        if (!grant.IsHost && allocation.HostPeer == null)
            return HostNotYetConnected;
        return null;
    }

    private void Accept(LiteConnectionRequest request, Grant grant)
    {
        // LiteNetLib may raise the connected event inside Accept, before the peer is known: the join is told from here.
        var peer = request.Accept();
        peer.Tag = grant;
        grant.Used = true;
        var allocation = grant.Allocation;
        if (grant.IsHost)
        {
            allocation.HostPeer = peer;
            if (allocation.WaitingClient is { } waiting)
            {
                allocation.WaitingClient = null;
                Accept(waiting.Request, waiting.Grant);
            }
            return;
        }
        allocation.ClientPeer = peer;
        allocation.ClientConnectionId++;
        allocation.HostPeer?.Send(Frame(PeerJoinedFrame, allocation.ClientConnectionId, []), DeliveryMethod.ReliableOrdered);
    }

    private static void Reject(LiteConnectionRequest request, string refusal)
    {
        var writer = new NetDataWriter();
        writer.Put(refusal);
        request.Reject(writer);
    }

    private void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        lock (_gate)
        {
            if (peer.Tag is not Grant grant)
                return;
            var allocation = grant.Allocation;
            if (grant.IsHost && allocation.HostPeer == peer)
            {
                allocation.HostPeer = null;
                End(allocation);
            }
            else if (!grant.IsHost && allocation.ClientPeer == peer)
            {
                allocation.ClientPeer = null;
                allocation.LastActive = Now();
                allocation.HostPeer?.Send(Frame(PeerLeftFrame, allocation.ClientConnectionId, []), DeliveryMethod.ReliableOrdered);
            }
        }
    }

    private void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        lock (_gate)
        {
            if (peer.Tag is not Grant grant)
                return;
            var frame = reader.GetRemainingBytesSpan();
            if (frame.Length < HeaderSize)
                return;
            var allocation = grant.Allocation;
            var kind = frame[0];
            var id = BinaryPrimitives.ReadInt32LittleEndian(frame[1..]);
            if (grant.IsHost)
            {
                if (id != allocation.ClientConnectionId || allocation.ClientPeer is not { } client)
                    return;
                if (kind == DataFrame)
                    client.Send(frame, DeliveryMethod.ReliableOrdered);
                else if (kind == DropPeerFrame)
                    client.Disconnect();
            }
            else if (kind == DataFrame && allocation.HostPeer is { } host)
            {
                host.Send(Frame(DataFrame, allocation.ClientConnectionId, frame[HeaderSize..]), DeliveryMethod.ReliableOrdered);
            }
        }
    }

    private void End(Allocation allocation)
    {
        _allocations.Remove(allocation.Id);
        if (allocation.Code != null)
            _byCode.Remove(allocation.Code);
        if (allocation.HostToken != null)
            _grants.Remove(allocation.HostToken);
        if (allocation.ClientToken != null)
            _grants.Remove(allocation.ClientToken);
        if (allocation.WaitingClient is { } waiting)
            Reject(waiting.Request, "The allocation ended.");
        allocation.WaitingClient = null;
        allocation.ClientPeer?.Disconnect();
        allocation.HostPeer?.Disconnect();
    }

    private void SweepIdle()
    {
        lock (_gate)
        {
            var now = Now();
            foreach (var allocation in _allocations.Values.ToList())
            {
                if (allocation.HostPeer == null && allocation.ClientPeer == null && now - allocation.LastActive >= _options.RelayIdleTimeout)
                    End(allocation);
            }
        }
    }

    private DateTimeOffset Now() => TimeProvider.System.GetUtcNow();

    private static byte[] Frame(byte kind, int connectionId, ReadOnlySpan<byte> message)
    {
        var frame = new byte[HeaderSize + message.Length];
        frame[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(1), connectionId);
        message.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    private sealed class Allocation(string id, string hostUser, DateTimeOffset created)
    {
        public string Id { get; } = id;
        public string HostUser { get; } = hostUser;
        public string? Code { get; set; }
        public string? HostToken { get; set; }
        public string? ClientToken { get; set; }
        public string? PairedUser { get; set; }
        public string? ClientUser { get; set; }
        public LiteNetPeer? HostPeer { get; set; }
        public LiteNetPeer? ClientPeer { get; set; }
        public (LiteConnectionRequest Request, Grant Grant)? WaitingClient { get; set; }
        public int ClientConnectionId { get; set; }
        public DateTimeOffset LastActive { get; set; } = created;
    }

    private sealed class Grant(Allocation allocation, bool isHost)
    {
        public Allocation Allocation { get; } = allocation;
        public bool IsHost { get; } = isHost;
        public bool Used { get; set; }
    }
}
