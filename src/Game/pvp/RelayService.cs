using Battle;
using Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Platform.Logging;
using R3;

namespace UserServices.Relay;

/// <summary>The one door to a match: starts and stops it, locks match-making, sends the local player's packets and
/// reports a broken match.</summary>
/// <remarks>Main thread only. Stopping a match clears its machine, so later sends and locks reach nothing; starting one
/// while another runs stops the old one first.</remarks>
public sealed partial class RelayService : DisposableClass, IRelaySender
{
    private const string Tag = "[RelayService] ";

    private static readonly JsonSerializerSettings LogJson = new()
    {
        Formatting = Formatting.Indented,
        Converters = { new StringEnumConverter() },
    };

    private static readonly ReadOnlyReactiveProperty<PvPBattleModel?> NoBattle = new ReactiveProperty<PvPBattleModel?>(null);

    private readonly CompositeDisposable _matchDisposable = new();
    private readonly CompositeDisposable _requests = new();
    private readonly Subject<Unit> _onMatchCorrupted = new();
    private readonly Collaborators _services;
    private ReadOnlyReactiveProperty<PvPBattleModel?> _battleModel = NoBattle;
    private RelayMachine? _relayMachine;

    public RelayService(Collaborators services) => _services = services;

    public HistoryBuffer HistoryBuffer => _services.HistoryBuffer;

    /// <summary>The machine of the running match; null when none runs.</summary>
    public RelayMachine? RelayMachine => _relayMachine;

    protected override void OnInit()
    {
        Group.Add(Disposable.Create(() =>
        {
            _matchDisposable.Clear();
            _relayMachine = null;
        }));
        Group.Add(_requests);
    }

    /// <summary>True once the running match broke; a listener that comes later (the match battle, wired after its
    /// scene loads) reads it instead of waiting for a signal that has passed.</summary>
    public bool IsMatchBroken { get; private set; }

    /// <summary>Gives the service the match battle's current model, which the bot's play follows.</summary>
    public void Inject(ReadOnlyReactiveProperty<PvPBattleModel?> battleModel) => _battleModel = battleModel;

    /// <summary>Starts a match and returns its model at once, before anything of it is known.</summary>
    public RelayModel StartMatch(RelayData relayData, string difficultyId)
    {
        if (_relayMachine != null)
            StopMatch();
        IsMatchBroken = false;
        var model = new RelayModel();
        var machine = new RelayMachine(_services, _battleModel, model, relayData);
        _matchDisposable.Add(machine);
        _relayMachine = machine;
        _matchDisposable.Add(machine.OnMatchCorrupted().Subscribe(_ =>
        {
            IsMatchBroken = true;
            _onMatchCorrupted.OnNext(Unit.Default);
        }));
        machine.ChangeState(new RelayCodeState(machine, difficultyId));
        return model;
    }

    /// <summary>Leaves match-making, ends the running match and closes the socket; also without a match.</summary>
    public void StopMatch()
    {
        // The cancel belongs to the service, so it completes after the match is gone.
        _requests.Add(SendUnawaited(_services.Requests.SendMatchCancel(), "matchmaker_cancel"));
        _matchDisposable.Clear();
        _relayMachine = null;
        IsMatchBroken = false;
        _services.SocketService.Deactivate();
    }

    public void RequestLock(bool isLocked) => _relayMachine?.RequestLock(isLocked);

    public void SendGesture(GestureData gestureData) =>
        Send(new RelayGestureEvent { GestureType = gestureData.Type, GestureState = gestureData.State });

    public void SendScore(int score, int gestures, int comboIndex) =>
        Send(new RelayScorePackage { Score = score, Gestures = gestures, ComboIndex = comboIndex });

    public void SendHealth(int health) => Send(new RelayHealthPackage { Health = health });

    public void SendReady() => Send(new RelayReadyPackage());

    public Observable<Unit> OnMatchCorrupted() => _onMatchCorrupted;

    /// <summary>The packet as indented JSON with enum names, for log lines.</summary>
    public static string Serialize(object package) => JsonConvert.SerializeObject(package, LogJson);

    /// <summary>Sends a request nobody waits for; a failure is only a warning line.</summary>
    internal static IDisposable SendUnawaited(Observable<Unit> request, string name) =>
        request.Subscribe(_ => { }, result =>
        {
            if (result.IsFailure)
                Log.Warning($"{Tag}Unable to send {name}. Reason: {result.Exception.Message}");
        });

    // Without a peer link (no match, not yet connected, bot match) nothing leaves.
    private void Send(RelayPackageBase packet) => _relayMachine?.RelayWrapper?.SendMessage(packet);
}
