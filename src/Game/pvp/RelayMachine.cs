using Battle;
using R3;
using UserContent;
using UserModels;

namespace UserServices.Relay;

/// <summary>The state machine of one match: relay code, search, host or client, connected; or the bot; or the error.</summary>
/// <remarks>Main thread only. Transitions happen only through <see cref="ChangeState"/>; once disposed it changes no more.</remarks>
public sealed class RelayMachine : IRelayMatchContext, IDisposable
{
    private readonly Subject<string> _onMatchCorrupted = new();
    private readonly Subject<bool> _observeLockedState = new();
    private readonly RelayService.Collaborators _services;
    private IDisposable? _stateDisposable;
    private bool _disposed;

    public RelayMachine(RelayService.Collaborators services, ReadOnlyReactiveProperty<PvPBattleModel?> battleModel, RelayModel relayModel, RelayData relayData)
    {
        _services = services;
        BattleModel = battleModel;
        RelayModel = relayModel;
        RelayData = relayData;
        RelayHost = new RelayHost(services.RelayClient, services.Drivers, services.Frames);
        RelayClient = new RelayClient(services.RelayClient, services.Drivers, services.Frames);
        ProfileFilter = new RelayProfileFilter(services.Content);
    }

    /// <summary>The match battle's model once the battle exists; the bot's play starts on it.</summary>
    public ReadOnlyReactiveProperty<PvPBattleModel?> BattleModel { get; }

    public HistoryBuffer HistoryBuffer => _services.HistoryBuffer;

    public UserModel UserModel => _services.User;

    public ContentStorage Content => _services.Content;

    public RelayModel RelayModel { get; }

    public RelayData RelayData { get; }

    public Random Random => _services.Random;

    public IMatchRequests NetworkService => _services.Requests;

    public SocketService SocketService => _services.SocketService;

    public FrameProvider Frames => _services.Frames;

    public TimeProvider Time => _services.Time;

    public RelayHost RelayHost { get; }

    public RelayClient RelayClient { get; }

    public RelayProfileFilter ProfileFilter { get; }

    /// <summary>What lives as long as the match.</summary>
    public CompositeDisposable MachineDisposable { get; } = new();

    public CompositeDisposable HostDisposable { get; } = new();

    public CompositeDisposable ClientDisposable { get; } = new();

    /// <summary>The established peer link; null until connected, and always in a bot match.</summary>
    public RelayService.RelayWrapper? RelayWrapper { get; set; }

    public IRelayState? CurrentState { get; private set; }

    public void ChangeState(IRelayState state)
    {
        if (_disposed)
            return;
        _stateDisposable?.Dispose();
        _stateDisposable = null;
        CurrentState = state;
        var handle = state.Init();
        // A state may change state from inside its Init; the later state's handle is the one kept.
        if (CurrentState == state && !_disposed)
            _stateDisposable = handle;
        else
            handle.Dispose();
    }

    public void RequestLock(bool isLocked) => _observeLockedState.OnNext(isLocked);

    public Observable<bool> ObserveLockedState() => _observeLockedState;

    public void PublishMatchCorrupted(string reason) => _onMatchCorrupted.OnNext(reason);

    public Observable<string> OnMatchCorrupted() => _onMatchCorrupted;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        MachineDisposable.Clear();
        HostDisposable.Clear();
        ClientDisposable.Clear();
        _stateDisposable?.Dispose();
        _stateDisposable = null;
        RelayWrapper = null;
    }
}
