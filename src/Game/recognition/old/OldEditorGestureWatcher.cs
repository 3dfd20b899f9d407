using R3;

namespace Battle.Recognition.WatchersOld;

/// <summary>The earlier editor watcher: calls back in every rendered frame in which its test holds.</summary>
public sealed class OldEditorGestureWatcher(int runtimeId, Func<bool> predicate, Action<int> callback, FrameProvider frameProvider)
    : EditorGestureWatcher(runtimeId, predicate, callback, frameProvider);

/// <summary>The earlier timer watcher: calls back once, ten rendered frames after it starts.</summary>
public sealed class OldTimerGestureWatcher(LevelGestureModel model, Action<int> callback, FrameProvider frameProvider)
    : TimerGestureWatcher(model, callback, frameProvider);
