/*
 * Opens a relay allocation, obtains its join code and serves the one client that uses it.
 * GetRelayCode chains sign-in, allocation, bind with listen, and the code request, each step
 * relying on fields set by the one before. Init must have run for clients to be accepted, because
 * UpdateHost does that each frame before it drains the events of each connection.
 * _firstConnectionId is set once and stays set after that client leaves, so no replacement is
 * admitted.
 */
using Core;
using Platform.Logging;
using Platform.Relay;
using R3;

namespace UserServices.Relay;

/// <summary>The hosting end of the match link: a relay allocation for two, a listening driver and the accepted client.</summary>
/// <remarks>Main thread only; polls its driver once per frame. Only the first client is kept: the relay admits just the
/// paired player, and a later connection is dropped so nobody can take the seat over.</remarks>
public sealed class RelayHost : DisposableClass
{
    private const string Tag = "[RelayService] ";

    private readonly Subject<(int ConnectionId, RelayPackageBase Packet)> _onReceived = new();
    private readonly Subject<int> _onConnected = new();
    private readonly Subject<int> _onDisconnected = new();
    private readonly IRelayServiceClient _relayService;
    private readonly IRelayDriverFactory _drivers;
    private readonly FrameProvider _frames;
    private readonly RelayWriter _writer = new();
    private IRelayDriver? _hostDriver;
    private RelayAllocation? _hostAllocation;
    /// <summary>
    /// Null until Allocate succeeds and again after teardown. A closed connection stays as a
    /// Default entry until the next update removes it.
    /// </summary>
    private List<RelayConnection>? _networkConnections;
    private int? _firstConnectionId;

    public RelayHost(IRelayServiceClient relayService, IRelayDriverFactory drivers, FrameProvider frames)
    {
        _relayService = relayService;
        _drivers = drivers;
        _frames = frames;
    }

    /// <summary>The id of the accepted client; null until one connects.</summary>
    public int? FirstConnectionId => _firstConnectionId;

    protected override void OnInit()
    {
        Group.Add(Observable.EveryUpdate(_frames).Subscribe(_ => UpdateHost()));
        Group.Add(Disposable.Create(() =>
        {
            _hostDriver?.Dispose();
            _hostDriver = null;
            _networkConnections = null;
        }));
    }

    /// <summary>Sign-in, allocation, bind and listen, then the allocation's join code; ends at the first failure.</summary>
    public Observable<string> GetRelayCode() =>
        Login().Then(_ => Allocate()).Then(_ => Bind()).Then(_ => GetJoinCode());

    public Observable<Unit> Login() => RelaySignIn.Login(_relayService, RelayLinkException.HostAuthenticationFailed);

    public Observable<Unit> Allocate() => _relayService.CreateAllocation(RelayLinkSettings.MaxConnections).Select(allocation =>
    {
        _hostAllocation = allocation;
        // Creating the list here also opens the gate in UpdateHost, which does nothing while it is
        // null.
        _networkConnections = new List<RelayConnection>(RelayLinkSettings.MaxConnections);
        return Unit.Default;
    });

    public Observable<Unit> Bind() => Observable.Defer(() =>
    {
        _hostDriver?.Dispose();
        _hostDriver = _drivers.Create(RelayLinkSettings.Host(_hostAllocation!));
        if (_hostDriver.Bind() != RelayDriverResult.Ok)
            return Observable.Throw<Unit>(new RelayLinkException(RelayLinkException.HostBindFailed));
        if (_hostDriver.Listen() != RelayDriverResult.Ok)
            return Observable.Throw<Unit>(new RelayLinkException(RelayLinkException.HostListenFailed));
        // The join code is requested only after this emits, so the code is not handed out before
        // the driver listens.
        return Observable.TimerFrame(1, _frames);
    });

    public Observable<string> GetJoinCode() => _relayService.GetJoinCode(_hostAllocation!.AllocationId);

    /// <summary>Sends to the accepted connection with that id, or to every one with -1.</summary>
    public void SendMessage(RelayPackageBase packet, int id)
    {
        if (_hostDriver == null || _networkConnections == null || _networkConnections.Count == 0)
            return;
        // Encoded once, and the same bytes go to each matching connection.
        RelayPackets.Encode(packet, _writer);
        foreach (var connection in _networkConnections)
        {
            // With one client of id 3, the ids 3 and -1 reach it, while 4 sends nothing.
            if (!connection.IsCreated || (id != -1 && connection.Id != id))
                continue;
            // A failed send is not retried; the loop moves on to the next connection.
            if (_hostDriver.Send(connection, _writer.Written) != RelayDriverResult.Ok)
                continue;
            Log.Info($"{Tag}Host message sent {RelayService.Serialize(packet)}");
        }
    }

    public void DisconnectPlayers()
    {
        if (_hostDriver == null || _networkConnections == null)
            return;
        for (var i = 0; i < _networkConnections.Count; i++)
        {
            if (_networkConnections[i].IsCreated)
                _hostDriver.Disconnect(_networkConnections[i]);
            // The entry is blanked, not removed, and the next update drops it.
            // OnClientDisconnected does not fire for this, unlike RelayClient.Disconnect, which
            // raises its own notice.
            _networkConnections[i] = RelayConnection.Default;
        }
    }

    public Observable<(int ConnectionId, RelayPackageBase Packet)> OnClientReceived() => _onReceived;

    public Observable<int> OnClientConnected() => _onConnected;

    public Observable<int> OnClientDisconnected() => _onDisconnected;

    private void UpdateHost()
    {
        if (_hostDriver is not { IsBound: true } driver || _networkConnections == null)
            return;
        driver.Update();
        // Closed entries are removed here and not in PopEvents, so indexes do not shift while the
        // loop below walks the list.
        _networkConnections.RemoveAll(c => !c.IsCreated);
        // Takes all waiting connections in one frame; a handle that is not created marks the end
        // of the queue.
        for (var incoming = driver.Accept(); incoming.IsCreated; incoming = driver.Accept())
        {
            if (_firstConnectionId != null)
            {
                Log.Warning($"{Tag}Host dropped a further connection: the match already has its opponent.");
                driver.Disconnect(incoming);
                continue;
            }
            // Set before the event fires, so a subscriber already sees the id. RelayHostState
            // reads it to catch a client that connected before that state began.
            _firstConnectionId = incoming.Id;
            _networkConnections.Add(incoming);
            _onConnected.OnNext(incoming.Id);
        }
        for (var i = 0; i < _networkConnections.Count; i++)
            PopEvents(driver, i);
    }

    private void PopEvents(IRelayDriver driver, int index)
    {
        // Checked again after each event, because a packet handler may dispose the host or call
        // DisconnectPlayers.
        while (_networkConnections != null && index < _networkConnections.Count && _networkConnections[index].IsCreated)
        {
            // This local keeps the id for the disconnect notice after the list entry has been
            // blanked.
            var connection = _networkConnections[index];
            var kind = driver.PopEvent(connection, out var data);
            switch (kind)
            {
                case RelayEventType.Empty:
                    return;
                case RelayEventType.Data:
                    // Data that does not decode is skipped without closing the connection.
                    if (RelayPacketRead.TryDecode(data.Span) is { } packet)
                        _onReceived.OnNext((connection.Id, packet));
                    break;
                case RelayEventType.Disconnect:
                    _networkConnections[index] = RelayConnection.Default;
                    _onDisconnected.OnNext(connection.Id);
                    return;
            }
        }
    }
}
