/*
 * Drives child tweens and callbacks from one clock. Building calls such as Append and
 * InsertCallback record start times and stretch Duration to the latest end. The base class then
 * calls Apply with the time inside the current loop, which moves the started children to their own
 * local time and fires the callbacks just passed.
 */
namespace Platform.Tween;

/// <summary>Tweens and callbacks placed on one timeline and played as one tween.</summary>
/// <remarks>Tweens added to a sequence are driven by it, not by the manager. The eased progress of the
/// sequence itself is linear.</remarks>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _tweens = [];
    private readonly List<(float At, Action Callback)> _callbacks = [];
    private readonly TweenManager _manager;
    private float _end;
    private float _lastAppendStart;
    /// <summary>
    /// Loop time of the last Apply. Starting at -1 lets a callback placed at 0 pass the strict "at
    /// &gt; _shown" test on the first frame, and the same test stops it firing again on the next.
    /// </summary>
    private float _shown = -1;

    internal Sequence(TweenManager manager)
    {
        _manager = manager;
        SetEaseCore(Ease.Linear);
    }

    public float TotalDuration => _end;

    public Sequence Append(Tween tween)
    {
        // Remembered before Insert moves _end, so Join can reuse it: appending 2 s and 1 s, then
        // joining 3 s, gives starts 0, 2, 2 and an end of 5.
        _lastAppendStart = _end;
        return Insert(_end, tween);
    }

    /// <summary>Plays with the tween appended last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendStart, tween);

    public Sequence Insert(float at, Tween tween)
    {
        if (tween.InSequence)
            throw new InvalidOperationException("A tween can be in one sequence only.");
        // During a manager update Detach leaves the list alone; the InSequence flag set next makes
        // the manager skip the tween and drop it after the loop.
        _manager.Detach(tween);
        tween.InSequence = true;
        _tweens.Add((at, tween));
        // FullDuration is read once, here, so set the child's delay, loops and duration before
        // inserting it.
        _end = Math.Max(_end, at + tween.FullDuration);
        Duration = _end;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastAppendStart = _end;
        _end += Math.Max(0, seconds);
        Duration = _end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_end, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        _callbacks.Add((at, callback));
        _end = Math.Max(_end, at);
        Duration = _end;
        return this;
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float easedProgress, float loopTime)
    {
        var time = loopTime;
        if (time < _shown)
            _shown = -1;
        foreach (var (start, tween) in _tweens)
        {
            if (time >= start)
                tween.Goto((double)time - start);
        }
        foreach (var (at, callback) in _callbacks)
        {
            if (at > _shown && at <= time)
                callback();
        }
        _shown = time;
    }

}
