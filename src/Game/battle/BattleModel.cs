using R3;

namespace Battle;

/// <summary>The shared state of one solo battle, seen by each controller through one of its interfaces.</summary>
public sealed class BattleModel : IGestureHandler, IBattleModelHealth, IBattleModelCombo, ITrackTime, ILevelGesturesModels, IDisposable
{
    private readonly Subject<LevelGestureModel> _gestureHandled = new();

    /// <param name="initialHealth">Values below 1 are raised to 1: a model born dead would report its death before anyone listens.</param>
    public BattleModel(int initialHealth)
    {
        var health = Math.Max(1, initialHealth);
        MaxHealth = health;
        PlayerHealth = new ReactiveProperty<int>(health);
    }

    public List<LevelGestureModel> LevelGestures { get; } = new();

    public int MaxHealth { get; set; }

    public ReactiveProperty<int> PlayerHealth { get; }

    public ReactiveProperty<int> MissesCount { get; } = new(0);

    public ReactiveProperty<float> TrackTimeBeats { get; } = new(0f);

    /// <summary>Nothing in a battle raises it; results carry it as 0.</summary>
    public ReactiveProperty<int> Style { get; } = new(0);

    public BattleScoreModel BattleScoreModel { get; set; } = new();

    public int PassedMovesCount
    {
        get
        {
            var count = 0;
            foreach (var gesture in LevelGestures)
            {
                if (gesture.IsHandled.CurrentValue && gesture.IsGestureDetectionSuccessful)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public int PerfectMovesCount
    {
        get
        {
            var count = 0;
            foreach (var gesture in LevelGestures)
            {
                if (gesture.IsHandled.CurrentValue && gesture.State.CurrentValue == GestureState.InPerfectZone)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public Observable<bool> IsLowHealth => PlayerHealth.Select(h => h <= 1 && MaxHealth > 1).DistinctUntilChanged();

    public Observable<LevelGestureModel> ObserveGestureHandled() => _gestureHandled;

    public void PublishHandled(LevelGestureModel gesture) => _gestureHandled.OnNext(gesture);

    /// <summary>Fires each time health takes a value of 0 or less.</summary>
    public Observable<Unit> ObserveDead() => PlayerHealth.Where(h => h <= 0).Select(_ => Unit.Default);

    public void Dispose()
    {
        _gestureHandled.Dispose();
        PlayerHealth.Dispose();
        MissesCount.Dispose();
        TrackTimeBeats.Dispose();
        Style.Dispose();
        BattleScoreModel.Dispose();
        foreach (var gesture in LevelGestures)
        {
            gesture.Dispose();
        }
    }
}
