using Battle;
using Battle.Recognition;
using UI.Windows;
using R3;

namespace Tutorial;

/// <summary>The tutorial's passed and perfect counters, written by the gesture controller.</summary>
public interface IGestureCountHandler
{
    int PassedMovesCountTutorial { get; set; }

    int PerfectMovesCountTutorial { get; set; }
}

/// <summary>The older tutorial battle's state: its gestures, the one being taught, the beat position, health, combo and counters.</summary>
public sealed class OldTutorialModel : IGestureHandler, ICurrentGestureHandler, IBattleModelHealth, IBattleModelCombo, IGestureCountHandler,
    ITrackTime, ICurrentGestureSource, IOldTutorialModel, IDisposable
{
    private readonly ReactiveCommand<LevelGestureModel> _gestureHandled = new();

    /// <param name="initialHealth">Kept as given: a model that starts at 0 reports its death to its first listener.</param>
    public OldTutorialModel(List<LevelGestureModel> levelGestures, int initialHealth)
    {
        LevelGestures = levelGestures;
        MaxHealth = initialHealth;
        PlayerHealth = new ReactiveProperty<int>(initialHealth);
    }

    public ReactiveProperty<float> TrackTimeBeats { get; } = new(0f);

    public ReactiveProperty<LevelGestureModel?> CurrentGesture { get; } = new(null);

    ReadOnlyReactiveProperty<LevelGestureModel?> ICurrentGestureSource.CurrentGesture => CurrentGesture;

    public List<LevelGestureModel> LevelGestures { get; }

    public int PassedMovesCountTutorial { get; set; }

    public int PerfectMovesCountTutorial { get; set; }

    public int MaxHealth { get; set; }

    public ReactiveProperty<int> PlayerHealth { get; }

    public ReactiveProperty<int> MissesCount { get; } = new(0);

    public Observable<bool> IsLowHealth => PlayerHealth.Select(h => h <= 1 && MaxHealth > 1).DistinctUntilChanged();

    public BattleScoreModel BattleScoreModel { get; set; } = new();

    public int PassedMovesCount => LevelGestures.Count(g => g.IsHandled.CurrentValue && g.IsGestureDetectionSuccessful);

    public int PerfectMovesCount => LevelGestures.Count(g => g.IsHandled.CurrentValue && g.State.CurrentValue == GestureState.InPerfectZone);

    /// <summary>Each health value of 0 or less; the current value counts on subscription.</summary>
    public Observable<Unit> ObserveDead() => PlayerHealth.Where(h => h <= 0).Select(_ => Unit.Default);

    public Observable<LevelGestureModel> ObserveGestureHandled() => _gestureHandled;

    public void PublishHandled(LevelGestureModel gesture) => _gestureHandled.Execute(gesture);

    public void Dispose()
    {
        _gestureHandled.Dispose();
        TrackTimeBeats.Dispose();
        CurrentGesture.Dispose();
        PlayerHealth.Dispose();
        MissesCount.Dispose();
        BattleScoreModel.Dispose();
        foreach (var gesture in LevelGestures)
            gesture.Dispose();
    }
}
