using Platform.UI;
using R3;

namespace UI;

/// <summary>A countdown text rewritten at most once a second; at zero it stops and calls its completion once.</summary>
public sealed class GenericTimer(UiTime time, UiLabel timerText) : DisposableView<GenericTimer.Model>
{
    public sealed record Model(Func<long> TimeLeftResolver, Func<long, string> FormatResolver, Action CompleteCallback);

    private readonly SerialDisposable _completeDisposable = new();
    private int _lastTimeLeftSec;

    public UiLabel TimerText => timerText;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        // The first frame of every initialisation writes the text, even when its whole seconds match the last ones.
        var written = false;
        _completeDisposable.Disposable = time.EveryFrame.Subscribe(_ =>
        {
            var left = model.TimeLeftResolver();
            if (left > 0)
            {
                var seconds = (int)(left / 1000);
                if (written && seconds == _lastTimeLeftSec)
                    return;
                written = true;
                _lastTimeLeftSec = seconds;
                timerText.Text = model.FormatResolver(left);
                return;
            }
            _completeDisposable.Disposable = null;
            model.CompleteCallback();
        });
        Disposables.Add(Disposable.Create(() => _completeDisposable.Disposable = null));
    }
}
