namespace Battle.Recognition;

/// <summary>Hands the battle controller its recogniser over the game's gesture factory.</summary>
public static class RecognitionWiring
{
    public static CreateBattleRecognizer BattleRecognizer(
        IAbstractGestureFactory watcherFactory, IGestureAnalytics analyticsWrapper, string levelId) =>
        (gestures, clock) =>
        {
            var recognizer = new BattleGestureRecognizer(watcherFactory, gestures, analyticsWrapper, levelId, clock);
            return new BattleRecognition(recognizer.Init(), recognizer.ObserveGesture);
        };
}
