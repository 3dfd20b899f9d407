/*
 * Simulates a relay service and its transport inside one process, for a host and a client that
 * share one InMemoryRelay. A service client must initialise, then sign in, before it can create an
 * allocation, fetch its join code or join by that code; creating and joining each register a
 * connect token. A driver made with such a token finds the allocation in Bind, and the client's
 * Update then links it to the host's listening driver by writing into that driver's own state.
 * Messages cross by being placed in the peer link's arriving list, which the peer's next Update
 * moves to the queue PopEvent reads.
 */
using System.Globalization;
using Platform.Loop;
using R3;

namespace Platform.Relay;

/// <summary>A relay service and its transport in memory: service clients per player and drivers that reach each other.</summary>
/// <remarks>
/// Main thread only. A message sent is seen by the other driver after its next <see cref="IRelayDriver.Update"/>.
/// The relay admits an allocation's host and one client; the connect budget and the disconnect timeout run on the given clock.
/// </remarks>
public sealed class InMemoryRelay : IRelayDriverFactory
{
    public const string Address = "127.0.0.1";
    public const int Port = 7777;

    /// <summary>
    /// Used by TryEstablish as delay times attempts: with neither set, a client keeps trying for
    /// 500 ms x 10 = 5 seconds.
    /// </summary>
    private static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromMilliseconds(500);
    private const int DefaultConnectAttempts = 10;
    private static readonly TimeSpan DefaultDisconnectTimeout = TimeSpan.FromSeconds(5);

    private readonly IMainThreadQueue _queue;
    private readonly TimeProvider _time;
    /// <summary>
    /// Holds host and client tokens alike, all pointing to the shared allocation, so Bind needs
    /// only the token from the driver's settings.
    /// </summary>
    private readonly Dictionary<string, Allocation> _byToken = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by GetJoinCode, not by CreateAllocation, so an allocation cannot be joined until its
    /// host has asked for the code.
    /// </summary>
    private readonly Dictionary<string, Allocation> _byCode = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Allocation> _byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds one pending message per kind of call: a second FailNext before the call replaces the
    /// first, and the call that fails uses it up.
    /// </summary>
    private readonly Dictionary<RelayCall, string> _failures = [];
    /// <summary>
    /// Keeps the moment a player was first silenced, since disconnect timeouts count from there;
    /// silencing again does not restart them.
    /// </summary>
    private readonly Dictionary<string, DateTimeOffset> _silenced = new(StringComparer.Ordinal);
    private readonly List<RelayDriverSettings> _settings = [];
    private int _next;

    public InMemoryRelay(IMainThreadQueue queue, TimeProvider time)
    {
        _queue = queue;
        _time = time;
    }

    /// <summary>Every message that went through the relay, in order, as (sender's player id, bytes).</summary>
    public List<(string PlayerId, byte[] Message)> Forwarded { get; } = [];

    /// <summary>The settings of every driver made, in order.</summary>
    public IReadOnlyList<RelayDriverSettings> CreatedSettings => _settings;

    /// <summary>The join codes handed out and still live.</summary>
    public IReadOnlyCollection<string> JoinCodes => _byCode.Keys;

    /// <summary>A service client signed in as <paramref name="playerId"/> (empty to sign in without a player id).</summary>
    public IRelayServiceClient CreateServiceClient(string playerId) => new ServiceClient(this, playerId);

    public IRelayDriver Create(RelayDriverSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings.Add(settings);
        return new Driver(this, settings);
    }

    /// <summary>The next call of this kind fails with the message.</summary>
    public void FailNext(RelayCall call, string message) => _failures[call] = message;

    /// <summary>Nothing reaches or leaves this player's drivers from now on; the other side drops the link after its disconnect timeout.</summary>
    public void Silence(string playerId) => _silenced.TryAdd(playerId, _time.GetUtcNow());

    /// <summary>
    /// One counter serves all prefixes, so the numbers differ across kinds: the first allocation
    /// gives alloc-1, JC2 and host-token-3, and the join after it client-token-4.
    /// </summary>
    private string NextId(string prefix) => prefix + (++_next).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the work at once, when the service method is called, not when its result is subscribed
    /// to. A failure planned with FailNext skips the work, so nothing is registered. Only
    /// RelayServiceException becomes a failed result; another exception from the work goes straight
    /// to the caller.
    /// </summary>
    private Observable<T> Answer<T>(RelayCall call, Func<T> work, Action<T>? onMainThread = null)
    {
        Task<T> task;
        if (_failures.Remove(call, out var message))
            task = Task.FromException<T>(new RelayServiceException(message));
        else
        {
            try
            {
                task = Task.FromResult(work());
            }
            catch (RelayServiceException e)
            {
                task = Task.FromException<T>(e);
            }
        }
        return MainThreadResult.From(_queue, task, onMainThread);
    }

