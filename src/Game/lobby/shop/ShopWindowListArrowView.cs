using Platform.UI;
using R3;

namespace UI;

/// <summary>The shop's own start and end watch over a scroll view, on the same terms as <see cref="ArrowWatcher"/>.</summary>
/// <remarks>No shop view initialises it; the board's lists use their arrow watchers.</remarks>
public sealed class ShopWindowListArrowView : DisposableView<Unit>
{
    private readonly UiTime _time;
    private readonly UiScrollView _scrollRect;
    private readonly ReactiveProperty<bool> _startArrowState = new(false);
    private readonly ReactiveProperty<bool> _endArrowState = new(false);

    public ShopWindowListArrowView(UiTime time, UiScrollView scrollRect)
    {
        _time = time;
        _scrollRect = scrollRect;
    }

    public ReadOnlyReactiveProperty<bool> StartArrowState => _startArrowState;

    public ReadOnlyReactiveProperty<bool> EndArrowState => _endArrowState;

    protected override void OnInit()
    {
        Disposables.Add(_scrollRect.OnValueChanged.Subscribe(this, static (_, view) => view.UpdateStates()));
        Disposables.Add(_time.NextFrame().Subscribe(this, static (_, view) => view.UpdateStates()));
    }

    private void UpdateStates()
    {
        var (start, end) = ArrowWatcher.Evaluate(_scrollRect);
        _startArrowState.Value = start;
        _endArrowState.Value = end;
    }
}
