using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>The time spent searching, as minutes and seconds, from the real clock.</summary>
public sealed class PVPSearchWindowTimerView(UiLabel text, UiTime time) : DisposableView<Unit>
{
    private long _initialTimestamp;
    private long _shownSeconds;

    public UiLabel Text => text;

    protected override void OnInit()
    {
        _initialTimestamp = time.Time.GetTimestamp();
        _shownSeconds = 0;
        text.Text = TextExtensions.FormatDuration(0);
        // Written again only when the shown second changes: no new text on the frames between.
        Disposables.Add(time.EveryFrame.Subscribe(_ =>
        {
            var elapsed = ElapsedMs;
            if (elapsed / 1000 == _shownSeconds)
                return;
            _shownSeconds = elapsed / 1000;
            text.Text = TextExtensions.FormatDuration(elapsed);
        }));
    }

    /// <summary>Milliseconds since the view was initialised.</summary>
    public long ElapsedMs => (long)time.Time.GetElapsedTime(_initialTimestamp).TotalMilliseconds;
}
