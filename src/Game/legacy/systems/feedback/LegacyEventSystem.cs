using Platform.Logging;

/// <summary>Forwards the prototype's results to the lines prototype's managers, the only link between the two.</summary>
/// <remarks>An absent manager is skipped with one warning, so the other handlers of the same raise still run.</remarks>
public sealed class LegacyEventSystem : SystemBase
{
    private readonly HashSet<string> _warned = [];

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        var events = Find(EventManager.Instance, nameof(EventManager));
        var score = Find(ScoreTracker.Instance, nameof(ScoreTracker));
        if (result && perfect)
        {
            events?.PerfectHit();
            Find(SoundManager.Instance, nameof(SoundManager))?.PlayPerfectSound(false);
            score?.Earn();
        }
        else if (result)
        {
            events?.Hit();
            score?.ResetComboMultiplier();
            score?.Earn();
        }
        else
        {
            events?.Miss();
            score?.ResetComboMultiplier();
        }
    }

    public override void OnLevelFinish() => Find(EventManager.Instance, nameof(EventManager))?.LevelCompleted();

    private T? Find<T>(T? manager, string name) where T : class
    {
        if (manager == null && _warned.Add(name))
            Log.Warning($"[LegacyEventSystem] No {name} in the scene: its part of the results is skipped.");
        return manager;
    }
}
