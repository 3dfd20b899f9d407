/*
 * Provides two gesture watchers that take no sensor source: one polls a supplied test, the other
 * waits out a fixed frame count. Constructing either starts nothing; OnInit makes the subscription
 * and adds it to Group, and from then on the frame provider drives the callback with a runtime id.
 */
using R3;
using Support;

namespace Battle.Recognition;

/// <summary>Calls back in every rendered frame in which its test holds; it never stops by itself.</summary>
public class EditorGestureWatcher : Core.DisposableClass
{
    private readonly int _runtimeId;
    private readonly Func<bool> _predicate;
    private readonly Action<int> _callback;
    private readonly FrameProvider _frameProvider;

    public EditorGestureWatcher(int runtimeId, Func<bool> predicate, Action<int> callback, FrameProvider frameProvider)
    {
        _runtimeId = runtimeId;
        _predicate = predicate;
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        _frameProvider = frameProvider;
    }

    protected override void OnInit() => Group.Add(Observable.EveryUpdate(_frameProvider).SafeSubscribe(_ => EditorUpdate()));

    private void EditorUpdate()
    {
        // The test is level-triggered, with no memory of the previous frame: holding for three
        // frames gives three callbacks.
        if (_predicate())
            _callback(_runtimeId);
    }
}

/// <summary>Calls back once, ten rendered frames after it starts, whatever the player does.</summary>
public class TimerGestureWatcher : Core.DisposableClass
{
    private const int Frames = 10;

    private readonly LevelGestureModel _model;
    private readonly Action<int> _callback;
    private readonly FrameProvider _frameProvider;

    public TimerGestureWatcher(LevelGestureModel model, Action<int> callback, FrameProvider frameProvider)
    {
        _model = model;
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        _frameProvider = frameProvider;
    }

    /// <summary>
    /// The id is read from the model when the timer fires, not when the watcher is built.
    /// </summary>
    protected override void OnInit() =>
        Group.Add(Observable.TimerFrame(Frames, _frameProvider).SafeSubscribe(_ => _callback(_model.RuntimeId)));
}
