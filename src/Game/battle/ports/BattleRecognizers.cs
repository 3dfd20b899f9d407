using Battle.Recognition;

namespace Battle;

/// <summary>Recognisers a battle can be built with.</summary>
public static class BattleRecognizers
{
    /// <summary>The live recogniser: a watcher from the factory for each gesture while it is in its zones.</summary>
    public static CreateBattleRecognizer Live(IAbstractGestureFactory watcherFactory, IGestureAnalytics analytics, string levelId) =>
        (gestures, clock) =>
        {
            var recognizer = new BattleGestureRecognizer(watcherFactory, gestures, analytics, levelId, clock);
            return new BattleRecognition(recognizer.Init(), recognizer.ObserveGesture);
        };

    /// <summary>Analytics that go nowhere, for headless runs.</summary>
    public static IGestureAnalytics NoAnalytics { get; } = new SilentAnalytics();

    private sealed class SilentAnalytics : IGestureAnalytics
    {
        public void SendBattleLevelGestureEvent(GestureProgressStatus status, string levelId, string gestureName)
        {
        }

        public void SendTutorialLevelGestureEvent(GestureProgressStatus status, string levelId, int gestureIndex, string gestureName)
        {
        }
    }
}
