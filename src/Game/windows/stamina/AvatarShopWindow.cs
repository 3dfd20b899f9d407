/*
 * Lists the stamina items from the content and sells them for in-game money. A press on a cell
 * runs OnItemClicked, which opens the confirmation window and waits for its answer. HandlePurchase
 * then asks the shop service whether the purchase is allowed and either buys or shows the reason
 * for the refusal. The cells and their click subscription are rebuilt together by RefreshViews, at
 * opening and after a purchase. A separate timer shows the time to the next refill and hides its
 * row at the end.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>
/// Sells stamina refills for soft currency: one cell per stamina shop record, each bought after a confirmation; a
/// refusal shows why instead (short money, or stamina already full). The refill countdown shows until it ends.
/// </summary>
public sealed class AvatarShopWindow : AnimatedWindow<AvatarShopWindow.Model>
{
    public const string StaminaNotAffordableErrorCode = "Not enough funds";
    public const string StaminaMaxErrorCode = "Stamina is full. No need for recovery.";

    public sealed class Model(StaminaShopService staminaShopService, StaminaService staminaService, ContentStorage content, IRewardViewDependencies views)
    {
        public StaminaShopService StaminaShopService { get; } = staminaShopService;

        public StaminaService StaminaService { get; } = staminaService;

        public ContentStorage Content { get; } = content;

        public IRewardViewDependencies Views { get; } = views;
    }

    /// <summary>
    /// Holds the collection's current content and its click subscription, which RefreshViews
    /// replaces together.
    /// </summary>
    private readonly CompositeDisposable _refreshDisposable = new();
    private StaminaShopCollectionView? _collectionView;
    private Widget _collectionAnchor = null!;
    private Widget _staminaRefillAnchor = null!;
    private UiLabel _timerText = null!;
    private UiButton _closeButton = null!;
    private GenericTimer _staminaRefillTimer = null!;

    public StaminaShopCollectionView? CollectionView => _collectionView;

    public Widget StaminaRefillAnchor => _staminaRefillAnchor;

    public UiLabel TimerText => _timerText;

    public UiButton CloseButton => _closeButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1300, 760), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        UiStyle.Title(card, "Stamina shop").Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(1000, 80));
        _collectionAnchor = card.Add(new Widget("CollectionAnchor"));
        _collectionAnchor.Place(UiAnchor.Center, new Vector2(0, 10), new Vector2(1100, StaminaShopItemView.CellSize.Y));
        _staminaRefillAnchor = card.Add(new Widget("StaminaRefillAnchor"));
        _staminaRefillAnchor.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(700, 70));
        var caption = UiStyle.Body(_staminaRefillAnchor, "Next stamina in", "RefillCaption", UiStyle.SmallSize);
        caption.Place(UiAnchor.Left, Vector2.Zero, new Vector2(380, 60));
        _timerText = UiStyle.Body(_staminaRefillAnchor, string.Empty, "TimerText");
        _timerText.Color = UiStyle.Cyan;
        _timerText.Place(UiAnchor.Right, Vector2.Zero, new Vector2(300, 60));
        _closeButton = UiStyle.CloseButton(card);
        _staminaRefillTimer = new GenericTimer(Root.Time, _timerText);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        // The collection is created once and kept between openings; RefreshViews gives it new
        // models each time.
        _collectionView ??= _collectionAnchor.Add(new StaminaShopCollectionView(model.Views));
        _collectionView.Fill();
        RefreshViews();
        // Clear and not Dispose, since the same group is filled again at the next opening.
        Disposables.Add(Disposable.Create(_refreshDisposable.Clear));
        Disposables.Add(_closeButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        // The end of an earlier countdown may have hidden this row, so it is shown again before
        // the timer starts. Set after Init, it could undo the hiding done by a timer that is
        // already at its end.
        _staminaRefillAnchor.Active = true;
        Disposables.Add(_staminaRefillTimer.Init(new GenericTimer.Model(model.StaminaService.GetStaminaRefillTimeLeftMs, TextExtensions.FormatDuration,
            () => _staminaRefillAnchor.Active = false)));
    }

    /// <summary>Rebuilds the cells from the content, in its order.</summary>
    public void RefreshViews()
    {
        // Drops the old click subscription first; otherwise one press would reach OnItemClicked
        // twice after a second refresh.
        _refreshDisposable.Clear();
        var models = CreateShopModels();
        _refreshDisposable.Add(_collectionView!.Init(new StaminaShopCollectionView.Model(models)));
        _refreshDisposable.Add(_collectionView.ObserveClick().Subscribe(OnItemClicked));
    }

    /// <summary>
    /// No list in the content gives no cells, and null records are left out while the others keep
    /// their order.
    /// </summary>
    public List<StaminaShopItemView.Model> CreateShopModels() =>
        (ActiveModel!.Content.StaminaShopItems ?? []).Where(i => i != null).Select(i => new StaminaShopItemView.Model(i)).ToList();

    public void OnItemClicked(StaminaShopItemView.Model model)
    {
        var id = model.Content.id ?? string.Empty;
        Disposables.Add(ObserveConfirmWindow(model.Content).Subscribe(confirmed => HandlePurchase(confirmed, id)));
    }

    /// <summary>Opens the confirmation on top; yields its answer once it has left the top.</summary>
    public Observable<bool> ObserveConfirmWindow(StaminaShopItemContent item)
    {
        var model = ActiveModel!;
        var confirmation = new AvatarShopConfirmationWindow.Model(item.id ?? string.Empty, model.Content, model.Views);
        var windows = Root.WindowsService;
        windows.Open(confirmation);
        // The flag is read from this confirmation object after the close, so cancelling gives
        // false and no purchase follows.
        return windows.ObserveWindowClose<AvatarShopConfirmationWindow>().Select(confirmation, static (_, c) => c.IsConfirmed);
    }

    public void HandlePurchase(bool confirmed, string shopItemId)
    {
        if (!confirmed)
            return;
        var shop = ActiveModel!.StaminaShopService;
        // Asked after the answer and not before the question, as money and stamina can change
        // while the dialog is open.
        if (!shop.CanBuyShopItem(shopItemId, out var reason))
        {
            HandlePurchaseError(shopItemId, reason);
            return;
        }
        Disposables.Add(shop.BuyShopItem(shopItemId).Subscribe());
        RefreshViews();
    }

    public void HandlePurchaseError(string shopItemId, StaminaShopService.Reason reason)
    {
        // Two refusals have their own text. Any other reason throws, so a new value of the enum
        // needs a case here before CanBuyShopItem returns it.
        var description = reason switch
        {
            StaminaShopService.Reason.NotEnoughMoney => TextExtensions.Format(Translate(StaminaNotAffordableErrorCode), Translate(MoneyTitle(shopItemId))),
            StaminaShopService.Reason.StaminaIsMax => Translate(StaminaMaxErrorCode),
            _ => throw new ArgumentOutOfRangeException(nameof(reason), reason, "A stamina purchase refusal has no text."),
        };
        ShowPurchaseErrorWindow(description);
    }

    public void ShowPurchaseErrorWindow(string description) =>
        Root.WindowsService.Open(new GenericMessageWindow.Model().AddDescription(description).AddConfirmButton());

    private string? MoneyTitle(string shopItemId)
    {
        var content = ActiveModel!.Content;
        // A missing money record or title gives null, which Translate turns into an empty string,
        // so the refusal can still be shown without the money's name.
        return content.GetMoneyContentById(content.GetStaminaShopItemById(shopItemId)?.buyMoneyId)?.titleCode;
    }

    /// <summary>
    /// Null gives an empty text, and without a localization service the key is shown as it is.
    /// </summary>
    private string Translate(string? key) => key == null ? string.Empty : Root.LocalizationService?.Translate(key) ?? key;

    protected override void OnDestroyed()
    {
        _refreshDisposable.Dispose();
        base.OnDestroyed();
    }
}