    private sealed class Allocation(string id, string code, string hostPlayer)
    {
        public string Id { get; } = id;
        public string Code { get; } = code;
        public string HostPlayer { get; } = hostPlayer;
        public string? HostToken { get; set; }
        /// <summary>
        /// Maps each client token to the player who joined with it. Entries are not removed when a
        /// client leaves, so the single client place stays taken for further joins.
        /// </summary>
        public Dictionary<string, string> ClientTokens { get; } = new(StringComparer.Ordinal);
        /// <summary>
        /// Set when a host driver binds, whereas ClientDriver is set only once a link is
        /// established. Each driver clears its own entry on disposal.
        /// </summary>
        public Driver? HostDriver { get; set; }
        public Driver? ClientDriver { get; set; }
    }

    private sealed class ServiceClient(InMemoryRelay relay, string playerId) : IRelayServiceClient
    {
        public bool IsInitialized { get; private set; }

        public bool IsSignedIn { get; private set; }

        public string? PlayerId { get; private set; }

        /// <summary>
        /// The flag changes in the completion callback, not in the work, so a sign-in called before
        /// that callback has run still fails as not initialised.
        /// </summary>
        public Observable<Unit> Initialize() =>
            relay.Answer(RelayCall.Initialize, () => Unit.Default, _ => IsInitialized = true);

        public Observable<Unit> SignInAnonymously() => relay.Answer(RelayCall.SignIn, () =>
        {
            if (!IsInitialized)
                throw new RelayServiceException("The relay service is not initialised.");
            return Unit.Default;
        }, _ =>
        {
            IsSignedIn = true;
            PlayerId = playerId;
        });

        public Observable<RelayAllocation> CreateAllocation(int maxConnections) => relay.Answer(RelayCall.CreateAllocation, () =>
        {
            RequireSignIn();
            // The size is checked but not stored: 0 and 3 fail, while 1 and 2 give the same kind
            // of allocation.
            if (maxConnections is < 1 or > 2)
                throw new RelayServiceException("An allocation holds one or two connections.");
            var allocation = new Allocation(relay.NextId("alloc-"), relay.NextId("JC"), playerId);
            allocation.HostToken = relay.NextId("host-token-");
            relay._byId[allocation.Id] = allocation;
            relay._byToken[allocation.HostToken] = allocation;
            return new RelayAllocation(allocation.Id, "local", Address, Port, allocation.HostToken);
        });

        public Observable<string> GetJoinCode(string allocationId) => relay.Answer(RelayCall.GetJoinCode, () =>
        {
            RequireSignIn();
            // Another player's allocation gets the same answer as an unknown id. For its host,
            // repeated calls return the same code.
            if (!relay._byId.TryGetValue(allocationId, out var allocation) || allocation.HostPlayer != playerId)
                throw new RelayServiceException("Allocation not found.");
            relay._byCode[allocation.Code] = allocation;
            return allocation.Code;
        });

        public Observable<RelayJoinAllocation> JoinAllocation(string joinCode) => relay.Answer(RelayCall.Join, () =>
        {
            RequireSignIn();
            if (!relay._byCode.TryGetValue(joinCode, out var allocation))
                throw new RelayServiceException("Join code not found.");
            if (allocation.HostPlayer == playerId)
                throw new RelayServiceException("The host of an allocation does not join it.");
            // Like the local backend's relay: the host and one client, whatever the allocation's size.
            if (allocation.ClientTokens.Count > 0)
                throw new RelayServiceException("The allocation already has its client.");
            var token = relay.NextId("client-token-");
            allocation.ClientTokens[token] = playerId;
            relay._byToken[token] = allocation;
            return new RelayJoinAllocation(allocation.Id, Address, Port, token);
        });

        private void RequireSignIn()
        {
            if (!IsSignedIn)
                throw new RelayServiceException("Not signed in to the relay service.");
        }
    }

