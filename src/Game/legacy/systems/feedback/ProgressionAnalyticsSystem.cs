using Platform.Logging;
using Platform.Sdk;

/// <summary>Reports the level's progression by difficulty and the tutorial's start and end to the game analytics.</summary>
public sealed class ProgressionAnalyticsSystem : SystemBase
{
    public const string TutorStartEvent = "Tutor_Start";
    public const string TutorEndEvent = "Tutor_End";

    /// <summary>Set by the scene; without it nothing is reported.</summary>
    public GameAnalyticsSdk? analytics;

    protected override void Start()
    {
        if (analytics == null)
        {
            Log.Warning("[ProgressionAnalyticsSystem] No game analytics: progression goes unreported.");
            return;
        }
        analytics.Initialize();
    }

    public override void OnLevelStart() => analytics?.NewProgressionEvent(ProgressionStatus.Start, DifficultyName, "", "", 0);

    public override void OnLevelFinish() => SendComplete();

    // A failed level goes out as complete too, with the count of passed gestures.
    public override void OnLevelFailed() => SendComplete();

    public override void OnTutorStart() => analytics?.NewDesignEvent(TutorStartEvent);

    public override void OnTutorEnd() => analytics?.NewDesignEvent(TutorEndEvent);

    private void SendComplete() =>
        analytics?.NewProgressionEvent(ProgressionStatus.Complete, DifficultyName, "", "", gameContext?.successMoves ?? 0);

    private string DifficultyName => (gameContext?.levelComponent?.difficulty ?? DifficultyType.None).ToString();
}
