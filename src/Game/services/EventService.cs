using System.Globalization;
using Core;
using Platform.Logging;
using R3;
using UserContent;
using UserModels;
using UserServices.Network;

namespace UserServices;

/// <summary>The current event: its time left, its end-of-event reward, its instant goal rewards and the server board.</summary>
/// <remarks>Main thread only. At most one end timer is armed. With no current event it waits for the next change of the
/// profile's events and sends nothing.</remarks>
public sealed class EventService : DisposableClass, ILeaderboardSource
{
    private const string Tag = "[EventService] ";

    private readonly ReactiveProperty<EventResultData?> _eventResult = new(null);
    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly IEventRequests _networkService;
    private readonly TimeService _timeService;
    private readonly TimeProvider _timers;
    private SerialDisposable _refreshDisposable = new();
    private readonly HashSet<long> _rewardAsked = [];

    public EventService(UserModel user, ContentStorage content, IEventRequests networkService, TimeService timeService, TimeProvider timers)
    {
        _user = user;
        _content = content;
        _networkService = networkService;
        _timeService = timeService;
        _timers = timers;
    }

    /// <summary>The reward of the last event that ended during this boot, until dropped.</summary>
    public ReadOnlyReactiveProperty<EventResultData?> EventResult => _eventResult;

    /// <summary>Arms the end timer and re-checks the current event on every change of the profile's events.</summary>
    protected override void OnInit()
    {
        _refreshDisposable = new SerialDisposable();
        Group.Add(_refreshDisposable);
        Group.Add(_user.EventModel.ObserveChange().Subscribe(_ => Refresh()));
        Refresh();
    }

    public void DropEventResult() => _eventResult.Value = null;

    /// <summary>The first participation in profile order not yet rewarded; null when there is none.</summary>
    public UserEventPatch.EventItem? GetEventRawData() =>
        _user.EventModel.Events.Select(e => e.RawData).FirstOrDefault(d => d is { rewarded: false });

    /// <summary>The content event holding the earliest unrewarded participation; null when none holds it.</summary>
    public EventSettingsContent? GetCurrentEventSettings()
    {
        var current = _user.EventModel.Events.Select(e => e.RawData)
            .Where(d => d is { rewarded: false })
            .OrderBy(d => d!.time)
            .FirstOrDefault();
        return current == null ? null : _content.GetEventByTime(current.time);
    }

    /// <summary>Server milliseconds until the current event ends; 0 without a current event.</summary>
    public long GetEventTimeLeft()
    {
        var settings = GetCurrentEventSettings();
        return settings == null ? 0 : ContentStorageExtensions.ToUnixMs(settings.finishTime) - _timeService.GetTimeMs();
    }

    /// <summary>The event's analytics name; empty without a current event.</summary>
    public string GetEventId()
    {
        var settings = GetCurrentEventSettings();
        if (settings == null)
            return "";
        return "event_" + settings.startTime.ToString("dd-MM-yyyy", CultureInfo.InvariantCulture)
            + "_" + settings.finishTime.ToString("dd-MM-yyyy", CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the next goal of that kind is reached; the reward is the next goal in threshold order.</summary>
    /// <remarks>Both the reached check and the reward read the goals sorted by threshold, so they always name the same goal.</remarks>
    public bool CheckEventInstantReward(EventInstantRewardType rewardType, out EventSettingsContent.RewardData? reward)
    {
        reward = null;
        var data = GetEventRawData();
        var settings = GetCurrentEventSettings();
        if (data == null || settings == null)
            return false;
        var (next, value, goals) = rewardType switch
        {
            EventInstantRewardType.Score => (data.scoreNextRewardIndex, data.score, settings.scoreRewards),
            EventInstantRewardType.Perfect => (data.perfectNextRewardIndex, data.perfects, settings.perfectRewards),
            EventInstantRewardType.Track => (data.trackNextRewardIndex, data.tracks?.Count ?? 0, settings.trackRewards),
            _ => (0, 0, null),
        };
        var sorted = (goals ?? []).Where(g => g != null).OrderBy(g => g.threshold).ToList();
        if (sorted.Count == 0)
            return false;
        var reached = sorted.FindLastIndex(g => g.threshold <= value);
        reward = sorted[Math.Clamp(next, 0, sorted.Count - 1)];
        return reached >= next;
    }

    /// <summary>Claims the next goal of that kind; the caller checks it first.</summary>
    public Observable<Unit> GetInstantReward(EventInstantRewardType rewardType) => _networkService.GetEventInstantReward(rewardType);

    public Observable<IReadOnlyList<NetworkProtocol.EventUser>> GetBoard() =>
        _networkService.GetEventBoard().Select(board => (IReadOnlyList<NetworkProtocol.EventUser>)(board?.users ?? []));

    public Observable<Unit> UpdateBoard(string levelId, int score, int perfects) => _networkService.SetEventResult(score, perfects, levelId);

    private void Refresh()
    {
        _refreshDisposable.Disposable = null;
        var settings = GetCurrentEventSettings();
        var data = GetEventRawData();
        if (settings == null || data == null)
        {
            Log.Info($"{Tag}No current event in the profile.");
            return;
        }

        var left = GetEventTimeLeft();
        if (left > 0)
        {
            _refreshDisposable.Disposable = ServiceTimers.After(left, _timers).Take(1).Subscribe(_ => _user.EventModel.ForceUpdate());
            return;
        }

        // Asked once per event and boot: a reply that leaves the event unrewarded must not start a request loop.
        var eventTime = _user.EventModel.Events.Select(e => e.RawData!).Where(d => !d.rewarded).Min(d => d.time);
        if (!_rewardAsked.Add(eventTime))
            return;
        // Not in the refresh slot: the reply's diff runs Refresh again before the reward is delivered.
        Group.Add(_networkService.GetEventReward().Subscribe(
            reward => _eventResult.Value = new EventResultData(reward, settings),
            completion =>
            {
                if (completion.IsFailure)
                    Log.Error($"{Tag}Unable to get event reward. Reason: {completion.Exception.Message}");
            }));
    }
}
