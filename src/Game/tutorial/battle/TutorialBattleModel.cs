using Battle;
using R3;

namespace Tutorial;

/// <summary>The gesture that is current for the tutorial's helpers; the live tutorial battle never sets it.</summary>
public interface ICurrentGestureHandler
{
    ReactiveProperty<LevelGestureModel?> CurrentGesture { get; }
}

/// <summary>A tutorial battle's model: the gesture list, the track position and the counts its result is made from.</summary>
/// <remarks>Passed moves are counted by the flow (a set's successes are taken back when the set is missed), not read off the list.</remarks>
public class TutorialBattleModel : IGestureHandler, ITrackTime, ICurrentGestureHandler, ILevelGesturesModels, IBattleModelCombo, IDisposable
{
    private readonly Subject<LevelGestureModel> _observeGestureHandled = new();

    public ReactiveProperty<LevelGestureModel?> CurrentGesture { get; } = new(null);

    public ReactiveProperty<float> TrackTimeBeats { get; } = new(0f);

    public List<LevelGestureModel> LevelGestures { get; } = [];

    /// <summary>Not used by the tutorial battle; the gesture track's pulses read it.</summary>
    public BattleScoreModel BattleScoreModel { get; set; } = new();

    public ReactiveProperty<int> Style { get; } = new(0);

    public int PassedMovesCount { get; private set; }

    /// <summary>The handled gestures whose last judgement was perfect.</summary>
    public int PerfectMovesCount
    {
        get
        {
            var count = 0;
            foreach (var gesture in LevelGestures)
            {
                if (gesture.IsHandled.CurrentValue && gesture.State.CurrentValue == GestureState.InPerfectZone)
                    count++;
            }
            return count;
        }
    }

    public Observable<LevelGestureModel> ObserveGestureHandled() => _observeGestureHandled;

    public void PublishHandled(LevelGestureModel gesture) => _observeGestureHandled.OnNext(gesture);

    public void SetPassedMovesCount(int count) => PassedMovesCount = count;

    public void Dispose()
    {
        _observeGestureHandled.Dispose();
        CurrentGesture.Dispose();
        TrackTimeBeats.Dispose();
        Style.Dispose();
        BattleScoreModel.Dispose();
        foreach (var gesture in LevelGestures)
            gesture.Dispose();
    }
}
