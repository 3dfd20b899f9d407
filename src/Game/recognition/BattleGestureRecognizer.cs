/*
 * Arms a watcher while a level gesture is in its scoring zones and turns each ending into an
 * analytics event. Initialisation subscribes to every gesture's state: entering the common or
 * perfect zone creates a watcher, and reaching the post zone ends it as a failure. A recognition
 * comes back from the watcher by runtime id, ends it as complete and publishes the gesture's type
 * to observers. The dictionary of running watchers links these paths, because whichever removes
 * the entry first disposes the handle. The tutorial variant keeps this flow and changes only the
 * event sent.
 */
using Presets;
using R3;
using Support;

namespace Battle.Recognition;

/// <summary>Arms a watcher for each level gesture while it is in its zones and publishes what the watchers recognise.</summary>
public class BattleGestureRecognizer : Core.DisposableClass, IGestureAnalyser
{
    private readonly Subject<GestureType> _observeGesture = new();
    private readonly IAbstractGestureFactory _watcherFactory;
    /// <summary>
    /// Called anew on each read of LevelGestures, so lookups see the list as it is then, while zone
    /// subscriptions cover only the gestures present at initialisation.
    /// </summary>
    private readonly Func<IReadOnlyList<LevelGestureModel>> _gestureHandler;
    private readonly string _levelId;
    private readonly IPauseState _battleTimeController;
    /// <summary>
    /// Running handles by gesture runtime id, owned here. The zone and recognition paths take an
    /// entry out before disposing it, so neither can dispose a handle the other has already ended;
    /// a pooled handle may by then serve another gesture.
    /// </summary>
    private readonly Dictionary<int, IDisposable> _watchers = [];
    /// <summary>
    /// One delegate shared by all watchers, which avoids an allocation per arming; the id passed to
    /// it tells the gestures apart.
    /// </summary>
    private readonly Action<int> _onRecognized;

    public BattleGestureRecognizer(
        IAbstractGestureFactory watcherFactory, ILevelGesturesModels gestureHandler, IGestureAnalytics analyticsWrapper,
        string levelId, BattleTimeController battleTimeController)
        : this(watcherFactory, () => gestureHandler.LevelGestures, analyticsWrapper, levelId, new ClockPauseState(battleTimeController))
    {
    }

    public BattleGestureRecognizer(
        IAbstractGestureFactory watcherFactory, ILevelGesturesModels gestureHandler, IGestureAnalytics analyticsWrapper,
        string levelId, IPauseState pauseState)
        : this(watcherFactory, () => gestureHandler.LevelGestures, analyticsWrapper, levelId, pauseState)
    {
    }

    protected BattleGestureRecognizer(
        IAbstractGestureFactory watcherFactory, Func<IReadOnlyList<LevelGestureModel>> gestureHandler,
        IGestureAnalytics analyticsWrapper, string levelId, IPauseState battleTimeController)
    {
        _watcherFactory = watcherFactory;
        _gestureHandler = gestureHandler;
        AnalyticsWrapper = analyticsWrapper;
        _levelId = levelId;
        _battleTimeController = battleTimeController;
        _onRecognized = OnGestureRecognized;
    }

    public Observable<GestureType> ObserveGesture => _observeGesture;

    /// <summary>Runtime ids of the gestures whose watcher is running.</summary>
    public IReadOnlyCollection<int> WatchedGestures => _watchers.Keys;

    protected IGestureAnalytics AnalyticsWrapper { get; }

    protected IReadOnlyList<LevelGestureModel> LevelGestures => _gestureHandler();

    protected override void OnInit()
    {
        // Watchers made now cost the battle's frames nothing.
        if (_watcherFactory is IGestureWatcherPool pool)
            pool.Prepare(LevelGestures);
        // At most one entry per runtime id exists, so this capacity keeps the dictionary from
        // growing in mid-battle.
        _watchers.EnsureCapacity(LevelGestures.Count);
        foreach (var gesture in LevelGestures)
            SubscribeZones(gesture, Disposables!);
        // Ending the zone subscriptions does not release watchers still running, so their disposal
        // is registered as well.
        Disposables!.Add(Disposable.Create(OnDisposed));
    }

