using Platform.UI;
using R3;
using UI.Rewards;

namespace UI.Windows;

/// <summary>The stamina shop's row of cells, alternating the right and left looks from the right one; reports clicked models.</summary>
public sealed class StaminaShopCollectionView : DisposableWidget<StaminaShopCollectionView.Model>
{
    public sealed record Model(IReadOnlyList<StaminaShopItemView.Model> Models);

    private readonly IRewardViewDependencies _dependencies;
    private readonly Widget _viewAnchor;
    private readonly Widget _spacerAnchor;
    private readonly List<StaminaShopItemView> _views = [];
    private readonly Subject<StaminaShopItemView.Model> _observeClick = new();

    public StaminaShopCollectionView(IRewardViewDependencies dependencies)
        : base(nameof(StaminaShopCollectionView))
    {
        _dependencies = dependencies;
        _viewAnchor = Add(new Widget("ViewAnchor"));
        // A row centred in the view, as wide as its cells.
        _viewAnchor.Place(UiAnchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0, StaminaShopItemView.CellSize.Y));
        _spacerAnchor = _viewAnchor.Add(new Widget("SpacerAnchor") { Size = new System.Numerics.Vector2(10, 10) });
    }

    public Widget ViewAnchor => _viewAnchor;

    public Widget SpacerAnchor => _spacerAnchor;

    /// <summary>The cells of the current list, in content order.</summary>
    public IReadOnlyList<StaminaShopItemView> Views => _views;

    public Observable<StaminaShopItemView.Model> ObserveClick() => _observeClick;

    protected override void OnInit()
    {
        _views.Clear();
        var models = ActiveModel.Models;
        for (var i = 0; i < models.Count; i++)
        {
            Disposables.Add(CreateInstance(models[i], i, out var view));
            _views.Add(view);
        }
        Disposables.Add(Disposable.Create(_views.Clear));
        // The spacer closes the row after the last cell.
        _viewAnchor.Add(_spacerAnchor);
        UiStack.Arrange(_viewAnchor, vertical: false, 30);
    }

    public IDisposable CreateInstance(StaminaShopItemView.Model model, int index, out StaminaShopItemView view)
    {
        var cell = _viewAnchor.Add(new StaminaShopItemView(_dependencies, variant: index % 2 == 0));
        var group = cell.Init(model);
        var clicks = cell.ObserveClick().Subscribe(_observeClick.AsObserver());
        view = cell;
        return Disposable.Create(() =>
        {
            clicks.Dispose();
            group.Dispose();
            cell.Destroy();
        });
    }
}
