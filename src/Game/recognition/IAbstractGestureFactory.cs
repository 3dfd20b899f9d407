namespace Battle.Recognition;

/// <summary>Makes the watcher of one level gesture; other watcher families plug in here.</summary>
public interface IAbstractGestureFactory
{
    /// <summary>
    /// Start a watcher for <paramref name="gestureModel"/>. It calls <paramref name="callback"/> with the
    /// gesture's runtime id when it recognises the gesture; disposing the returned handle stops it for good.
    /// </summary>
    IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback);
}
