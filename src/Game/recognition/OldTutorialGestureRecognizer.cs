using R3;

namespace Battle.Recognition;

/// <summary>The old tutorial's recogniser: follows only the gesture being taught and sends no analytics.</summary>
public sealed class OldTutorialGestureRecognizer : BattleGestureRecognizer
{
    private readonly ICurrentGestureSource _tutorialModel;
    private readonly CompositeDisposable _gestureDisposable = new();

    public OldTutorialGestureRecognizer(
        ICurrentGestureSource tutorialModel, IAbstractGestureFactory watcherFactory, ILevelGestureList gestureHandler,
        IGestureAnalytics analyticsWrapper, string levelId, IPauseState battleTimeController)
        : base(watcherFactory, gestureHandler, analyticsWrapper, levelId, battleTimeController)
    {
        _tutorialModel = tutorialModel;
    }

    protected override void OnInit()
    {
        Disposables!.Add(_tutorialModel.CurrentGesture.Subscribe(gesture =>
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
        _gestureDisposable.Clear();
    }
}
