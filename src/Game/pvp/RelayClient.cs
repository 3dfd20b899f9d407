/*
 * Takes a join code to a live connection and then pumps that connection. ApplyJoinCode chains
 * sign-in, join, bind and connect, and each step leaves in a field what the next one needs: the
 * allocation, then the driver, then the connection. Init must have run first, because the connect
 * result arrives only through UpdatePlayer, which drains the driver's events each frame. While
 * _connectToken is set an attempt is pending: sends are dropped, and a disconnect event fails the
 * attempt.
 */
using Core;
using Platform.Logging;
using Platform.Relay;
using R3;

namespace UserServices.Relay;

/// <summary>The joining end of the match link: joins the host's allocation by code, binds a driver and connects.</summary>
/// <remarks>Main thread only; polls its driver once per frame. When every connect attempt fails, the pending join fails
/// with the relay-broken reason instead of raising a disconnect nobody watches yet.</remarks>
public sealed class RelayClient : DisposableClass
{
    private const string Tag = "[RelayService] ";

    private readonly Subject<RelayPackageBase> _onReceived = new();
    private readonly Subject<Unit> _onConnected = new();
    private readonly Subject<Unit> _onDisconnected = new();
    private readonly IRelayServiceClient _relayService;
    private readonly IRelayDriverFactory _drivers;
    private readonly FrameProvider _frames;
    private readonly RelayWriter _writer = new();
    private IRelayDriver? _playerDriver;
    private RelayJoinAllocation? _playerAllocation;
    private RelayConnection _clientConnection;
    /// <summary>
    /// Non-null while a connect attempt waits for the driver's connect or disconnect event.
    /// </summary>
    private Subject<Unit>? _connectToken;

    public RelayClient(IRelayServiceClient relayService, IRelayDriverFactory drivers, FrameProvider frames)
    {
        _relayService = relayService;
        _drivers = drivers;
        _frames = frames;
    }

    protected override void OnInit()
    {
        Group.Add(Observable.EveryUpdate(_frames).Subscribe(_ => UpdatePlayer()));
        Group.Add(Disposable.Create(() =>
        {
            // Clearing both fields also ends an UpdatePlayer loop whose packet handler caused this
            // disposal.
            _playerDriver?.Dispose();
            _playerDriver = null;
            _clientConnection = RelayConnection.Default;
        }));
    }

    /// <summary>Sign-in, join, bind, connect; emits once the connection to the host is established.</summary>
    public Observable<Unit> ApplyJoinCode(string joinCode) =>
        Login().Then(_ => Join(joinCode)).Then(_ => Bind()).Then(_ => Connect());

    public Observable<Unit> Login() => RelaySignIn.Login(_relayService, RelayLinkException.ClientAuthenticationFailed);

    public Observable<Unit> Join(string joinCode) => _relayService.JoinAllocation(joinCode).Select(allocation =>
    {
        _playerAllocation = allocation;
        return Unit.Default;
    });

    public Observable<Unit> Bind() => Observable.Defer(() =>
    {
        // A repeated Bind releases the earlier driver before replacing it.
        _playerDriver?.Dispose();
        _playerDriver = _drivers.Create(RelayLinkSettings.Client(_playerAllocation!));
        if (_playerDriver.Bind() != RelayDriverResult.Ok)
            return Observable.Throw<Unit>(new RelayLinkException(RelayLinkException.ClientBindFailed));
        // Success is reported a frame later, so Connect runs from the frame loop and not inside
        // the bind call.
        return Observable.TimerFrame(1, _frames);
    });

    /// <summary>Starts connecting; the returned token emits on the connect event.</summary>
    public Observable<Unit> Connect() => Observable.Defer(() =>
    {
        if (_playerDriver == null)
            return Observable.Throw<Unit>(new RelayLinkException(RelayLinkException.ClientBindFailed));
        _clientConnection = _playerDriver.Connect();
        // A created handle only means the attempt has begun; whether the host was reached comes
        // later as an event.
        if (!_clientConnection.IsCreated)
            return Observable.Throw<Unit>(new RelayLinkException(RelayLinkException.CorruptedByRelay));
        var token = new Subject<Unit>();
        // A Subject does not replay, so the caller has to be subscribed before the event is
        // popped. Events are popped only in UpdatePlayer, on the same thread, after this returns.
        _connectToken = token;
        return token;
    });

    public void SendMessage(RelayPackageBase packet)
    {
        // Packets sent without a link or during a pending connect are dropped, not queued.
        if (_playerDriver == null || !_clientConnection.IsCreated || _connectToken != null)
            return;
        RelayPackets.Encode(packet, _writer);
        if (_playerDriver.Send(_clientConnection, _writer.Written) != RelayDriverResult.Ok)
            return;
        Log.Info($"{Tag}Client message sent {RelayService.Serialize(packet)}");
    }

    public void Disconnect()
    {
        if (_playerDriver != null && _clientConnection.IsCreated)
            _playerDriver.Disconnect(_clientConnection);
        // With the handle reset, UpdatePlayer pops nothing more for this link, so the notice is
        // raised here. It is raised even if no connection existed.
        _clientConnection = RelayConnection.Default;
        _onDisconnected.OnNext(Unit.Default);
    }

    public Observable<RelayPackageBase> OnReceived() => _onReceived;

    public Observable<Unit> OnConnected() => _onConnected;

    public Observable<Unit> OnDisconnected() => _onDisconnected;

    private void UpdatePlayer()
    {
        if (_playerDriver is not { IsBound: true } driver)
            return;
        driver.Update();
        // Both conditions are checked again after each event, because a subscriber may dispose
        // this client or call Disconnect while handling one.
        while (_playerDriver != null && _clientConnection.IsCreated)
        {
            var kind = driver.PopEvent(_clientConnection, out var data);
            switch (kind)
            {
                case RelayEventType.Empty:
                    return;
                case RelayEventType.Data:
                    // A packet that does not decode is skipped and the loop goes on to the next
                    // event.
                    if (RelayPacketRead.TryDecode(data.Span) is { } packet)
                        _onReceived.OnNext(packet);
                    break;
                case RelayEventType.Connect:
                    if (_connectToken is { } connected)
                    {
                        // Cleared before emitting, since SendMessage refuses while the token is
                        // set and a subscriber may send at once.
                        _connectToken = null;
                        connected.OnNext(Unit.Default);
                        connected.OnCompleted();
                    }
                    _onConnected.OnNext(Unit.Default);
                    break;
                case RelayEventType.Disconnect:
                    // Reset before any notice goes out, so a handler that tries to send finds no
                    // connection.
                    _clientConnection = RelayConnection.Default;
                    if (_connectToken is { } pending)
                    {
                        _connectToken = null;
                        pending.OnCompleted(Result.Failure(new RelayLinkException(RelayLinkException.CorruptedByRelay)));
                        return;
                    }
                    _onDisconnected.OnNext(Unit.Default);
                    return;
            }
        }
    }
}
