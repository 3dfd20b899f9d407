using Battle;
using Core;
using Platform.Logging;
using R3;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>Activates boosters through the backend, measures time and uses left, and signals each timed expiry.</summary>
/// <remarks>Main thread only. The expiry timers always match the current active list: every change re-arms them.</remarks>
public sealed class BoosterService : DisposableClass, IBoosterRestrictionCheck
{
    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly TimeService _timeService;
    private readonly IBoosterRequests _network;
    private readonly IServiceAnalytics _analyticsWrapper;
    private readonly TimeProvider _timers;
    private CompositeDisposable _refreshDisposable = new();

    public BoosterService(UserModel user, ContentStorage content, TimeService timeService, IBoosterRequests network,
        IServiceAnalytics analyticsWrapper, TimeProvider timers)
    {
        _user = user;
        _content = content;
        _timeService = timeService;
        _network = network;
        _analyticsWrapper = analyticsWrapper;
        _timers = timers;
    }

    /// <summary>Arms the expiry timers and re-arms them on every change of the active boosters.</summary>
    protected override void OnInit()
    {
        _refreshDisposable = new CompositeDisposable();
        Group.Add(_refreshDisposable);
        Group.Add(_user.BoosterActiveModel.ObserveChange().Subscribe(_ => Refresh()));
        Refresh();
    }

    public bool CanApplyBooster(string boosterId) =>
        _user.BoosterInventoryModel.Items.Any(i => string.Equals(i.Id, boosterId, StringComparison.Ordinal) && i.Amount > 0);

    /// <summary>Sends booster_apply when the inventory holds one; the active list changes only by the reply's diff.</summary>
    public Observable<Unit> ApplyBooster(string boosterId)
    {
        if (!CanApplyBooster(boosterId))
        {
            Log.Error($"[BoosterService] Unable to apply booster item with id {boosterId}.");
            return Observable.Return(Unit.Default);
        }
        _analyticsWrapper.SendBoosterEvent(boosterId);
        return _network.BoosterApply(boosterId);
    }

    /// <summary>Server milliseconds left of the live profile's first active booster of that id (may be negative); 0 when none.</summary>
    /// <remarks>In 64 bits: a duration in milliseconds overflows 32 bits past about 24 days.</remarks>
    public long GetTimeLeft(string boosterId)
    {
        var content = Booster(boosterId);
        var active = First(_user.BoosterActiveModel.Items, boosterId);
        if (active == null)
            return 0;
        return active.CreationTime + (content.boosterDurationSec * 1000L) - _timeService.GetTimeMs();
    }

    /// <summary>Uses left of the first booster of that id in the given list: the content's counter minus the uses spent.</summary>
    public int GetCounterLeft(string boosterId, IEnumerable<UserBoosterActiveModel.BoosterModel> activeBoosters)
    {
        var content = Booster(boosterId);
        var active = First(activeBoosters, boosterId);
        return active == null ? 0 : content.counter - active.Counter;
    }

    bool IBoosterRestrictionCheck.CheckBoosterRestriction(BoosterContent booster, IReadOnlyList<UserBoosterActiveModel.BoosterModel> activeBoosters) =>
        CheckBoosterRestriction(booster, activeBoosters);

    /// <summary>The one test of whether an active booster still counts; timers are always measured on the live profile.</summary>
    public bool CheckBoosterRestriction(BoosterContent boosterContent, IEnumerable<UserBoosterActiveModel.BoosterModel> activeBoosters)
    {
        var id = boosterContent.id ?? throw new InvalidOperationException("A booster record without an id.");
        return Booster(id).restrictionType switch
        {
            RestrictionType.Timer => GetTimeLeft(id) > 0,
            RestrictionType.Counter => GetCounterLeft(id, activeBoosters) > 0,
            _ => false,
        };
    }

    private void Refresh()
    {
        _refreshDisposable.Clear();
        foreach (var active in _user.BoosterActiveModel.Items)
        {
            if (active.Id == null || _content.GetBoosterContentById(active.Id) == null)
                continue;
            var left = GetTimeLeft(active.Id);
            if (left > 0)
                _refreshDisposable.Add(ServiceTimers.After(left, _timers).Take(1).Subscribe(_ => _user.BoosterActiveModel.ForceUpdate()));
        }
    }

    private BoosterContent Booster(string boosterId) =>
        _content.GetBoosterContentById(boosterId) ?? throw new InvalidOperationException($"The content has no booster {boosterId}.");

    private static UserBoosterActiveModel.BoosterModel? First(IEnumerable<UserBoosterActiveModel.BoosterModel> boosters, string boosterId) =>
        boosters.FirstOrDefault(b => string.Equals(b.Id, boosterId, StringComparison.Ordinal));

}
