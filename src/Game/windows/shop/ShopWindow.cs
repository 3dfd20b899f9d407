/*
 * Runs the shop screen from opening to purchase. OnOpen builds the strip and boards once, wires
 * this opening's subscriptions and calls OpenCategory, which fills and shows a single board.
 * Clicks on that board lead to HandlePurchase, then through the info window's stream to
 * ContinuePurchase and, for a box, to OpenBoxOf. Subscriptions have three lifetimes: Disposables
 * for an opening, _boardDisposable for the board on show, and _panelDisposable for the window's
 * life. Handlers that can outlast an opening read ActiveModel when they run and stop if it is
 * null.
 */
using System.Globalization;
using System.Numerics;
using Controllers.Sound;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Rewards;
using UserContent;
using UserServices.Content;
using UserModels;
using UserServices;
using UserServices.GameNotifications;
using UserServices.Navigation;

namespace UI.Windows;

/// <summary>
/// The lobby's soft-currency shop: category tabs, one board per category with items, packs and the player's offers,
/// and the purchase flow from a click through the item's info window and the affordability check to the purchase,
/// its flights and, for a box, the box window.
/// </summary>
public sealed class ShopWindow : AnimatedWindow<ShopWindow.Model>, INavigationExecutor
{
    public const string NoMoneyTitleCode = "UI_shop_error_title";
    public const string NoMoneyDescriptionCode = "UI_shop_error_desc";
    /// <summary>
    /// Put in front of the translated description: the size tag closes right after the sprite, so
    /// the text keeps its normal size, and the line break puts it underneath.
    /// </summary>
    public const string NoMoneyIcon = "<size=400%><sprite name=money_tokens></size>\n";
    /// <summary>
    /// Becomes the From of the shop model opened after the not-enough-money dialog, so purchases
    /// made in that opening carry this tag.
    /// </summary>
    public const string NoMoneySource = "shop_no_money";
    public const string NavigationPlace = "shop";

    /// <summary>What the shop reads besides its services: built once by the root.</summary>
    public sealed class Dependencies
    {
        public required ContentStorage Content { get; init; }

        public required UserModel User { get; init; }

        /// <summary>
        /// This and Pool are read when BuildViews first runs. The views are then kept, so different
        /// values in a later opening's model have no effect.
        /// </summary>
        public required IRewardViewDependencies Views { get; init; }

        public required IGamePool Pool { get; init; }

        public required RewardModelFactory RewardModels { get; init; }

        /// <summary>
        /// Null means silence: the calls are null-conditional and the purchase flow does not depend
        /// on them.
        /// </summary>
        public Action<GameEventType>? Sounds { get; init; }
    }

    /// <summary>One opening of the shop: the first tab and the visit's source, with the services the window reads.</summary>
    public sealed class Model
    {
        public required ShopCategoryType SelectedCategory { get; init; }

        public required ShopService ShopService { get; init; }

        public required ShopItemsInfoFactory ShopItemsInfoFactory { get; init; }

        /// <summary>
        /// Null turns reporting off: the navigation, click and purchase events are skipped and the
        /// rest of the flow is unchanged.
        /// </summary>
        public AnalyticsWrapper? AnalyticsWrapper { get; init; }

        /// <summary>The source tag of this opening, handed to every purchase.</summary>
        public required string From { get; init; }

        /// <summary>Held, not used by the window.</summary>
        public UserServices.Network.NetworkService? NetworkService { get; init; }

        public GameNotificationsController? GameNotificationsController { get; init; }

        public FlyingObjectsController? FlyingObjectsController { get; init; }

        /// <summary>Opens the booster drop-info window on top; a log line while the game has none.</summary>
        public Action? OpenDropInfo { get; init; }

        public required Dependencies Dependencies { get; init; }

        /// <summary>The models of the windows the shop opens: info windows, dialogs, the box, the hub.</summary>
        public required WindowsResolver Resolver { get; init; }
    }

    /// <summary>
    /// Height before scaling: two rows, each with 10 added, plus one offer block. It has to follow
    /// the board's real layout, because the anchor is sized from it.
    /// </summary>
    private static readonly float BoardHeight = 2 * (ShopWindowBoardView.RowHeight + 10) + ShopWindowOfferView.BlockSize.Y;
    private const float BoardScale = 0.76f;