    /// <summary>
    /// One end of a connection. Each driver holds its own Link, so an established connection is a
    /// pair that refer to each other through Peer and PeerConnection.
    /// </summary>
    private sealed class Link
    {
        public Queue<(RelayEventType Type, byte[] Data)> Events { get; } = new();
        /// <summary>
        /// Written by the peer and emptied by the owner's Update, which is what keeps a message
        /// invisible until that update.
        /// </summary>
        public List<(RelayEventType Type, byte[] Data)> Arriving { get; } = [];
        public Driver? Peer { get; set; }
        /// <summary>
        /// The id in the peer's own numbering, which can differ from ours: a client's connection 1
        /// may be the host's connection 3.
        /// </summary>
        public RelayConnection PeerConnection { get; set; }
        public bool Established { get; set; }
        /// <summary>
        /// Stops sending and timeout checks, but events already queued can still be popped.
        /// </summary>
        public bool Closed { get; set; }
        /// <summary>
        /// Set by Connect for the client's side only; TryEstablish measures the connect budget from
        /// it.
        /// </summary>
        public DateTimeOffset Started { get; set; }
    }

    private sealed class Driver(InMemoryRelay relay, RelayDriverSettings settings) : IRelayDriver
    {
        private readonly Dictionary<int, Link> _links = [];
        private readonly Queue<RelayConnection> _accepted = new();
        private Allocation? _allocation;
        private bool _listening;
        private bool _disposed;
        private int _nextConnection;

        public bool IsBound { get; private set; }

        /// <summary>
        /// Derived through the allocation, so it is empty until Bind has succeeded.
        /// </summary>
        private string PlayerId => _allocation == null ? ""
            : settings.ServerData.IsHost ? _allocation.HostPlayer
            : _allocation.ClientTokens.GetValueOrDefault(settings.ServerData.ConnectToken, "");

        private bool Silenced => relay._silenced.ContainsKey(PlayerId);

        private DateTimeOffset? SilencedAt => relay._silenced.TryGetValue(PlayerId, out var at) ? at : null;

        public int Bind()
        {
            // An allocation's tokens disappear when its host driver is disposed, so a late client
            // fails here.
            if (_disposed || IsBound || !relay._byToken.TryGetValue(settings.ServerData.ConnectToken, out var allocation))
                return RelayDriverResult.BindFailed;
            _allocation = allocation;
            if (settings.ServerData.IsHost)
                allocation.HostDriver = this;
            IsBound = true;
            return RelayDriverResult.Ok;
        }

        public int Listen()
        {
            if (!IsBound)
                return RelayDriverResult.NotBound;
            if (!settings.ServerData.IsHost)
                return RelayDriverResult.NotHost;
            _listening = true;
            return RelayDriverResult.Ok;
        }

        public RelayConnection Accept() => _accepted.Count > 0 ? _accepted.Dequeue() : RelayConnection.Default;

        public RelayConnection Connect()
        {
            if (!IsBound || settings.ServerData.IsHost)
                return RelayConnection.Default;
            var connection = new RelayConnection(++_nextConnection);
            // Only records the attempt; the link is made, or given up, in later calls of Update.
            _links[connection.Id] = new Link { Started = relay._time.GetUtcNow() };
            return connection;
        }

        public void Update()
        {
            if (!IsBound)
                return;
            var now = relay._time.GetUtcNow();
            // The loop may change links and the host driver's dictionary, but must not add to this
            // driver's own _links, which would break the enumeration.
            foreach (var (id, link) in _links)
            {
                // Drained before the closed check, because a peer that disconnects marks this link
                // closed and leaves its Disconnect event here.
                foreach (var arrived in link.Arriving)
                    link.Events.Enqueue(arrived);
                link.Arriving.Clear();
                if (link.Closed)
                    continue;
                // An unanswered client link retries; an established one is checked for silence,
                // counted from our own silencing if there is one, else the peer's. Silenced at 10
                // s with the default timeout, the link drops at the first update from 15 s on.
                // With neither silenced the elapsed time is zero, below any positive timeout.
                if (!settings.ServerData.IsHost && !link.Established)
                    TryEstablish(new RelayConnection(id), link, now);
                else if (link.Peer != null && now - (SilencedAt ?? link.Peer.SilencedAt ?? now) >= (settings.DisconnectTimeout ?? DefaultDisconnectTimeout))
                    Drop(link, tellPeer: false);
            }
        }

        public RelayEventType PopEvent(RelayConnection connection, out ReadOnlyMemory<byte> data)
        {
            data = ReadOnlyMemory<byte>.Empty;
            if (!_links.TryGetValue(connection.Id, out var link) || link.Events.Count == 0)
                return RelayEventType.Empty;
            var (type, bytes) = link.Events.Dequeue();
            data = bytes;
            // Disconnect is the last event of a connection: once it is taken the id is forgotten,
            // and later pops give Empty and sends NoConnection.
            if (type == RelayEventType.Disconnect)
                _links.Remove(connection.Id);
            return type;
        }

