/*
 * Builds one shop offer as a framed block holding a timer pill, a re-roll button and a list of
 * item cells. The constructor creates the widgets, and OnInit then fills them from the active
 * model. GetOfferItems and GetReRollPrice read that same model, look the offer up in the content
 * by id and fall back to an empty result when it is missing. The view does not buy or re-roll by
 * itself: it passes item ids and button clicks out through OnClicked and OnReRoll for its owner to
 * act on.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;
using UserServices;

namespace UI;

/// <summary>A timed offer on the shop board: its items, the time until the offers renew and a re-roll button with its price.</summary>
public sealed class ShopWindowOfferView : DisposableWidget<ShopWindowOfferView.Model>
{
    public sealed record Model(string ShopOfferId, ShopService ShopService);

    public static readonly Vector2 BlockSize = new(1040, 380);

    private readonly IRewardViewDependencies _dependencies;
    private readonly ShopWindowBoardItemListView _listView;
    private readonly GenericTimer _timerView;
    private readonly UiButton _rerollButton;
    private readonly UiLabel _rerollPrice;

    public ShopWindowOfferView(IRewardViewDependencies dependencies, IGamePool pool, Func<ShopWindowItemView> itemPrefab)
        : base(nameof(ShopWindowOfferView))
    {
        _dependencies = dependencies;
        Size = BlockSize;
        var frame = Add(new UiPanel("Frame", new Rgba(1, 1, 1, 0.06f)) { CornerRadius = 30, BorderColor = UiStyle.Pink, BorderThickness = 3 });
        frame.Fill();
        var clock = Add(new UiPanel("TimerPill", new Rgba(0, 0, 0, 0.35f)) { CornerRadius = 26 });
        // The shop draws its board at three quarters: these sizes keep the timer and the price readable on a small screen.
        clock.Place(UiAnchor.TopLeft, new Vector2(24, 12), new Vector2(240, 52));
        var timerText = clock.Add(new UiLabel("Timer", string.Empty, 32) { Style = UiFontStyle.Bold, Wrap = false });
        timerText.Fill();
        _timerView = new GenericTimer(dependencies.Time, timerText);
        _rerollButton = Add(new UiButton("ReRollButton", UiStyle.Cyan) { CornerRadius = 26 });
        _rerollButton.Place(UiAnchor.TopRight, new Vector2(-24, 12), new Vector2(240, 52));
        _rerollPrice = _rerollButton.Add(new UiLabel("ReRollPrice", string.Empty, 32) { Style = UiFontStyle.Bold, Color = UiStyle.TextDark, Wrap = false });
        _rerollPrice.Fill();
        _listView = Add(new ShopWindowBoardItemListView("OfferItems", dependencies.Time, pool, itemPrefab, withArrowWatcher: false));
        // The timer and button row ends at 12 + 52 = 64 from the top, so the inset of 70 keeps the
        // cells from sliding under it.
        _listView.Fill(0, 70, 0, 10);
    }

    public ShopWindowBoardItemListView ListView => _listView;

    public GenericTimer TimerView => _timerView;

    public UiButton RerollButton => _rerollButton;

    public UiLabel RerollPrice => _rerollPrice;

    public Observable<string> OnClicked() => _listView.OnClicked();

    public Observable<Unit> OnReRoll() => _rerollButton.OnClick;

    /// <summary>The offer's items in the content's order; none (logged) for an offer the content does not know.</summary>
    public List<ShopWindowItemView.Model> GetOfferItems()
    {
        // A null content storage takes the same path as an unknown offer: an error is logged and
        // the list is empty.
        var offer = _dependencies.Content?.GetOfferById(ActiveModel.ShopOfferId);
        if (offer == null)
        {
            Log.Error($"[{nameof(ShopWindowOfferView)}] Unable to show the offer {ActiveModel.ShopOfferId}: it is not in the content.");
            return [];
        }
        // Null entries and entries without an id are dropped, so the result can be shorter than
        // the offer: ids a, null, b give two models, a then b. Duplicates stay.
        return (offer.shopItems ?? [])
            .Where(i => i?.shopItemId != null)
            .Select(i => new ShopWindowItemView.Model(i!.shopItemId!, ActiveModel.ShopService))
            .ToList();
    }

    /// <summary>The price label of the offer's re-roll item; empty (logged) when it has none the content knows.</summary>
    public string GetReRollPrice()
    {
        // A missing content, offer or re-roll id gives null here and an empty label without a log;
        // only a price that the service refuses with InvalidOperationException is logged.
        var rerollId = _dependencies.Content?.GetOfferById(ActiveModel.ShopOfferId)?.reRollShopItemId;
        if (rerollId == null)
            return string.Empty;
        try
        {
            return ActiveModel.ShopService.GetPrice(rerollId);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[{nameof(ShopWindowOfferView)}] Unable to price the re-roll of the offer {ActiveModel.ShopOfferId}. Reason: {e.Message}");
            return string.Empty;
        }
    }

    protected override void OnInit()
    {
        var service = ActiveModel.ShopService;
        var items = GetOfferItems();
        _rerollPrice.Text = GetReRollPrice();
        Disposables.Add(_listView.Init(new ShopWindowBoardItemListView.Model(items)));
        // The time left goes in as a method, not as a value, so the timer can ask for a current
        // figure. The last callback is empty, so this view does nothing through it.
        Disposables.Add(_timerView.Init(new GenericTimer.Model(service.GetOfferTimeLeft, TextExtensions.FormatDuration, static () => { })));
    }
}
