using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI;

/// <summary>
/// A row of shop cells in a sideways scroll view, with start and end arrows. With an arrow watcher the arrows show
/// only while there is more to scroll that way; without one they stay as placed.
/// </summary>
public sealed class ShopWindowBoardItemListView : DisposableWidget<ShopWindowBoardItemListView.Model>
{
    public const float CellSpacing = 16;

    public sealed record Model(IReadOnlyList<ShopWindowItemView.Model> Items);

    private readonly IGamePool _pool;
    private readonly Func<ShopWindowItemView> _prefab;
    private readonly UiScrollView _scroll;
    private readonly Widget _anchor;
    private readonly Widget _startArrow;
    private readonly Widget _endArrow;
    private readonly ArrowWatcher? _arrowWatcher;
    private readonly ReactiveCommand<string> _onClickAsObservable = new();
    private readonly List<ShopWindowItemView> _views = [];

    /// <param name="prefab">Makes a cell; keep one delegate per kind of cell so the pool can reuse them.</param>
    /// <param name="withArrowWatcher">Whether the arrows follow the scroll position.</param>
    public ShopWindowBoardItemListView(string name, UiTime time, IGamePool pool, Func<ShopWindowItemView> prefab, bool withArrowWatcher)
        : base(name)
    {
        _pool = pool;
        _prefab = prefab;
        _scroll = Add(new UiScrollView("Scroll", vertical: false));
        _scroll.Fill(50, 0, 50, 0);
        _anchor = _scroll.Content;
        // Each arrow shows while the row rests at its end, so it sits at the other edge and points the way left to go.
        _startArrow = Arrow("StartArrow", ">", UiAnchor.Right);
        _endArrow = Arrow("EndArrow", "<", UiAnchor.Left);
        _arrowWatcher = withArrowWatcher ? new ArrowWatcher(time, _scroll) : null;

        Widget Arrow(string arrowName, string text, Vector2 side)
        {
            var arrow = Add(new UiPanel(arrowName, new Rgba(1, 1, 1, 0.16f)) { CornerRadius = 20 });
            arrow.Place(side, Vector2.Zero, new Vector2(40, 90));
            arrow.Add(UiStyle.MarkLabel("Text", text, 40, UiStyle.Accent)).Fill();
            return arrow;
        }
    }

    public UiScrollView ScrollRect => _scroll;

    public Widget StartArrow => _startArrow;

    public Widget EndArrow => _endArrow;

    public ArrowWatcher? ArrowWatcher => _arrowWatcher;

    public IReadOnlyList<ShopWindowItemView> Views => _views;

    public Observable<string> OnClicked() => _onClickAsObservable;

    protected override void OnInit()
    {
        _views.Clear();
        foreach (var item in ActiveModel.Items)
        {
            var view = _pool.SpawnWidget(_prefab, _anchor);
            Disposables.Add(view.OnClicked().Subscribe(_onClickAsObservable, static (id, command) => command.Execute(id)));
            Disposables.Add(view.Init(item));
            Disposables.Add(Disposable.Create((Pool: _pool, View: view), static s => s.Pool.DespawnWidget(s.View)));
            _views.Add(view);
        }
        UiStack.Arrange(_anchor, vertical: false, CellSpacing);
        _scroll.ScrollTo(0);
        if (_arrowWatcher == null)
            return;
        Disposables.Add(_arrowWatcher.StartArrowState.Subscribe(_startArrow, static (state, arrow) => arrow.Active = state));
        Disposables.Add(_arrowWatcher.EndArrowState.Subscribe(_endArrow, static (state, arrow) => arrow.Active = state));
        Disposables.Add(_arrowWatcher.Init());
    }
}
