using Platform.UI;
using R3;

namespace UI;

/// <summary>
/// Tells whether a scroll view has reached its start or its end, for the owner's arrows: first one frame after
/// initialisation (when the content has its size), then on every scroll.
/// </summary>
public sealed class ArrowWatcher : DisposableView<Unit>
{
    /// <summary>At or below this normalised position the view is at its start.</summary>
    public const float StartThreshold = 0.05f;

    /// <summary>At or above this normalised position the view is at its end.</summary>
    public const float EndThreshold = 0.95f;

    private readonly UiTime _time;
    private readonly UiScrollView _scrollRect;
    private readonly ReactiveProperty<bool> _startArrowState = new(false);
    private readonly ReactiveProperty<bool> _endArrowState = new(false);

    public ArrowWatcher(UiTime time, UiScrollView scrollRect)
    {
        _time = time;
        _scrollRect = scrollRect;
    }

    public UiScrollView ScrollRect => _scrollRect;

    public ReadOnlyReactiveProperty<bool> StartArrowState => _startArrowState;

    public ReadOnlyReactiveProperty<bool> EndArrowState => _endArrowState;

    public CompositeDisposable Init() => Init(Unit.Default);

    protected override void OnInit()
    {
        Disposables.Add(_scrollRect.OnValueChanged.Subscribe(this, static (_, watcher) => watcher.UpdateStates()));
        Disposables.Add(_time.NextFrame().Subscribe(this, static (_, watcher) => watcher.UpdateStates()));
    }

    /// <summary>
    /// The normalised position along the view's scroll direction (a vertical view reads 1 at its top, so its top is
    /// the end) against the two thresholds.
    /// </summary>
    public static (bool Start, bool End) Evaluate(UiScrollView scrollRect)
    {
        var position = scrollRect.NormalizedPosition;
        var p = scrollRect.Vertical ? position.Y : position.X;
        return (p <= StartThreshold, p >= EndThreshold);
    }

    private void UpdateStates()
    {
        var (start, end) = Evaluate(_scrollRect);
        _startArrowState.Value = start;
        _endArrowState.Value = end;
    }
}
