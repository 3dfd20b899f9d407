using Platform.Tween;
using Platform.UI;
using R3;

namespace UI;

/// <summary>
/// A show/hide tween of one property of a widget: initialising it captures the property (and, by default, puts it
/// at its start state); disposing the returned group puts the property back as it was found, even mid-tween.
/// </summary>
public abstract class UITweenAnimation(UiTime time) : DisposableView<UITweenAnimation.Model>
{
    /// <summary>Show and hide timing, in seconds.</summary>
    public sealed record Model(float Duration, float ReverseDuration, float Delay);

    protected UiTime Time { get; } = time;

    public bool SetToStartWhenInit { get; set; } = true;

    public Ease Ease { get; set; } = Ease.Linear;

    protected Model Timing => ActiveModel ?? throw new InvalidOperationException($"{GetType().Name} is played before Init.");

    protected override void OnInit()
    {
        Capture();
        if (SetToStartWhenInit)
            SetToStartPosition();
        Disposables.Add(Disposable.Create(RestoreValues));
    }

    /// <summary>Forward play: one value when it has finished.</summary>
    public abstract Observable<Unit> PlayObservable();

    /// <summary>Reverse play; with <paramref name="force"/> it skips the delay and, in most kinds, takes no time.</summary>
    public abstract Observable<Unit> PlayReversedObservable(bool force);

    public void Play() => Disposables.Add(PlayObservable().Subscribe(_ => { }, _ => { }));

    public void PlayReversed() => Disposables.Add(PlayReversedObservable(false).Subscribe(_ => { }, _ => { }));

    public abstract void SetToStartPosition();

    public abstract void RestoreValues();

    protected abstract void Capture();

    /// <summary>A tween of a value: applies <paramref name="from"/> at once, then moves to <paramref name="to"/>.</summary>
    protected Observable<Unit> TweenValue<T>(T from, T to, double duration, double delay, Func<T, T, float, T> lerp, Action<T> apply) =>
        Time.Tween(duration, delay, Ease, t => apply(lerp(from, to, t)));

    protected (double Duration, double Delay) Reverse(bool force) => force ? (0, 0) : (Timing.ReverseDuration, Timing.Delay);
}
