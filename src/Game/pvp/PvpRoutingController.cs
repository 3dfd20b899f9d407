using Battle;
using Controllers.Hub;
using Core;
using Platform.Logging;
using R3;
using UI.Windows;
using UserContent;
using UserModels;

namespace UserServices.Relay;

/// <summary>
/// Leads the player from the hub into a match: pre-battle window, match start, search window, the paid start,
/// the level card, then one request that the root turns into the match battle.
/// </summary>
/// <remarks>Main thread only. One flow at a time: starting a flow stops a running one first.</remarks>
public sealed partial class PvpRoutingController : DisposableClass, IPvpRoutingController
{
    private const string Tag = "[PvpRoutingController] ";

    /// <summary>The match profile's combo ceiling when the content sets no clamp index.</summary>
    public const int UnclampedMaxCombo = 10_000_000;

    private readonly Subject<ConnectionContext> _pvpRequestObservable = new();
    private readonly CompositeDisposable _routingDisposable = new();
    private readonly BoostersController _boostersController;
    private readonly RelayService _relayService;
    private readonly HubCustomizationService _hubCustomizationService;
    private readonly BattlePassService _battlePassService;
    private readonly Services _services;

    public PvpRoutingController(BoostersController boostersController, RelayService relayService, HubCustomizationService hubCustomizationService,
        BattlePassService battlePassService, Services services)
    {
        _boostersController = boostersController;
        _relayService = relayService;
        _hubCustomizationService = hubCustomizationService;
        _battlePassService = battlePassService;
        _services = services;
    }

    /// <summary>What the flow opens its windows with.</summary>
    public sealed class Services
    {
        public required WindowsService Windows { get; init; }

        public required Func<WindowsResolver?> Resolver { get; init; }

        /// <summary>The live profile.</summary>
        public required UserModel User { get; init; }

        public required ContentStorage Content { get; init; }

        public required FrameProvider Frames { get; init; }
    }

    /// <summary>True from a start until the flow ends, is stopped, or hands its request over.</summary>
    public bool IsRunning { get; private set; }

    protected override void OnInit() => Group.Add(Disposable.Create(() =>
    {
        _routingDisposable.Clear();
        IsRunning = false;
    }));

    /// <summary>One context per match the player confirmed and paid for.</summary>
    public Observable<ConnectionContext> ObservePvpRequest() => _pvpRequestObservable;

    public void StartPvpRoutine()
    {
        if (IsRunning)
            StopPvPRoutine();
        var resolver = Resolver();
        if (resolver == null)
            return;
        IsRunning = true;
        var model = resolver.GetPvPPreBattleWindowModel();
        Wait<PvPPreBattleWindow>(model, () => OnPreBattleClosed(model));
    }

    /// <summary>Ends whatever step the flow waits at and stops the match.</summary>
    public void StopPvPRoutine()
    {
        _routingDisposable.Clear();
        IsRunning = false;
        _relayService.StopMatch();
    }

    private void OnPreBattleClosed(PvPPreBattleWindow.Model model)
    {
        if (!model.IsSelected || model.SelectedDifficulty is not { Length: > 0 } difficultyId)
        {
            StopPvPRoutine();
            return;
        }
        var copy = _services.User.MakeACopy();
        var relayData = BuildRelayData();
        var relayModel = _relayService.StartMatch(relayData, difficultyId);
        var context = new ConnectionContext(difficultyId, relayData, relayModel, copy);
        _routingDisposable.Add(Observable.TimerFrame(1, _services.Frames).Subscribe(_ => OpenSearch(context)));
    }

    private void OpenSearch(ConnectionContext context)
    {
        if (Resolver() is not { } resolver)
        {
            StopPvPRoutine();
            return;
        }
        var model = resolver.GetPvPSearchWindowModel(context);
        Wait<PvPSearchWindow>(model, () => OnSearchClosed(context, model));
    }

