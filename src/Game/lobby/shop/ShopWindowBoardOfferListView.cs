/*
 * Shows a stack of offer blocks borrowed from a pool and merges their events into two streams.
 * OnInit spawns, subscribes, fills and places the blocks from the active model. It registers what
 * it takes in Disposables, so disposal ends the subscriptions and returns the blocks.
 */
using Platform.UI;
using R3;

namespace UI;

/// <summary>The board's timed offers, one pooled block each; clicks come out with the offer they belong to.</summary>
public sealed class ShopWindowBoardOfferListView : DisposableWidget<ShopWindowBoardOfferListView.Model>
{
    public const float BlockSpacing = 20;

    public sealed record Model(IReadOnlyList<ShopWindowOfferView.Model> Items);

    private readonly IGamePool _pool;
    private readonly Func<ShopWindowOfferView> _prefab;
    private readonly Widget _anchor;
    private readonly ReactiveCommand<(string OfferId, string ShopItemId)> _onClickAsObservable = new();
    private readonly ReactiveCommand<string> _onReRollAsObservable = new();
    private readonly List<ShopWindowOfferView> _views = [];

    public ShopWindowBoardOfferListView(IGamePool pool, Func<ShopWindowOfferView> prefab)
        : base(nameof(ShopWindowBoardOfferListView))
    {
        _pool = pool;
        _prefab = prefab;
        _anchor = Add(new Widget("Anchor"));
        _anchor.AnchorMin = _anchor.AnchorMax = UiAnchor.Top;
        _anchor.Pivot = UiAnchor.Top;
        _anchor.Size = new System.Numerics.Vector2(ShopWindowOfferView.BlockSize.X, 0);
    }

    public Widget Anchor => _anchor;

    public IReadOnlyList<ShopWindowOfferView> Views => _views;

    /// <summary>(offer id, shop item id) of each click on an offer's item.</summary>
    public Observable<(string OfferId, string ShopItemId)> OnClicked() => _onClickAsObservable;

    /// <summary>The offer id of each click on a re-roll button.</summary>
    public Observable<string> OnReRoll() => _onReRollAsObservable;

    protected override void OnInit()
    {
        // Only drops references; returning blocks to the pool is left to Disposables, so Views
        // keeps listing them after disposal until the next Init.
        _views.Clear();
        foreach (var offer in ActiveModel.Items)
        {
            var view = _pool.SpawnWidget(_prefab, _anchor);
            var offerId = offer.ShopOfferId;
            // The block reports just the item id, so its offer id is added here: a click on item b
            // in offer A comes out as (A, b).
            Disposables.Add(view.OnClicked().Subscribe((Command: _onClickAsObservable, OfferId: offerId), static (itemId, s) => s.Command.Execute((s.OfferId, itemId))));
            Disposables.Add(view.OnReRoll().Subscribe((Command: _onReRollAsObservable, OfferId: offerId), static (_, s) => s.Command.Execute(s.OfferId)));
            Disposables.Add(view.Init(offer));
            // The pool may hand a returned block to a new user, so the subscriptions above must
            // end with the same disposal, or its clicks would still carry this offer's id.
            Disposables.Add(Disposable.Create((Pool: _pool, View: view), static s => s.Pool.DespawnWidget(s.View)));
            _views.Add(view);
        }
        UiStack.Arrange(_anchor, vertical: true, BlockSpacing);
    }
}
