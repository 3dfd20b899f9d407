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

    public void AddAnimation(UITweenAnimation? animation)
    {
        if (animation == null)
            return;
        _targetAnimations.Add(animation);
        Disposables.Add(animation.Init(new Model(Timing.Duration, Timing.ReverseDuration, Timing.Delay)));
    }

    protected override void Capture()
    {
    }

    public override void SetToStartPosition()
    {
    }

    public override void RestoreValues()
    {
    }

    public override Observable<Unit> PlayObservable() => animationMethod switch
    {
        AnimationMethod.NextAfterDelay => AfterFirstDelay(Chain(a => Time.Delay(Timing.Delay).Do(_ => a.Play()))
            .SelectMany(_ => Time.Delay(Timing.Duration))),
        AnimationMethod.NextAfterPrevComplete => AfterFirstDelay(Chain(a => a.PlayObservable())),
        AnimationMethod.NextAfterPrevCompleteWithDelay => AfterFirstDelay(Chain(a => Time.Delay(Timing.Delay).SelectMany(_ => a.PlayObservable()))),
        _ => All(a => a.PlayObservable()),
    };

    public override Observable<Unit> PlayReversedObservable(bool force) => animationMethod switch
    {
        AnimationMethod.NextAfterDelay => AfterFirstDelay(Chain(a => Time.Delay(Timing.Delay).Do(_ => a.PlayReversed()))
            .SelectMany(_ => force ? Observable.Return(Unit.Default) : Time.Delay(Timing.ReverseDuration))),
        AnimationMethod.NextAfterPrevComplete => AfterFirstDelay(Chain(a => a.PlayReversedObservable(force))),
        AnimationMethod.NextAfterPrevCompleteWithDelay => AfterFirstDelay(Chain(a => Time.Delay(Timing.Delay).SelectMany(_ => a.PlayReversedObservable(force)))),
        _ => All(a => a.PlayReversedObservable(force)),
    };

    private Observable<Unit> AfterFirstDelay(Observable<Unit> then) => Time.Delay(beforeFirstDelay).SelectMany(_ => then);

    // Runs each child's step after the previous one has emitted, in list order; one value at the end.
    private Observable<Unit> Chain(Func<UITweenAnimation, Observable<Unit>> step) => Observable.Defer(() =>
    {
        var chain = Observable.Return(Unit.Default);
        foreach (var animation in _targetAnimations.ToList())
            chain = chain.SelectMany(_ => step(animation).Take(1));
        return chain;
    });

    private Observable<Unit> All(Func<UITweenAnimation, Observable<Unit>> step) => Observable.Defer(() =>
        _targetAnimations.Count == 0
            ? Observable.Return(Unit.Default)
            : _targetAnimations.Select(a => step(a).Take(1)).Merge().Skip(_targetAnimations.Count - 1).Take(1));
}
