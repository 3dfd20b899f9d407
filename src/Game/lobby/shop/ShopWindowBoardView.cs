using System.Numerics;
using Platform.UI;
using R3;
using UI.Rewards;

namespace UI;

/// <summary>
/// The board of one shop category: a row of packs, a row of single items and the timed offers. It only shows them
/// and reports clicks: item and pack clicks as the shop item id, offer clicks with their offer, re-rolls as the offer id.
/// </summary>
public sealed class ShopWindowBoardView : DisposableWidget<ShopWindowBoardView.Model>
{
    public const float RowHeight = 300;

    public sealed record Model(IReadOnlyList<ShopWindowItemView.Model> Items, IReadOnlyList<ShopWindowItemView.Model> Packs, IReadOnlyList<ShopWindowOfferView.Model> Offers);

    private static readonly UITweenAnimation.Model AnimationTiming = new(0.5f, 0.5f, 0.1f);

    private readonly ShopWindowBoardItemListView _packView;
    private readonly ShopWindowBoardItemListView _itemView;
    private readonly ShopWindowBoardOfferListView _offerView;
    private readonly UITweenAnimation _animation;
    private readonly ReactiveCommand<string> _onItemClicked = new();
    private readonly ReactiveCommand<(string OfferId, string ShopItemId)> _onOfferClicked = new();

    public ShopWindowBoardView(IRewardViewDependencies dependencies, IGamePool pool)
        : base(nameof(ShopWindowBoardView))
    {
        // One template per kind of cell: the pool hands each kind back only to its own lists.
        Func<ShopWindowItemView> packCell = () => new ShopWindowItemView(dependencies, ShopWindowItemView.Parts.All);
        Func<ShopWindowItemView> itemCell = () => new ShopWindowItemView(dependencies, ShopWindowItemView.Parts.Sale | ShopWindowItemView.Parts.Best);
        Func<ShopWindowItemView> offerCell = () => new ShopWindowItemView(dependencies, ShopWindowItemView.Parts.None);
        Func<ShopWindowOfferView> offerBlock = () => new ShopWindowOfferView(dependencies, pool, offerCell);
        var body = Add(new Widget("Body"));
        body.Fill();
        _packView = body.Add(new ShopWindowBoardItemListView("PackList", dependencies.Time, pool, packCell, withArrowWatcher: true));
        _packView.AnchorMin = Vector2.Zero;
        _packView.AnchorMax = new Vector2(1, 0);
        _packView.Pivot = new Vector2(0.5f, 0);
        _packView.Size = new Vector2(0, RowHeight);
        _itemView = body.Add(new ShopWindowBoardItemListView("ItemList", dependencies.Time, pool, itemCell, withArrowWatcher: true));
        _itemView.AnchorMin = Vector2.Zero;
        _itemView.AnchorMax = new Vector2(1, 0);
        _itemView.Pivot = new Vector2(0.5f, 0);
        _itemView.Position = new Vector2(0, RowHeight + 10);
        _itemView.Size = new Vector2(0, RowHeight);
        _offerView = body.Add(new ShopWindowBoardOfferListView(pool, offerBlock));
        _offerView.Fill(0, 2 * (RowHeight + 10), 0, 0);
        _animation = new UITweenAnimCanvasGroup(dependencies.Time, body);
    }

    public ShopWindowBoardItemListView PackView => _packView;

    public ShopWindowBoardItemListView ItemView => _itemView;

    public ShopWindowBoardOfferListView OfferView => _offerView;

    public UITweenAnimation Animation => _animation;

    /// <summary>The shop item id of each click on a pack or a single item.</summary>
    public Observable<string> ObserveItemClicked() => _onItemClicked;

    public Observable<(string OfferId, string ShopItemId)> ObserveOfferClicked() => _onOfferClicked;

    public Observable<string> ObserveOfferReRoll() => _offerView.OnReRoll();

    public void Appear() => _animation.Play();

    protected override void OnInit()
    {
        var model = ActiveModel;
        Disposables.Add(_packView.Init(new ShopWindowBoardItemListView.Model(model.Packs)));
        Disposables.Add(_itemView.Init(new ShopWindowBoardItemListView.Model(model.Items)));
        Disposables.Add(_offerView.Init(new ShopWindowBoardOfferListView.Model(model.Offers)));
        Disposables.Add(_animation.Init(AnimationTiming));
        Disposables.Add(_packView.OnClicked().Subscribe(_onItemClicked, static (id, command) => command.Execute(id)));
        Disposables.Add(_itemView.OnClicked().Subscribe(_onItemClicked, static (id, command) => command.Execute(id)));
        Disposables.Add(_offerView.OnClicked().Subscribe(_onOfferClicked, static (click, command) => command.Execute(click)));
    }
}
