using R3;

namespace Battle;

/// <summary>One match as the battle sees it: both players, the track position, the level's gestures and the maximum score.</summary>
public sealed class PvPBattleModel : ILevelGesturesModels, ITrackTime
{
    private readonly Subject<LevelGestureModel> _onGesture = new();
    private readonly FrameProvider _frames;

    public PvPBattleModel(PvPBattleSelfModel selfPlayer, PvPBattleEnemyModel enemyPlayer, int maxScore, FrameProvider frames)
    {
        SelfPlayer = selfPlayer;
        EnemyPlayer = enemyPlayer;
        MaxScore = maxScore;
        _frames = frames;
    }

    public enum BattleResult
    {
        Victory = 0,
        Defeat = 1,
        Draw = 2,
    }

    public PvPBattleSelfModel SelfPlayer { get; }

    public PvPBattleEnemyModel EnemyPlayer { get; }

    public ReactiveProperty<float> TrackTimeBeats { get; } = new(0f);

    public List<LevelGestureModel> LevelGestures { get; } = [];

    public int MaxScore { get; }

    /// <summary>True once the battle has ended (time up, both players dead or a broken match); the opponent may leave from then on.</summary>
    public bool IsFinished { get; private set; }

    public void MarkFinished() => IsFinished = true;

    /// <summary>The judged gesture models, for the gesture track and the previews.</summary>
    public Observable<LevelGestureModel> OnGesture => _onGesture;

    public void PublishHandled(LevelGestureModel gesture) => _onGesture.OnNext(gesture);

    public Observable<Unit> ObserveReady() => ObserveBothPlayersReady();

    /// <summary>One signal once both players are ready; one frame later when both already are, so a caller that
    /// subscribes after the call still gets it.</summary>
    public Observable<Unit> ObserveBothPlayersReady()
    {
        if (SelfPlayer.IsReady.CurrentValue && EnemyPlayer.IsReady.CurrentValue)
            return Observable.TimerFrame(1, _frames);
        return SelfPlayer.IsReady.Where(r => r).Take(1)
            .Zip(EnemyPlayer.IsReady.Where(r => r).Take(1), (_, _) => Unit.Default);
    }

    /// <summary>Scores only: health, deaths and passed gestures do not count.</summary>
    public BattleResult CalculateStatus()
    {
        var self = SelfPlayer.Score.CurrentValue;
        var enemy = EnemyPlayer.Score.CurrentValue;
        return self > enemy ? BattleResult.Victory : self < enemy ? BattleResult.Defeat : BattleResult.Draw;
    }
}
