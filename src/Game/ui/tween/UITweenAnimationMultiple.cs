/*
 * Runs a list of child tweens as one, owning no widget property itself. Initialising the group
 * binds each non-null child with the group's timing, and the children capture and restore their
 * own values. A play call then turns the current children into a simultaneous start or a sequence
 * of steps, as animationMethod chooses; the sequences open with the beforeFirstDelay wait. Playing
 * reads Timing, so the group must be initialised first.
 */
using Platform.UI;
using R3;

namespace UI;

/// <summary>Plays several tween components together or one after another, with this component's timing.</summary>
public sealed class UITweenAnimationMultiple(UiTime time, UITweenAnimationMultiple.AnimationMethod animationMethod, float beforeFirstDelay, IEnumerable<UITweenAnimation?> animations)
    : UITweenAnimation(time)
{
    public enum AnimationMethod
    {
        Simultaneously = 0,
        NextAfterDelay = 1,
        NextAfterPrevComplete = 2,
        NextAfterPrevCompleteWithDelay = 3,
    }

    private readonly List<UITweenAnimation?> _animations = animations.ToList();
    private List<UITweenAnimation> _targetAnimations = [];

    public IReadOnlyList<UITweenAnimation> TargetAnimations => _targetAnimations;

    protected override void OnInit()
    {
        base.OnInit();
        _targetAnimations = [];
        foreach (var animation in _animations)
            AddAnimation(animation);
    }

    /// <summary>Adds a child; an initialised group initialises it with its own timing, one not yet initialised only keeps it.</summary>
    public void AddAnimation(UITweenAnimation? animation)
    {
        if (animation == null)
            return;
        _targetAnimations.Add(animation);
        // The group holds the child's binding, so disposing the group also restores the child,
        // even one that RemoveAnimation has dropped meanwhile.
        if (ActiveModel != null)
            Disposables.Add(animation.Init(new Model(Timing.Duration, Timing.ReverseDuration, Timing.Delay)));
    }

    /// <summary>Drops a child from the group (a pooled view leaving its owner); its own binding is left as it is.</summary>
    public void RemoveAnimation(UITweenAnimation? animation)
    {
        if (animation != null)
            _targetAnimations.Remove(animation);
    }

    protected override void Capture()
    {
    }

    /// <summary>
    /// Moves no child: each goes to its start in its own Init, under its own SetToStartWhenInit.
    /// </summary>
    public override void SetToStartPosition()
    {
    }

    public override void RestoreValues()
    {
    }

    public override Observable<Unit> PlayObservable()
    {
        // A copy, so children added or removed during play don't change a sequence already built.
        var children = _targetAnimations.ToList();
        var delay = Timing.Delay;
        var steps = new List<Func<Observable<Unit>>> { () => Time.Delay(beforeFirstDelay) };
        switch (animationMethod)
        {
            case AnimationMethod.NextAfterDelay:
                foreach (var child in children)
                {
                    // Doesn't wait for the previous child to finish: with beforeFirstDelay 0.5 and
                    // delay 0.1, three children are started at about 0.6, 0.7 and 0.8 seconds.
                    steps.Add(() => Time.Delay(delay));
                    steps.Add(() => Started(child.Play));
                }
                // Started steps complete at once, so this wait is what holds back the group's own
                // completion after the last start; with Duration 0.3 the example above ends at
                // about 1.1 seconds.
                steps.Add(() => Time.Delay(Timing.Duration));
                return UiTime.Sequence(steps);
            case AnimationMethod.NextAfterPrevComplete:
                steps.AddRange(children.Select(child => (Func<Observable<Unit>>)child.PlayObservable));
                return UiTime.Sequence(steps);
            case AnimationMethod.NextAfterPrevCompleteWithDelay:
                foreach (var child in children)
                {
                    steps.Add(() => Time.Delay(delay));
                    steps.Add(child.PlayObservable);
                }
                return UiTime.Sequence(steps);
            default:
                return UiTime.WhenAll(children.Select(child => (Func<Observable<Unit>>)child.PlayObservable).ToList());
        }
    }

    public override Observable<Unit> PlayReversedObservable(bool force)
    {
        // Same order as forward play: the first child is also reversed first.
        var children = _targetAnimations.ToList();
        var delay = Timing.Delay;
        var steps = new List<Func<Observable<Unit>>> { () => Time.Delay(beforeFirstDelay) };
        switch (animationMethod)
        {
            case AnimationMethod.NextAfterDelay:
                foreach (var child in children)
                {
                    steps.Add(() => Time.Delay(delay));
                    steps.Add(() => Started(child.PlayReversed));
                }
                // A forced reverse completes right after the last child's start.
                if (!force)
                    steps.Add(() => Time.Delay(Timing.ReverseDuration));
                return UiTime.Sequence(steps);
            case AnimationMethod.NextAfterPrevComplete:
                steps.AddRange(children.Select(child => (Func<Observable<Unit>>)(() => child.PlayReversedObservable(force))));
                return UiTime.Sequence(steps);
            case AnimationMethod.NextAfterPrevCompleteWithDelay:
                foreach (var child in children)
                {
                    steps.Add(() => Time.Delay(delay));
                    steps.Add(() => child.PlayReversedObservable(force));
                }
                return UiTime.Sequence(steps);
            default:
                return UiTime.WhenAll(children.Select(child => (Func<Observable<Unit>>)(() => child.PlayReversedObservable(force))).ToList());
        }
    }

    // A fire-and-forget start as a step that is done at once.
    private static Observable<Unit> Started(Action start)
    {
        // The child keeps the subscription in its own Disposables, so dropping the group's
        // sequence doesn't stop a child already started, and a failure in its tween doesn't reach
        // the group.
        start();
        return Observable.Return(Unit.Default);
    }
}
