namespace Battle.Recognition;

/// <summary>A gesture factory that keeps its watchers and can make them before a battle needs them.</summary>
/// <remarks>Made at the battle's start, the watchers a level arms at once cost nothing on its frames.</remarks>
public interface IGestureWatcherPool
{
    /// <summary>Have <paramref name="count"/> watchers ready for gestures of <paramref name="sample"/>'s type.</summary>
    void Prepare(LevelGestureModel sample, int count);

    /// <summary>Have watchers ready for the level's gestures, as many of a type as may be armed at once.</summary>
    void Prepare(IReadOnlyList<LevelGestureModel> gestures);
}