    /// <summary>Watch the gesture's zone changes, into <paramref name="group"/>.</summary>
    protected void SubscribeZones(LevelGestureModel gesture, CompositeDisposable group)
    {
        // A gesture whose common zone is empty (perfect window at least the success window) goes
        // straight to its perfect zone; it is armed there instead.
        group.Add(gesture.State
            .Where(s => s is GestureState.InCommonZone or GestureState.InPerfectZone)
            .SafeSubscribe(_ => OnGestureCommonZone(gesture)));
        group.Add(gesture.State
            .Where(s => s == GestureState.InPostZone)
            .SafeSubscribe(_ => OnGesturePostZone(gesture)));
    }

    protected virtual void SendGestureEvent(GestureProgressStatus status, LevelGestureModel gesture) =>
        AnalyticsWrapper.SendBattleLevelGestureEvent(status, _levelId, NameOf(gesture.GestureLink.type));

    protected static string NameOf(GestureType type) => GestureNames.Of(type);

    protected string LevelId => _levelId;

    protected virtual void OnGestureCommonZone(LevelGestureModel gesture)
    {
        // Going from the common to the perfect zone calls this twice; while the first watcher is
        // held, the second call neither arms another nor repeats the Start event.
        if (_watchers.ContainsKey(gesture.RuntimeId))
            return;
        SendGestureEvent(GestureProgressStatus.Start, gesture);
        var handle = _watcherFactory.CreateGestureWatcher(gesture, _onRecognized);
        _watchers[gesture.RuntimeId] = handle;
    }

    protected virtual void OnGesturePostZone(LevelGestureModel gesture)
    {
        // No entry means the watcher was already ended, for instance by a recognition, so no Fail
        // follows a Complete.
        if (!_watchers.Remove(gesture.RuntimeId, out var handle))
            return;
        SendGestureEvent(GestureProgressStatus.Fail, gesture);
        handle.Dispose();
    }

    /// <summary>
    /// A recognition dropped during a pause leaves the entry in place, so the gesture still ends as
    /// Fail at its post zone unless it is recognised again before that.
    /// </summary>
    protected virtual void OnGestureRecognized(int runtimeId)
    {
        // A recognition while paused is dropped; the watcher stays.
        if (_battleTimeController.IsPaused)
            return;
        // Released before anything is published, so observers no longer find this id in
        // WatchedGestures.
        if (_watchers.Remove(runtimeId, out var handle))
            handle.Dispose();
        var gesture = Find(LevelGestures, runtimeId);
        if (gesture == null)
            return;
        SendGestureEvent(GestureProgressStatus.Complete, gesture);
        _observeGesture.OnNext(gesture.GestureLink.type);
    }

    private static LevelGestureModel? Find(IReadOnlyList<LevelGestureModel> gestures, int runtimeId)
    {
        for (var i = 0; i < gestures.Count; i++)
        {
            if (gestures[i].RuntimeId == runtimeId)
                return gestures[i];
        }
        return null;
    }

    protected virtual void OnDisposed()
    {
        // Loops over a copy, so a change to the dictionary during a disposal cannot disturb it.
        // Gestures cut off here get no Fail event.
        foreach (var handle in _watchers.Values.ToList())
            handle.Dispose();
        _watchers.Clear();
    }
}

/// <summary>The tutorial battle's recogniser: the same rules, with the tutorial's analytics events.</summary>
public sealed class TutorialGestureRecognizer : BattleGestureRecognizer
{
    public TutorialGestureRecognizer(
        IAbstractGestureFactory watcherFactory, IGestureHandler gestureHandler, IGestureAnalytics analyticsWrapper,
        string levelId, BattleTimeController battleTimeController)
        : this(watcherFactory, gestureHandler, analyticsWrapper, levelId, new ClockPauseState(battleTimeController))
    {
    }

    public TutorialGestureRecognizer(
        IAbstractGestureFactory watcherFactory, IGestureHandler gestureHandler, IGestureAnalytics analyticsWrapper,
        string levelId, IPauseState pauseState)
        : base(watcherFactory, () => gestureHandler.LevelGestures, analyticsWrapper, levelId, pauseState)
    {
    }

    protected override void SendGestureEvent(GestureProgressStatus status, LevelGestureModel gesture)
    {
        // The event carries the gesture's zero-based place in the level list, so the third gesture
        // sends 2. Matching is by reference, and a gesture absent from the list sends -1.
        var index = -1;
        for (var i = 0; i < LevelGestures.Count; i++)
        {
            if (ReferenceEquals(LevelGestures[i], gesture))
            {
                index = i;
                break;
            }
        }
        AnalyticsWrapper.SendTutorialLevelGestureEvent(status, LevelId, index, NameOf(gesture.GestureLink.type));
    }
}
