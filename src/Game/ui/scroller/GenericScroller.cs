using Platform.UI;
using R3;

namespace UI;

/// <summary>
/// Binds a list of data models to a recycling list scroller: each cell in sight is a <typeparamref name="View"/>
/// initialised with its model, and cell clicks and snaps come out as streams.
/// </summary>
/// <remarks>Main thread only. Disposing the group unloads the list; every cell's binding ends before the cell is reused or unloaded.</remarks>
public class GenericScroller<DataModel, View, ClickModel> : DisposableView<List<DataModel>>, IUiListScrollerDelegate
    where View : GenericScrollerView<DataModel, ClickModel>
{
    private readonly UiListScroller _scroller;
    private readonly Func<View> _cellTemplate;
    private readonly Subject<ClickModel> _clicked = new();
    private readonly Subject<DataModel> _snapped = new();
    // A cell's clicks are watched once, for as long as the list is loaded; only a bound cell's clicks come out.
    private readonly Dictionary<UiListCell, IDisposable> _clicks = [];
    private readonly HashSet<UiListCell> _bound = [];
    private View? _sample;
    private bool _sampleUsed;

    /// <param name="scroller">The list the cells live in.</param>
    /// <param name="cellTemplate">Makes a new cell; every cell has the size of the first one made.</param>
    public GenericScroller(UiListScroller scroller, Func<View> cellTemplate)
    {
        _scroller = scroller;
        _cellTemplate = cellTemplate;
    }

    public UiListScroller Scroller => _scroller;

    public Observable<ClickModel> Clicked => _clicked;

    public Observable<DataModel> Snapped => _snapped;

    public List<DataModel> GetModels() => ActiveModel ?? [];

    /// <summary>The data index under the snap watch point; -1 for an empty list.</summary>
    public int TargetIndex
    {
        get
        {
            var count = _scroller.NumberOfCells;
            if (count == 0)
                return -1;
            var watch = Math.Clamp(_scroller.SnapSettings.WatchOffset, 0, 1);
            var index = _scroller.GetCellViewIndexAtPosition(_scroller.ScrollPosition + _scroller.ScrollRectSize * watch);
            return index % count;
        }
    }

    protected override void OnInit()
    {
        _scroller.Delegate = this;
        // Unloaded first on teardown, while the recycle handler still ends each cell's binding.
        Disposables.Add(Disposable.Create(_scroller.ClearAll));
        Disposables.Add(Disposable.Create(DisposeClicks));
        Disposables.Add(_scroller.ObserveCellViewWillRecycle.Subscribe(OnWillRecycle));
        Disposables.Add(_scroller.ObserveSnapped.Subscribe(OnSnapped));
        _scroller.ReloadData();
    }

    public void SnapToNearest() => _scroller.Snap();

    /// <summary>Jumps to the data index with the list's snap settings, then reports the model there as snapped.</summary>
    public void SnapToIndex(int index)
    {
        var models = GetModels();
        if (index < 0 || index >= models.Count)
            return;
        var settings = _scroller.SnapSettings;
        _scroller.JumpToDataIndex(index, settings.JumpToOffset, settings.CellCenterOffset, settings.UseCellSpacing, settings.TweenType, settings.TweenTime,
            () => _snapped.OnNext(models[index]));
    }

    /// <summary>The next (<paramref name="delta"/> true) or previous model, wrapping at the ends; nothing for an empty list.</summary>
    public void SnapToNext(bool delta)
    {
        var count = GetModels().Count;
        var target = TargetIndex;
        if (count == 0 || target < 0)
            return;
        SnapToIndex((target + (delta ? 1 : -1) + count) % count);
    }

    public void ResetPosition() => _scroller.ScrollPosition = 0;

    public void Refresh() => _scroller.RefreshActiveCellViews();

    /// <summary>The views of the data indices in sight, first to last.</summary>
    public IReadOnlyList<View> GetActiveItems()
    {
        var items = new List<View>();
        for (var i = _scroller.StartDataIndex; i <= _scroller.EndDataIndex; i++)
        {
            if (_scroller.GetCellViewAtDataIndex(i) is View view)
                items.Add(view);
        }
        return items;
    }

    public View? GetTargetItem() => TargetIndex < 0 ? null : _scroller.GetCellViewAtDataIndex(TargetIndex) as View;

    public int GetNumberOfCells(UiListScroller scroller) => GetModels().Count;

    public float GetCellViewSize(UiListScroller scroller, int dataIndex)
    {
        var sample = Sample();
        return scroller.Vertical ? sample.CellHeightSize : sample.CellWidthSize;
    }

    public UiListCell GetCellView(UiListScroller scroller, int dataIndex, int cellIndex)
    {
        var view = TakeCell(scroller);
        // Bound in place: a cell scrolled back into sight allocates nothing for its binding.
        view.Bind(GetModels()[dataIndex]);
        _bound.Add(view);
        if (!_clicks.ContainsKey(view))
            _clicks[view] = view.OnClicked().Subscribe((Owner: this, Cell: view), static (click, s) =>
            {
                if (s.Owner._bound.Contains(s.Cell))
                    s.Owner._clicked.OnNext(click);
            });
        return view;
    }

    private void DisposeClicks()
    {
        foreach (var click in _clicks.Values)
            click.Dispose();
        _clicks.Clear();
    }

    // The first cell made gives the size and identifier, then serves as a cell itself.
    private View TakeCell(UiListScroller scroller)
    {
        var sample = Sample();
        if (!_sampleUsed)
        {
            _sampleUsed = true;
            sample.CellIdentifier = CellIdentifier;
            return sample;
        }
        return scroller.GetCellView(CellIdentifier, _cellTemplate);
    }

    private static string CellIdentifier => typeof(View).FullName ?? typeof(View).Name;

    private View Sample() => _sample ??= _cellTemplate();

    private void OnWillRecycle(UiListCell cell)
    {
        if (_bound.Remove(cell))
            ((View)cell).Unbind();
    }

    private void OnSnapped(UiListSnap snap)
    {
        if (snap.View is View view)
            _snapped.OnNext(view.ActiveModel);
    }
}