    /// <summary>
    /// The categories that get a board. OpenCategory can show a category only if it is listed here;
    /// for another it logs an error and shows nothing.
    /// </summary>
    private static readonly ShopCategoryType[] BoardOrder = [ShopCategoryType.Bank, ShopCategoryType.Boosters, ShopCategoryType.Customization];

    /// <summary>
    /// Holds the subscriptions, the Init handle and the hiding of the board on show. It is emptied
    /// with Clear between boards so that it can be filled again; Dispose comes only in OnDestroyed,
    /// since a disposed composite disposes at once whatever is added to it.
    /// </summary>
    private readonly CompositeDisposable _boardDisposable = new();
    /// <summary>
    /// Not cleared when an opening ends, because the strip is initialised once and must keep
    /// responding in later openings.
    /// </summary>
    private readonly CompositeDisposable _panelDisposable = new();
    private readonly List<(ShopCategoryType Type, ShopWindowBoardView View)> _boardViews = [];
    private UiButton _backButton = null!;
    private UiButton _infoButton = null!;
    private UiButton _contextInfoButton = null!;
    private UiButton _helpButton = null!;
    private Widget _panelAnchor = null!;
    private Widget _boardAnchor = null!;
    /// <summary>
    /// Null until the first opening. BuildViews also uses it as the sign that the strip and boards
    /// already exist.
    /// </summary>
    private ShopWindowPanel? _panelView;
    private UITweenAnimation _animation = null!;
    /// <summary>
    /// Written only after a board has been filled and shown, so a failed switch leaves the last
    /// good category here for the next refresh.
    /// </summary>
    private ShopCategoryType _currentCategory;

    public UiButton BackButton => _backButton;

    public UiButton InfoButton => _infoButton;

    public UiButton ContextInfoButton => _contextInfoButton;

    public UiButton HelpButton => _helpButton;

    public ShopWindowPanel? PanelView => _panelView;

    public ShopCategoryType CurrentCategory => _currentCategory;

    /// <summary>The board of a category; null before the first opening or for a category without one.</summary>
    public ShopWindowBoardView? Board(ShopCategoryType category) => _boardViews.FirstOrDefault(p => p.Type == category).View;

