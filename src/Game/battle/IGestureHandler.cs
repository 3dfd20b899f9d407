using R3;

namespace Battle;

/// <summary>The level's gestures and the stream of judged gestures.</summary>
public interface IGestureHandler
{
    List<LevelGestureModel> LevelGestures { get; }

    int PassedMovesCount { get; }

    int PerfectMovesCount { get; }

    /// <summary>Judged gestures, delivered to subscribers in the order they subscribed.</summary>
    Observable<LevelGestureModel> ObserveGestureHandled();

    void PublishHandled(LevelGestureModel gesture);
}
