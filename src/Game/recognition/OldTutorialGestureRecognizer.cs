/*
 * Subscribes on init to the gesture being taught and, for each new value, drops the previous
 * gesture's zone subscriptions before making those of the next. A null value leaves none in place
 * until another gesture arrives.
 */
using R3;
using Support;

namespace Battle.Recognition;

/// <summary>The old tutorial's recogniser: follows only the gesture being taught and sends no analytics.</summary>
public sealed class OldTutorialGestureRecognizer : BattleGestureRecognizer
{
    private readonly ICurrentGestureSource _tutorialModel;
    /// <summary>
    /// Holds the zone subscriptions of the current gesture only, apart from Disposables, which
    /// lasts as long as the recogniser.
    /// </summary>
    private readonly CompositeDisposable _gestureDisposable = new();

    public OldTutorialGestureRecognizer(
        ICurrentGestureSource tutorialModel, IAbstractGestureFactory watcherFactory, IGestureHandler gestureHandler,
        IGestureAnalytics analyticsWrapper, string levelId, BattleTimeController battleTimeController)
        : this(tutorialModel, watcherFactory, gestureHandler, analyticsWrapper, levelId, new ClockPauseState(battleTimeController))
    {
    }

    /// <summary>
    /// The level's gestures are passed as a delegate, so they are read from the handler whenever it
    /// is called, not at construction.
    /// </summary>
    public OldTutorialGestureRecognizer(
        ICurrentGestureSource tutorialModel, IAbstractGestureFactory watcherFactory, IGestureHandler gestureHandler,
        IGestureAnalytics analyticsWrapper, string levelId, IPauseState pauseState)
        : base(watcherFactory, () => gestureHandler.LevelGestures, analyticsWrapper, levelId, pauseState)
    {
        _tutorialModel = tutorialModel;
    }

    protected override void OnInit()
    {
        // A reactive property emits its current value on subscribing, so a gesture already set is
        // followed at once.
        Disposables!.Add(_tutorialModel.CurrentGesture.SafeSubscribe(gesture =>
        {
            // The previous gesture's watcher, if any, stays until it calls back or the recogniser ends.
            _gestureDisposable.Clear();
            if (gesture != null)
                SubscribeZones(gesture, _gestureDisposable);
        }));
        Disposables.Add(Disposable.Create(OnDisposed));
    }

    protected override void SendGestureEvent(GestureProgressStatus status, LevelGestureModel gesture)
    {
    }

    protected override void OnDisposed()
    {
        base.OnDisposed();
        // Clear, unlike Dispose, leaves the group able to take new subscriptions.
        _gestureDisposable.Clear();
    }
}
