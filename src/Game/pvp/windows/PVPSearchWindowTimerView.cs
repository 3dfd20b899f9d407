using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>The time spent searching, as minutes and seconds, from the real clock.</summary>
public sealed class PVPSearchWindowTimerView(UiLabel text, UiTime time) : DisposableView<Unit>
{
    private long _initialTimestamp;

    public UiLabel Text => text;

    protected override void OnInit()
    {
        _initialTimestamp = time.Time.GetTimestamp();
        text.Text = TextExtensions.FormatMMSSNoLetters(0);
        Disposables.Add(time.EveryFrame.Subscribe(_ => text.Text = TextExtensions.FormatMMSSNoLetters(ElapsedMs)));
    }

    /// <summary>Milliseconds since the view was initialised.</summary>
    public long ElapsedMs => (long)time.Time.GetElapsedTime(_initialTimestamp).TotalMilliseconds;
}