    private void OnSearchClosed(ConnectionContext context, PvPSearchWindow.Model model)
    {
        if (!model.IsPlayRequested)
        {
            StopPvPRoutine();
            return;
        }
        // An unpaid match never starts: a refused or failed start stops it, and the error path has told the player.
        _routingDisposable.Add(_battlePassService.PlayLevel(context.DifficultyId).Take(1).Subscribe(
            paid =>
            {
                if (string.IsNullOrEmpty(paid))
                    OnUnpaid(context, "the start was refused");
                else
                    OpenLevelCard(context);
            },
            error => OnUnpaid(context, error.Message),
            result =>
            {
                if (result.IsFailure)
                    OnUnpaid(context, result.Exception.Message);
            }));
    }

    private void OnUnpaid(ConnectionContext context, string reason)
    {
        if (!IsRunning)
            return;
        Log.Error($"{Tag}Unable to start the match at {context.DifficultyId}: {reason}.");
        StopPvPRoutine();
        if (Resolver() is { } resolver && _services.Windows.Stack.Count == 0)
            _services.Windows.Open(resolver.GetHubMainWindowModel(), true);
    }

    private void OpenLevelCard(ConnectionContext context)
    {
        if (!IsRunning)
            return;
        if (Resolver() is not { } resolver)
        {
            StopPvPRoutine();
            return;
        }
        var model = resolver.GetPvPLevelCardWindowModel(context.LevelId ?? string.Empty);
        Wait<PvPLevelCardWindow>(model, () =>
        {
            _routingDisposable.Clear();
            IsRunning = false;
            _pvpRequestObservable.OnNext(context);
        });
    }

    // The stack is cleared first, so an older window of the class closing is not taken for this one; then it listens
    // before opening, so a window that closes at once is not missed.
    private void Wait<TWindow>(object model, Action onClosed)
        where TWindow : WindowBase
    {
        _services.Windows.CloseAllWindows();
        _routingDisposable.Add(_services.Windows.ObserveWindowFullClose<TWindow>().Take(1).Subscribe(_ =>
        {
            try
            {
                onClosed();
            }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
            {
                Log.Error($"{Tag}Unable to go on after {typeof(TWindow).Name}. Reason: {e.Message}");
                StopPvPRoutine();
            }
        }));
        _services.Windows.Open(model, true);
    }

    private WindowsResolver? Resolver()
    {
        var resolver = _services.Resolver();
        if (resolver == null)
            Log.Error($"{Tag}Unable to open the match windows: the window resolver is not built.");
        return resolver;
    }

    /// <summary>The local player's match profile from the live profile, the skills and the running boosters.</summary>
    public RelayData BuildRelayData()
    {
        var user = _services.User;
        var content = _services.Content;
        var settings = content.Settings ?? new SettingsContent();
        var tokens = user.Moneys.GetMoneyAmount(settings.tokensMoneyId ?? string.Empty);
        var health = _boostersController.EvaluateAsInspiration((int)SkillsService.GetSkillModificator(settings.skillHealthId ?? string.Empty, user, content));
        var maxCombo = settings.comboModifierClampIndex == 0 ? UnclampedMaxCombo : _boostersController.EvaluateAsAlacrity(settings.comboModifierClampIndex);
        var equipped = user.Customization.EquippedItemIds;
        var items = user.Customization.AvailableItems.Where(a => a.Id != null && equipped.Contains(a.Id)).ToList();
        Dictionary<string, string?> hub;
        try
        {
            hub = _hubCustomizationService.GetCurrentCustomizationMap().ToDictionary(p => p.Key, p => (string?)p.Value, StringComparer.Ordinal);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{Tag}Unable to read the hub decoration for the match profile. Reason: {e.Message}");
            hub = new Dictionary<string, string?>(StringComparer.Ordinal);
        }
        return new RelayData(user.Name.CurrentValue, user.Avatars.ActiveAvatarId.CurrentValue, tokens, health, health, maxCombo, items, hub);
    }
}
