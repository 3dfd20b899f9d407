using R3;

namespace Battle.Recognition;

/// <summary>Whether the battle clock is paused; recognitions during a pause are dropped.</summary>
public interface IPauseState
{
    bool IsPaused { get; }
}

/// <summary>The track clock's pause flag as a pause state.</summary>
public sealed class ClockPauseState(BattleTimeController clock) : IPauseState
{
    public bool IsPaused => clock.IsPaused;
}

/// <summary>Progress of one level gesture, as the analytics events report it.</summary>
public enum GestureProgressStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The analytics events the recognisers send; the analytics wrapper implements it.</summary>
public interface IGestureAnalytics
{
    void SendBattleLevelGestureEvent(GestureProgressStatus status, string levelId, string gestureName);

    void SendTutorialLevelGestureEvent(GestureProgressStatus status, string levelId, int gestureIndex, string gestureName);
}

/// <summary>The stream of recognised gestures the zone judge, the avatar and the hints listen to.</summary>
public interface IGestureAnalyser
{
    /// <summary>One value per recognition; no replay.</summary>
    Observable<Presets.GestureType> ObserveGesture { get; }
}

/// <summary>The old tutorial's model: the one gesture being taught, or none.</summary>
public interface ICurrentGestureSource
{
    ReadOnlyReactiveProperty<LevelGestureModel?> CurrentGesture { get; }
}
