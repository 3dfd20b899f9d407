using Platform.Tween;
using Platform.UI;
using R3;
using UserServices;

namespace UI;

/// <summary>The event's warning mark: checked every second, it blinks while the event has less time left than the threshold.</summary>
public sealed class EventWarningView : DisposableView<EventWarningView.Model>
{
    public const double CheckPeriodSec = 1;
    public const float BlinkSeconds = 1;

    /// <param name="TimeLeftMs">The current event's server milliseconds left; null while there is no current event.</param>
    public sealed record Model(Func<long?> TimeLeftMs, long ThresholdMs)
    {
        public static Model From(EventService events, long thresholdMs) =>
            new(() => events.GetCurrentEventSettings() == null ? null : events.GetEventTimeLeft(), thresholdMs);
    }

    private readonly UiTime _time;
    private readonly SerialDisposable _animationDisposable = new();
    private ReactiveProperty<bool> _isWarningActive = new(false);

    public EventWarningView(Widget canvasGroup, UiTime time)
    {
        CanvasGroup = canvasGroup;
        _time = time;
    }

    /// <summary>The mark whose alpha blinks.</summary>
    public Widget CanvasGroup { get; }

    public bool IsWarningActive => _isWarningActive.Value;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        _isWarningActive = new ReactiveProperty<bool>(false);
        Disposables.Add(_isWarningActive);
        Disposables.Add(_isWarningActive.Subscribe(OnState));
        Disposables.Add(Observable.Interval(TimeSpan.FromSeconds(CheckPeriodSec), _time.Time).Subscribe(_ =>
            // No current event warns of nothing.
            _isWarningActive.Value = model.TimeLeftMs() is { } left && left < model.ThresholdMs));
        Disposables.Add(Disposable.Create(() => _animationDisposable.Disposable = null));
    }

    private void OnState(bool active)
    {
        _animationDisposable.Disposable = null;
        if (!active)
            return;
        var elapsed = 0f;
        var blink = _time.EveryFrameDelta.Subscribe(dt =>
        {
            elapsed += dt;
            // 1 to 0 and back, a second each way.
            var phase = elapsed / BlinkSeconds % 2;
            var p = phase < 1 ? phase : 2 - phase;
            CanvasGroup.Alpha = 1 - Easing.Evaluate(Ease.InOutSine, p);
        });
        _animationDisposable.Disposable = Disposable.Combine(blink, Disposable.Create(() => CanvasGroup.Alpha = 1));
    }
}