    protected override void Awake()
    {
        var screen = UiStyle.Screen(View);
        screen.Fill();
        var body = View.Add(new Widget("Body"));
        body.Fill(40, HeaderMenuView.Height + 20, 40, 30);
        _backButton = UiStyle.SecondaryButton(body, "Back", new Vector2(220, 90), "BackButton");
        _backButton.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(220, 90));
        _infoButton = UiStyle.SecondaryButton(body, "?", new Vector2(90, 90), "InfoButton");
        _infoButton.Place(UiAnchor.TopRight, Vector2.Zero, new Vector2(90, 90));
        _contextInfoButton = UiStyle.SecondaryButton(body, "i", new Vector2(90, 90), "ContextInfoButton");
        // The right-hand buttons are spaced by hand with gaps of 20: this one sits at 90 + 20 =
        // 110 from the edge, and the next at 110 + 90 + 20 = 220. Changing a width means moving
        // the ones after it.
        _contextInfoButton.Place(UiAnchor.TopRight, new Vector2(-110, 0), new Vector2(90, 90));
        _helpButton = UiStyle.SecondaryButton(body, "Help", new Vector2(160, 90), "HelpButton");
        _helpButton.Place(UiAnchor.TopRight, new Vector2(-220, 0), new Vector2(160, 90));
        _panelAnchor = body.Add(new Widget("PanelAnchor"));
        // Starts at 260: the back button's width of 220 plus a gap of 40.
        _panelAnchor.Place(UiAnchor.TopLeft, new Vector2(260, -15), new Vector2(900, ShopWindowPanelView.TabSize.Y));
        // A board is two rows and an offer block tall: scaled to the room under the tabs, its full width kept.
        _boardAnchor = body.Add(new Widget("Boards"));
        // Only the width is divided by the scale: 1840 / 0.76 is about 2421, which the scale
        // brings back to 1840. The height is not compensated, so it shrinks to 76 percent.
        _boardAnchor.Place(UiAnchor.Top, new Vector2(0, 130), new Vector2(1840 / BoardScale, BoardHeight));
        _boardAnchor.Scale = new Vector2(BoardScale);
        _animation = new UITweenAnimCanvasGroup(Root.Time, body);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var dependencies = model.Dependencies;
        // Must come before the strip or a board is used below; on the first opening neither exists
        // yet.
        BuildViews(dependencies);
        _helpButton.Active = false;
        // Tabs come from the content while boards come from BoardOrder, so a category added to the
        // shop map needs an entry there too. The list is used only on the opening that initialises
        // the strip.
        var categories = dependencies.Content.GetShopMap().Keys.ToList();
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        model.AnalyticsWrapper?.SendNavigationEvent(NavigationPlace);
        // A change in the profile's shop data rebuilds the board on show. The field is read when
        // the change arrives, so the refresh follows the tab the player has since moved to.
        Disposables.Add(dependencies.User.ShopModel.ObserveChange().Subscribe(_ => OpenCategory(_currentCategory)));
        Disposables.Add(_backButton.OnClick.Subscribe(_ => Root.WindowsService.Open(model.Resolver.GetHubMainWindowModel(), isDisplacing: true)));
        Disposables.Add(_infoButton.OnClick.Subscribe(_ => OpenDropInfo(model)));
        // The context hints come with the first-session subsystem; until then the button says so in the log.
        Disposables.Add(_contextInfoButton.OnClick.Subscribe(_ => GameRoot.Instance?.ContextTutorialController?.HandleContentTutorialForCurrentWindow(true)));
        // On later openings this block is skipped, and the tab highlight is set by OpenCategory
        // instead of by the SelectedCategory passed here.
        if (!_panelView!.IsInited)
        {
            // The strip outlives one opening: it is initialised once and keeps its click subscription.
            _panelDisposable.Add(_panelView.Init(new ShopWindowPanel.Model(categories, model.SelectedCategory)));
            // Bound to a method that looks up ActiveModel on each click rather than to this
            // opening's model, which would be stale in the next one.
            _panelDisposable.Add(_panelView.OnClickAsObservable().Subscribe(OpenCategory));
        }
        // Ties the board to the opening: when Disposables goes, the board's subscriptions go with
        // it and the board is hidden.
        Disposables.Add(Disposable.Create(_boardDisposable.Clear));
        _animation.Play();
        OpenCategory(model.SelectedCategory);
        // Skipped when the settings, the tokens id, the controller or its money handler is
        // missing.
        if (dependencies.Content.Settings?.tokensMoneyId is { } tokens)
            model.GameNotificationsController?.GetHandler<MoneyGameNotificationHandler>()?.DropNotification(new MoneyNotificationParameter(tokens));
    }

    /// <summary>Shows one category's board, rebuilt from the content and the profile's offers.</summary>
    public void OpenCategory(ShopCategoryType category)
    {
        var model = ActiveModel;
        if (model == null)
            return;
        // Runs before the board lookup, so the old board is hidden even if the new one is not
        // found. Example: with Bank on show, a category without a board hides Bank and logs an
        // error, while _currentCategory stays Bank, so the next profile change brings Bank back.
        _boardDisposable.Clear();
        var content = model.Dependencies.Content;
        var board = Board(category);
        if (board == null)
        {
            Log.Error($"[ShopWindow] Unable to show the shop category {category}: the window has no board for it.");
            return;
        }
        var shop = model.ShopService;
        var items = content.GetShopItemsFromCategory(category).Select(id => new ShopWindowItemView.Model(id, shop)).ToList();
        var packs = content.GetShopPacksFromCategory(category).Select(id => new ShopWindowItemView.Model(id, shop)).ToList();
        var offers = new List<ShopWindowOfferView.Model>();
        // Keeps the profile's order. An offer the content does not know is logged and left out;
        // one of another category is left out silently.
        foreach (var entry in model.Dependencies.User.ShopModel.Offers)
        {
            var offer = content.GetOfferById(entry.Id);
            if (offer == null)
                Log.Error($"[ShopWindow] Unable to show the offer {entry.Id}: it is not in the content.");
            else if (offer.categoryId == category)
                offers.Add(new ShopWindowOfferView.Model(entry.Id!, shop));
        }
        _boardDisposable.Add(board.ObserveItemClicked().Subscribe(HandlePurchase));
        _boardDisposable.Add(board.ObserveOfferClicked().Subscribe(click => HandlePurchase(click.ShopItemId)));
        // This stream carries an offer id, not a shop item id, so it goes through ReRoll to find
        // the item to buy.
        _boardDisposable.Add(board.ObserveOfferReRoll().Subscribe(offerId => ReRoll(content, offerId)));
        _boardDisposable.Add(board.Init(new ShopWindowBoardView.Model(items, packs, offers)));
        // Hiding is part of the disposal, so clearing the composite both unhooks and hides the
        // board, whether the cause is a tab change, a refresh or the end of the opening.
        _boardDisposable.Add(Disposable.Create(() => board.Active = false));
        // Every tab is set, not just the clicked one, because this method is also reached without
        // a click: from OnOpen, Execute and profile changes.
        foreach (var view in _panelView!.Views)
            view.SetSelected(view.Category == category);
        board.Active = true;
        _currentCategory = category;
        board.Appear();
    }

    /// <summary>The purchase flow of one shop item: analytics, info window, affordability, purchase, flights, box.</summary>
    public void HandlePurchase(string shopItemId)
    {
        var model = ActiveModel;
        if (model == null)
            return;
        var content = model.Dependencies.Content;
        var item = content.GetShopItemById(shopItemId);
        if (item == null)
        {
            Log.Error($"[ShopWindow] Unable to buy the shop item {shopItemId}: it is not in the content.");
            return;
        }
        // An owned item ends here, before analytics or a window.
        if (model.ShopService.IsItemOwned(shopItemId))
            return;
        // Sent on the click, ahead of the info window and the affordability check, so these events
        // record the wish to buy and not a completed purchase.
        SendClickEvents(model, content, item);
        // Take(1) lets one press through, so pressing the buy button again does not start a second
        // purchase. The value itself is ignored: money, which answers its id at once, and a
        // re-roll item, which answers an empty text at once, both go straight on to
        // ContinuePurchase. If the window could not be shown, the stream ends without a value and
        // nothing is bought.
        Disposables.Add(OpenInfoWindow(shopItemId).Take(1).Subscribe(_ => ContinuePurchase(model, item)));
    }

    /// <summary>The item's info window; each of its values raises the info sound.</summary>
    public Observable<string> OpenInfoWindow(string shopItemId)
    {
        // Needs an open shop. The info window opens when this method is called, not when the
        // result is subscribed to; only the sound waits for a subscriber.
        var model = ActiveModel!;
        return model.ShopItemsInfoFactory.CreateWindow(shopItemId, model.Resolver)
            .Do(_ => model.Dependencies.Sounds?.Invoke(GameEventType.Shop_Show_Info_Window));
    }

    /// <summary>The not-enough-money dialog: confirmed, the Bank; declined, the top window closes.</summary>
    public void OpenHintWindow()
    {
        var windows = Root.WindowsService;
        var resolver = ActiveModel!.Resolver;
        var dialog = resolver.GetGenericMessageWindowModel()
            .AddTitle(Translate(NoMoneyTitleCode))
            .AddDescription(NoMoneyIcon + Translate(NoMoneyDescriptionCode))
            .AddConfirmButton()
            .AddCancelButton();
        windows.Open(dialog);
        // Waits for the full close, so the player's answer is settled and the Close below acts on
        // the window under the dialog, not on the dialog.
        Disposables.Add(windows.ObserveWindowFullClose<GenericMessageWindow>().Subscribe(_ =>
        {
            if (!dialog.IsConfirmed)
            {
                windows.Close();
                return;
            }
            _panelView!.Click(ShopCategoryType.Bank);
            windows.Open(resolver.GetShopWindowModel(ShopCategoryType.Bank, NoMoneySource));
        }));
    }

    /// <summary>Switches to the category a command names (case ignored); yields a frame later, with nothing to follow.</summary>
    public Observable<INavigationExecutor> Execute(string command)
    {
        // An unknown name is returned as a failed stream rather than thrown, so the caller gets it
        // through its subscription.
        if (WindowsResolver.ShopCategoryByName(command) is not { } category)
            return Observable.Throw<INavigationExecutor>(new NavigationException("Unable to execute command " + command + "."));
        // The switch happens during the call; only the returned value is put off by a frame.
        // Before the first opening there is no strip to click, and OpenCategory returns because
        // there is no model.
        _panelView?.Click(category);
        OpenCategory(category);
        return Observable.TimerFrame(1, Root.Time.Frames).Select(_ => (INavigationExecutor)new DummyNavigationExecutor());
    }

    /// <summary>Reports a finished purchase's impacts to analytics.</summary>
    public void SendPurchaseEvents(IReadOnlyList<ImpactData> impacts)
    {
        var model = ActiveModel;
        if (model?.AnalyticsWrapper is not { } analytics)
            return;
        // Impacts are reported one by one, so an id listed three times gives three events. The
        // pack label depends on the length of the whole list: money bought with a booster is
        // "inside_pack", money alone is "individual".
        var content = model.Dependencies.Content;
        foreach (var impact in impacts.Select(i => content.GetImpactById(i.impactId)))
        {
            if (impact?.ImpactType == ImpactType.Money)
                analytics.SendResourceEvent(ResourceCurrencyType.Currency, ResourceFlowType.Source, "purchase", impacts.Count > 1 ? "inside_pack" : "individual", impact.money_moneyAmount);
            else if (impact?.ImpactType == ImpactType.Booster && impact.booster_boosterId != null)
                analytics.SendBoosterEvent(impact.booster_boosterId, "purchased");
        }
    }

    private void ContinuePurchase(Model model, ShopItemContent item)
    {
        var shopItemId = item.id!;
        bool canBuy;
        try
        {
            // Throwing differs from answering false: an InvalidOperationException is logged and
            // ends the flow, while false leads to the not-enough-money dialog.
            canBuy = model.ShopService.CanBuyShopItem(shopItemId);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[ShopWindow] Unable to buy the shop item {shopItemId}. Reason: {e.Message}");
            return;
        }
        if (!canBuy)
        {
            OpenHintWindow();
            return;
        }
        // Made before BuyShopItem and asked for its difference only after the purchase completes.
        // Made later, it could start from a user who already has the new rewards.
        var diff = new DiffBuffer<IRewardModel>(model.Dependencies.User, model.Dependencies.RewardModels);
        // Carries success from the result to the completion handler, because a stream can also
        // complete normally after a refusal or with no result.
        var bought = false;
        Disposables.Add(model.ShopService.BuyShopItem(shopItemId, model.From).Subscribe(
            result =>
            {
                // A refused purchase gave nothing: no sound, no flights, no box.
                if (!result.Success)
                    return;
                bought = true;
                model.Dependencies.Sounds?.Invoke(GameEventType.Shop_Purchse);
                // Close acts on whatever window is on top, so it runs only when that is not the
                // shop. A money item opens no info window, so the shop is still on top and this
                // returns, skipping the flights as well. Prices other than Soft also stop here.
                if (item.priceType != UserContent.PriceType.Soft || Root.WindowsService.CurrentWindow.CurrentValue is ShopWindow)
                    return;
                Root.WindowsService.Close();
                model.FlyingObjectsController?.PlayPurchaseFx(item.impacts ?? []);
            },
            completion =>
            {
                if (completion.IsFailure)
                {
                    Log.Error($"[ShopWindow] Unable to buy the shop item {shopItemId}. Reason: {completion.Exception.Message}");
                    return;
                }
                // The box waits for normal completion, by which time the result handler has
                // already closed the info window of a Soft purchase.
                if (bought)
                    OpenBoxOf(model, item, diff);
            }));
    }

    private void OpenBoxOf(Model model, ShopItemContent item, DiffBuffer<IRewardModel> diff)
    {
        // Only the first impact decides. A kit listing a booster first and a box second opens no
        // box window.
        var first = model.Dependencies.Content.GetImpactById(item.impacts?.FirstOrDefault()?.impactId);
        if (first is not { ImpactType: ImpactType.OpenImpactBox })
            return;
        var windows = Root.WindowsService;
        var content = model.Dependencies.Content;
        // A box missing from the content gives an empty list, so the window still opens, with the
        // difference taken over no impacts.
        var boxImpacts = content.GetImpactBoxById(first.openImpactBox_impactBoxId)?.impacts?.Select(i => content.GetImpactById(i?.impactId)) ?? [];
        windows.Open(model.Resolver.GetImpactBoxWindowModel(first.openImpactBox_impactBoxId ?? string.Empty, diff.GetDiff(boxImpacts)));
        // The box window shows what was granted; its collect click ends the flow.
        Disposables.Add(windows.ObserveWindowOpen<ImpactBoxWindow>()
            .Select(_ => windows.CurrentWindow.CurrentValue is ImpactBoxWindow box ? box.CollectReward.Take(1) : Observable.Empty<Unit>())
            .Merge()
            .Take(1)
            .Subscribe());
    }

    private void ReRoll(ContentStorage content, string offerId)
    {
        var offer = content.GetOfferById(offerId);
        // A re-roll is itself a shop item and is bought through HandlePurchase, with the same
        // ownership and affordability checks. An unknown offer and one without a re-roll item end
        // in the same log line.
        if (offer?.reRollShopItemId is not { } reRoll)
        {
            Log.Error($"[ShopWindow] Unable to re-roll the offer {offerId}: it has no re-roll item.");
            return;
        }
        HandlePurchase(reRoll);
    }

    private static void SendClickEvents(Model model, ContentStorage content, ShopItemContent item)
    {
        if (model.AnalyticsWrapper is not { } analytics)
            return;
        if (item.priceType == UserContent.PriceType.Soft)
            analytics.SendResourceEvent(ResourceCurrencyType.Currency, ResourceFlowType.Sink, "buy_items", item.id ?? string.Empty, item.soft_moneyAmount);
        foreach (var impact in (item.impacts ?? []).Select(i => content.GetImpactById(i.impactId)))
        {
            if (impact is not { ImpactType: ImpactType.Booster })
                continue;
            var booster = content.GetBoosterContentById(impact.booster_boosterId);
            // Energy drinks are also reported as stamina gained, with the ratio as a whole
            // percentage. Halves round to the even number: 0.125 gives 12.5 and is sent as 12,
            // 0.375 gives 37.5 and is sent as 38.
            if (booster?.boosterType == BoosterType.EnergyDrink)
                analytics.SendResourceEvent(ResourceCurrencyType.Stamina, ResourceFlowType.Source, "purchase", string.Empty,
                    (int)Math.Round((double)(decimal)booster.energyRecoveryRatio * 100, MidpointRounding.ToEven));
        }
    }

    private void OpenDropInfo(Model model)
    {
        if (model.OpenDropInfo is { } open)
        {
            open();
            return;
        }
        Log.Info("[ShopWindow] The booster drop-info window is not built yet.");
    }

    // The strip and the boards need the root's views: made at the first opening and kept for the window's life.
    private void BuildViews(Dependencies dependencies)
    {
        if (_panelView != null)
            return;
        _panelView = _panelAnchor.Add(new ShopWindowPanel(Root.Time, dependencies.Pool, () => new ShopWindowPanelView(dependencies.Views)));
        _panelView.Fill();
        // The boards all fill the same anchor and start inactive, so they overlap. OpenCategory
        // keeps one visible at a time.
        foreach (var type in BoardOrder)
        {
            var board = _boardAnchor.Add(new ShopWindowBoardView(dependencies.Views, dependencies.Pool));
            board.Name = "Board" + type.ToString();
            board.Fill();
            board.Active = false;
            _boardViews.Add((type, board));
        }
    }

    /// <summary>
    /// Falls back to the key itself when there is no localization service or it returns null, so a
    /// missing text shows as its code.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;

    protected override void OnDestroyed()
    {
        // Disposing this still runs the callback that hides the current board, so it comes before
        // the base class's teardown.
        _boardDisposable.Dispose();
        _panelDisposable.Dispose();
        base.OnDestroyed();
    }
}