        public int Send(RelayConnection connection, ReadOnlySpan<byte> message)
        {
            if (!_links.TryGetValue(connection.Id, out var link) || !link.Established || link.Closed || link.Peer == null)
                return RelayDriverResult.NoConnection;
            // The span belongs to the caller, so the bytes are copied before they wait for the
            // peer. The log and the receiver share this one array.
            var copy = message.ToArray();
            // A message lost to silence still reports Ok and is left out of Forwarded, so the
            // sender learns of it only through the disconnect timeout.
            if (Silenced || link.Peer.Silenced)
                return RelayDriverResult.Ok;
            relay.Forwarded.Add((PlayerId, copy));
            if (link.Peer._links.TryGetValue(link.PeerConnection.Id, out var far) && !far.Closed)
                far.Arriving.Add((RelayEventType.Data, copy));
            return RelayDriverResult.Ok;
        }

        public void Disconnect(RelayConnection connection)
        {
            // Removing the link first means no event can be popped for it here. If it was already
            // closed, the peer needs no further notice.
            if (!_links.Remove(connection.Id, out var link) || link.Closed)
                return;
            link.Closed = true;
            TellPeer(link);
        }

        public void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            foreach (var link in _links.Values)
            {
                if (link.Closed)
                    continue;
                link.Closed = true;
                TellPeer(link);
            }
            _links.Clear();
            // A host driver replaced by a later Bind with the same token is no longer HostDriver,
            // so disposing it leaves the allocation alive.
            if (_allocation != null && _allocation.HostDriver == this)
            {
                // The allocation ends with its host.
                relay._byId.Remove(_allocation.Id);
                relay._byCode.Remove(_allocation.Code);
                relay._byToken.Remove(_allocation.HostToken!);
                // Stops new binds with these tokens. A client driver already bound keeps its
                // allocation but finds no host, so a pending connect runs out its budget.
                foreach (var token in _allocation.ClientTokens.Keys)
                    relay._byToken.Remove(token);
                _allocation.HostDriver = null;
            }
            // Frees the place, so another driver bound with the same client token can connect.
            if (_allocation != null && _allocation.ClientDriver == this)
                _allocation.ClientDriver = null;
            IsBound = false;
        }

        private void TryEstablish(RelayConnection own, Link link, DateTimeOffset now)
        {
            var host = _allocation?.HostDriver;
            var budget = (settings.ConnectTimeout ?? DefaultConnectTimeout) * (settings.MaxConnectAttempts ?? DefaultConnectAttempts);
            // A place held by another driver is refused at once, while an absent, silent or not
            // yet listening host is retried until the budget ends.
            var admitted = _allocation != null && (_allocation.ClientDriver == null || _allocation.ClientDriver == this);
            if (host is { _listening: true, _disposed: false } && admitted && !Silenced && !host.Silenced)
            {
                // The host gets an already established link and learns of it through Accept, with
                // no Connect event; only the client receives one, ready to pop after this same
                // update.
                var hostSide = new RelayConnection(++host._nextConnection);
                host._links[hostSide.Id] = new Link { Peer = this, PeerConnection = own, Established = true };
                host._accepted.Enqueue(hostSide);
                link.Peer = host;
                link.PeerConnection = hostSide;
                link.Established = true;
                _allocation!.ClientDriver = this;
                link.Events.Enqueue((RelayEventType.Connect, []));
                return;
            }
            if (now - link.Started >= budget || !admitted)
                Drop(link, tellPeer: false);
        }

        // Each side of a silent link notices by its own timeout; the relay tells nobody.
        private void Drop(Link link, bool tellPeer)
        {
            // The event skips the arriving list, so it can be popped right after this update,
            // behind any data already queued.
            link.Closed = true;
            link.Events.Enqueue((RelayEventType.Disconnect, []));
            if (tellPeer)
                TellPeer(link);
        }

        /// <summary>
        /// Closes the far end immediately, so the peer's sends fail even before its next update,
        /// while its Disconnect event waits for that update.
        /// </summary>
        private static void TellPeer(Link link)
        {
            if (link.Peer == null || !link.Peer._links.TryGetValue(link.PeerConnection.Id, out var far) || far.Closed)
                return;
            // What was sent before still arrives first, at the peer's next update.
            far.Closed = true;
            far.Arriving.Add((RelayEventType.Disconnect, []));
        }
    }
}
