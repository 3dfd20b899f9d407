/*
 * Runs the hub decoration screen around one snapping list. Awake builds the widgets; OnOpen
 * connects the buttons and fills the list for the selected category through RefreshScroller. After
 * that each snap leads the way: OnItemSnapped drops the item's badge, refills the card and sets
 * the accept button. Accepting sends the item to HubCustomizationService, and its result refreshes
 * the card and dresses the room from the saved map. Subscriptions live in three sets: Disposables
 * for the opening, _scrollerDisposable for one filling of the list and _activeDisposable for the
 * item in the card.
 */
using System.Numerics;
using Controllers.Hub;
using Controllers.Sound;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using Support;
using Support.GraphicsSwitch;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;

namespace UI.Windows;

/// <summary>
/// Decorates the hub room: the owned items of one category in a snapping list, the snapped one in a card, placed
/// through the backend (the room is dressed again) or tried on. A category lists only once the player owns a
/// second item for one of its places.
/// </summary>
public sealed class HubCustomizationWindow : AnimatedWindow<HubCustomizationWindow.Model>
{
    public const string NavigationPlace = "hub_customization";
    public const string ShopSource = "hub_no_items";
    public const string TitleKey = "hub_decoration_title";
    public const string AcceptKey = "hub_decoration_accept";
    public const string TryKey = "hub_decoration_try";
    public const string NoItemsKey = "hub_decoration_no_items";
    public const string ShopKey = "hub_decoration_shop";
    public const string BackKey = "hub_decoration_back";

    public sealed class Model(HubCustomizationCategoryType selectedCategory, LobbyNavigationFactory? navigationFactory, HubCustomizationService customizationService,
        HubMainController? hubMainController, AnalyticsWrapper? analyticsWrapper, string itemId, HubCategoryHandler hubCategoryHandler,
        GameNotificationsController gameNotificationsController)
    {
        /// <summary>The category shown; follows the category tabs.</summary>
        public HubCustomizationCategoryType SelectedCategory { get; set; } = selectedCategory;

        /// <summary>
        /// Null while the lobby is not loaded; trying an item on then only logs an error.
        /// </summary>
        public LobbyNavigationFactory? NavigationFactory { get; } = navigationFactory;

        public HubCustomizationService CustomizationService { get; } = customizationService;

        public HubMainController? HubMainController { get; } = hubMainController;

        public AnalyticsWrapper? AnalyticsWrapper { get; } = analyticsWrapper;

        /// <summary>The item to snap to; empty for none.</summary>
        public string ItemId { get; } = itemId;

        public HubCategoryHandler HubCategoryHandler { get; } = hubCategoryHandler;

        public GameNotificationsController GameNotificationsController { get; } = gameNotificationsController;

        public required UserModel User { get; init; }

        public required ContentStorage Content { get; init; }

        public SoundsController? SoundsController { get; init; }

        /// <summary>
        /// Does nothing unless the opener sets it, so the shop button can call it without a null
        /// check.
        /// </summary>
        public Action<ShopCategoryType, string> OpenShop { get; init; } = static (_, _) => { };

        public Action OpenHubMainWindow { get; init; } = static () => { };

        public Action ShowContextHint { get; init; } = static () => GameRoot.Instance?.ContextTutorialController?.HandleContentTutorialForCurrentWindow(true);

        public void SelectNewCategory(HubCustomizationCategoryType category) => SelectedCategory = category;
    }

    /// <summary>
    /// Belongs to one filling of the list. It is emptied with Clear, which disposes the contents
    /// but keeps the set usable; after Dispose, whatever is added would be disposed at once.
    /// </summary>
    private readonly CompositeDisposable _scrollerDisposable = new();
    private readonly CompositeDisposable _activeDisposable = new();
    private readonly LocalizedTexts _texts = new();
    private UiButton _backButton = null!;
    private UiButton _leftButton = null!;
    private UiButton _rightButton = null!;
    private UiButton _acceptButton = null!;
    private UiButton _tryButton = null!;
    private UiButton _shopButton = null!;
    private UiButton _infoButton = null!;
    private HubCustomizationPanel _panelView = null!;
    private HubCustomizationScroller _itemsScroller = null!;
    private HubCustomizationActiveView _activeView = null!;
    private GraphicsSwitchGroup _scrollerEmptyGroup = null!;
    private GraphicsSwitchGroup _scrollerOccupiedGroup = null!;
    private UITweenAnimCanvasGroup _appearAnimation = null!;
    private UiPanel _leftNotificationArrow = null!;
    private UiPanel _rifhtNotificationArrow = null!;
    private Widget _occupied = null!;

    public UiButton BackButton => _backButton;

    public UiButton LeftButton => _leftButton;

    public UiButton RightButton => _rightButton;

    public UiButton AcceptButton => _acceptButton;

    public UiButton TryButton => _tryButton;

    public UiButton ShopButton => _shopButton;

    public UiButton InfoButton => _infoButton;

    public HubCustomizationPanel PanelView => _panelView;

    public HubCustomizationScroller ItemsScroller => _itemsScroller;

    public HubCustomizationActiveView ActiveView => _activeView;

    public UiPanel LeftNotificationArrow => _leftNotificationArrow;

    public UiPanel RightNotificationArrow => _rifhtNotificationArrow;

    /// <summary>The empty state (with the shop button) shows instead of the list.</summary>
    public bool IsEmptyShown => !_occupied.Active;

    protected override void Awake()
    {
        var root = GameRoot.Instance;
        // Also guards the root: a missing GameRoot makes this expression null and throws here, so
        // root.GamePool below needs no check.
        var dependencies = root?.RewardViewFactory.Dependencies ?? throw new InvalidOperationException("The hub decoration window needs the reward view dependencies.");
        // The room stays in sight above the panel, so a placed item shows at once.
        Text(UiStyle.Title(View, TitleKey), TitleKey).Place(UiAnchor.Top, new Vector2(0, HeaderMenuView.Height + 20), new Vector2(1000, 90));
        _backButton = Text(UiStyle.SecondaryButton(View, BackKey, new Vector2(240, 90), "BackButton"), BackKey);
        _backButton.Place(UiAnchor.TopLeft, new Vector2(90, HeaderMenuView.Height + 20), new Vector2(240, 90));
        _infoButton = View.Add(new UiButton("InfoButton", UiStyle.Cyan) { CornerRadius = 40, BorderColor = Rgba.White, BorderThickness = 4 });
        _infoButton.Place(UiAnchor.TopRight, new Vector2(-90, HeaderMenuView.Height + 20), new Vector2(90, 90));
        var info = _infoButton.Add(UiStyle.MarkLabel("Text", "i", 48, UiStyle.TextDark));
        info.Fill();
        _infoButton.Label = info;

        var panel = View.Add(new UiPanel("Panel", UiStyle.CardTop.WithAlpha(0.92f)) { GradientBottom = UiStyle.CardBottom.WithAlpha(0.95f), CornerRadius = UiStyle.CardRadius, BorderColor = UiStyle.CardBorder, BorderThickness = 3, RaycastTarget = true });
        panel.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(1840, 480));
        var categories = HubCustomizationCategoryView.TabSize;
        _panelView = panel.Add(new HubCustomizationPanel(Root.Time, root.GamePool, () => new HubCustomizationCategoryView(dependencies)));
        // The width holds three tabs and the two gaps between them. It does not follow the number
        // of categories, so showing another number of tabs side by side means changing both
        // factors.
        _panelView.Place(UiAnchor.TopLeft, new Vector2(60, 30), new Vector2(3 * categories.X + 2 * HubCustomizationPanel.TabSpacing, categories.Y));

        _occupied = panel.Add(new Widget("Occupied"));
        _occupied.Fill();
        _leftButton = UiStyle.SecondaryButton(_occupied, "<", new Vector2(110, 110), "LeftButton");
        _leftButton.Place(UiAnchor.TopLeft, new Vector2(80, 265), new Vector2(110, 110));
        _rightButton = UiStyle.SecondaryButton(_occupied, ">", new Vector2(110, 110), "RightButton");
        _rightButton.Place(UiAnchor.TopLeft, new Vector2(480, 265), new Vector2(110, 110));
        // One cell wide, so the snapped cell is the one in sight at every index.
        var list = _occupied.Add(new UiListScroller(Root.Time, "Items", vertical: false) { Snapping = true, Spacing = 20 });
        list.Place(UiAnchor.TopLeft, new Vector2(225, 200), new Vector2(LobbyItemScrollerView<HubCustomizationScrollerView.Model>.CellSize.X, 240));
        _itemsScroller = new HubCustomizationScroller(list, () => new HubCustomizationScrollerView(dependencies));
        _leftNotificationArrow = _occupied.Add(new UiPanel("LeftNotificationArrow", UiStyle.Danger) { CornerRadius = 14 });
        _leftNotificationArrow.Place(UiAnchor.TopLeft, new Vector2(80, 240), new Vector2(28, 28));
        _leftNotificationArrow.Active = false;
        _rifhtNotificationArrow = _occupied.Add(new UiPanel("RightNotificationArrow", UiStyle.Danger) { CornerRadius = 14 });
        // Lines up with the right button's outer edge: 562 + 28 = 590, the same as 480 + 110. The
        // left badge starts at 80, where the left button starts.
        _rifhtNotificationArrow.Place(UiAnchor.TopLeft, new Vector2(562, 240), new Vector2(28, 28));
        _rifhtNotificationArrow.Active = false;
        // The card gets a delegate because it is built in Awake, before OnOpen has a model; the
        // user is read each time the card is filled.
        _activeView = _occupied.Add(new HubCustomizationActiveView(dependencies, () => ActiveModel?.User));
        _activeView.Place(UiAnchor.TopLeft, new Vector2(740, 90), HubCustomizationActiveView.CardSize);
        _acceptButton = Text(UiStyle.PrimaryButton(_occupied, AcceptKey, new Vector2(380, 110), "AcceptButton"), AcceptKey);
        _acceptButton.Place(UiAnchor.TopLeft, new Vector2(1400, 110), new Vector2(380, 110));
        _tryButton = Text(UiStyle.SecondaryButton(_occupied, TryKey, new Vector2(380, 110), "TryButton"), TryKey);
        _tryButton.Place(UiAnchor.TopLeft, new Vector2(1400, 260), new Vector2(380, 110));

        var empty = panel.Add(new Widget("Empty"));
        empty.Fill();
        Text(UiStyle.Body(empty, NoItemsKey, "EmptyText"), NoItemsKey).Place(UiAnchor.TopLeft, new Vector2(760, 60), new Vector2(1000, 150));
        _shopButton = Text(UiStyle.PrimaryButton(empty, ShopKey, new Vector2(380, 110), "ShopButton"), ShopKey);
        _shopButton.Place(UiAnchor.TopLeft, new Vector2(1070, 260), new Vector2(380, 110));
        // The two groups set opposite flags on the same pair of widgets, so exactly one of them
        // shows after either Switch. IsEmptyShown relies on this, as it looks only at _occupied.
        _scrollerEmptyGroup = new GraphicsSwitchGroup("ScrollerEmpty", [new GraphicsSwitchState(empty, true), new GraphicsSwitchState(_occupied, false)]);
        _scrollerOccupiedGroup = new GraphicsSwitchGroup("ScrollerOccupied", [new GraphicsSwitchState(empty, false), new GraphicsSwitchState(_occupied, true)]);
        _appearAnimation = new UITweenAnimCanvasGroup(Root.Time, View);
    }

    private T Text<T>(T widget, string key)
        where T : Widget => _texts.Add(widget, key);

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        // Runs at each opening, so the texts follow the language in use then; a key with no
        // localisation service or a null result shows as itself.
        _texts.Translate(key => Root.LocalizationService?.Translate(key) ?? key);
        var map = model.Content.GetHubCustomizationMap();
        // The categories in the order each first occurs in the content's item list.
        var categories = (model.Content.HubCustomizationItems ?? []).Select(i => i.categoryId).Distinct().Where(map.ContainsKey).ToList();
        var items = GetModelsForCategory(model.SelectedCategory);
        model.AnalyticsWrapper?.SendNavigationEvent(NavigationPlace);
        Disposables.Add(_appearAnimation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));

        Disposables.Add(_backButton.OnClick.Subscribe(_ => model.OpenHubMainWindow()));
        Disposables.Add(_leftButton.OnClick.Subscribe(_ => _itemsScroller.SnapToNext(false)));
        Disposables.Add(_rightButton.OnClick.Subscribe(_ => _itemsScroller.SnapToNext(true)));
        Disposables.Add(_acceptButton.OnClick.Subscribe(_ => OnAcceptButtonClicked()));
        Disposables.Add(_tryButton.OnClick.Subscribe(_ => OnTryButtonClicked()));
        Disposables.Add(_shopButton.OnClick.Subscribe(_ => model.OpenShop(ShopCategoryType.Bank, ShopSource)));
        Disposables.Add(_infoButton.OnClick.Subscribe(_ => model.ShowContextHint()));
        Disposables.Add(_panelView.OnClickAsObservable().Subscribe(OnCustomizationButtonClicked));
        Disposables.Add(_panelView.Init(new HubCustomizationPanel.Model(categories, model.SelectedCategory, model.HubCategoryHandler)));
        // The list's and the card's sets are not part of Disposables, so this entry empties them
        // when the opening ends.
        Disposables.Add(Disposable.Create(OnDisposed));
        _appearAnimation.Play();
        DropNotificationsForDefaultCategories(categories);
        RefreshScroller(items);
    }

    private void OnDisposed()
    {
        _scrollerDisposable.Clear();
        _activeDisposable.Clear();
    }

    /// <summary>
    /// The choice is stored in the model as well as shown, because OnAcceptButtonClicked takes the
    /// category of its sound from there.
    /// </summary>
    private void OnCustomizationButtonClicked(HubCustomizationCategoryType category)
    {
        ActiveModel!.SelectedCategory = category;
        RefreshScroller(GetModelsForCategory(category));
    }

    /// <summary>The owned items of a category whose place the developers do not control; none while they are all default items.</summary>
    public List<HubCustomizationScrollerView.Model> GetModelsForCategory(HubCustomizationCategoryType category)
    {
        var ids = Available(category);
        // One owned item for each place leaves nothing to choose, so the list is empty. Two items
        // for one place and one for another give all three, since a single place with a choice is
        // enough.
        return AreOnlyDefaultItems(ids) ? [] : [.. ids.Select(id => new HubCustomizationScrollerView.Model(id, ActiveModel!.GameNotificationsController))];
    }

    // A category without items has no entry in the map: it shows the empty state.
    private List<string> Available(HubCustomizationCategoryType category) =>
        ActiveModel!.Content.GetHubCustomizationMap().TryGetValue(category, out var ids) ? [.. ids.Where(IsItemAvailable)] : [];

    private bool IsItemAvailable(string itemId) => HubCustomizationService.IsAvailable(itemId, ActiveModel!.User, ActiveModel.Content);

    /// <summary>True when every place holds exactly one of the ids (and for no ids at all).</summary>
    public bool AreOnlyDefaultItems(IEnumerable<string> itemIds) =>
        itemIds.GroupBy(id => ActiveModel!.Content.GetHubCustomizationItemById(id)?.targetId ?? string.Empty, StringComparer.Ordinal).All(g => g.Count() == 1);

    /// <summary>
    /// Items of a category with one item per place are not listed, so the player could not snap to
    /// them to clear their badges; the badges are dropped here instead. A category that owns
    /// nothing passes the test too and has nothing to drop.
    /// </summary>
    private void DropNotificationsForDefaultCategories(IEnumerable<HubCustomizationCategoryType> categories)
    {
        foreach (var category in categories)
        {
            var ids = Available(category);
            if (!AreOnlyDefaultItems(ids))
                continue;
            foreach (var id in ids)
                DropNotifications(id);
        }
    }

    private void RefreshScroller(List<HubCustomizationScrollerView.Model> items)
    {
        // Ends the previous filling first; otherwise one snap would run OnItemSnapped once for
        // every earlier filling, and a snap still waiting for its frame would act on the new list.
        _scrollerDisposable.Clear();
        // Subscribed before Init, so a snap raised while the list fills is not missed.
        _scrollerDisposable.Add(_itemsScroller.Snapped.Subscribe(OnItemSnapped));
        if (items.Count == 0)
        {
            _scrollerEmptyGroup.Switch();
            // No item is snapped, so the hidden card lets go of the one it last showed.
            _activeDisposable.Clear();
            return;
        }
        _scrollerOccupiedGroup.Switch();
        _scrollerDisposable.Add(_itemsScroller.Init(items));
        // Stays the same for the whole opening: a switch to another category does not find it and
        // takes the nearest cell, and a return to its own category snaps to it again.
        var itemId = ActiveModel!.ItemId;
        // The snap waits one frame after Init. It sits in the filling's set, so a category change
        // or a close within that frame cancels it, and the list is passed in as state so the index
        // belongs to this filling.
        _scrollerDisposable.Add(Root.Time.NextFrame().Subscribe(items, (_, list) =>
        {
            var index = string.IsNullOrEmpty(itemId) ? -1 : list.FindIndex(i => string.Equals(i.ItemId, itemId, StringComparison.Ordinal));
            // No item asked for, or not in this category: the nearest cell stands in.
            if (index < 0)
                _itemsScroller.SnapToNearest();
            else
                _itemsScroller.SnapToIndex(index);
        }));
        // After OnItemSnapped, so the snapped item's own badge is already dropped; one watcher per filling.
        _scrollerDisposable.Add(_itemsScroller.Snapped.Subscribe(items, (model, list) =>
        {
            var index = list.FindIndex(i => string.Equals(i.ItemId, model.ItemId, StringComparison.Ordinal));
            // With three items, the middle one snapped at index 1 and a badge on the last only,
            // the left marker is off and the right one on. At index 2 the snapped item's own badge
            // is already gone, so both are off.
            _leftNotificationArrow.Active = CheckNotificationEnable(index, false, list);
            _rifhtNotificationArrow.Active = CheckNotificationEnable(index, true, list);
        }));
    }

    /// <summary>Left: an item before the index has a badge; right: the item at the index or one after it has one.</summary>
    public static bool CheckNotificationEnable(int index, bool isRight, IReadOnlyList<HubCustomizationScrollerView.Model> items) =>
        ScrollerBadges.AnyOnSide(items, index, isRight,
            i => i.GameNotificationsController.GetHandler<HubItemNotificationHandler>().HasNotification(new HubNotificationParameter(i.ItemId)));

    private void OnItemSnapped(HubCustomizationScrollerView.Model model) => Refresh(model.ItemId);

    /// <summary>
    /// Shared by a snap and a finished placement, since both need the card and the accept button to
    /// match the profile as it is now.
    /// </summary>
    private void Refresh(string itemId)
    {
        DropNotifications(itemId);
        // Must come before the next Init, so a late icon of the previous item cannot land on the
        // card.
        _activeDisposable.Clear();
        _activeDisposable.Add(_activeView.Init(new HubCustomizationActiveView.Model(itemId)));
        // Tests only whether the item is already placed; other grounds for refusal are met in
        // OnAcceptButtonClicked when the service is asked.
        _acceptButton.Interactable = !ActiveModel!.User.HubCustomization.EquippedItems.Contains(itemId, StringComparer.Ordinal);
    }

    private void DropNotifications(string itemId) =>
        ActiveModel!.GameNotificationsController.GetHandler<HubItemNotificationHandler>().DropNotification(new HubNotificationParameter(itemId));

    private void OnTryButtonClicked()
    {
        // Takes the item from the list's target cell; without one the press does nothing.
        if (_itemsScroller.GetTargetItem()?.ActiveModel.ItemId is not { } itemId)
            return;
        if (ActiveModel!.NavigationFactory is { } factory)
            factory.OpenHubCustomizationTryWindow(itemId);
        else
            Log.Error($"[HubCustomizationWindow] Unable to try {itemId} on: the lobby is not loaded.");
    }

    private void OnAcceptButtonClicked()
    {
        if (_itemsScroller.GetTargetItem()?.ActiveModel.ItemId is not { } itemId)
            return;
        var model = ActiveModel!;
        // Decides only the sound. The request below is sent even when this is false, and the
        // service's result settles the placement.
        bool accepted;
        try
        {
            accepted = model.CustomizationService.CanEquipItem(itemId, out _);
        }
        catch (InvalidOperationException)
        {
            accepted = false;
        }
        // Read before the request, as the player may change tabs while it runs.
        var category = model.SelectedCategory;
        // Take(1) completes the stream at its first value, so the work is done in the completion
        // callback, which receives success and failure alike; the value itself is ignored. The
        // subscription is in Disposables, so a window closed before the answer makes no sound and
        // does not dress the room.
        Disposables.Add(model.CustomizationService.EquipItem(itemId).Take(1).Subscribe(
            _ => { },
            error => Log.Error($"[HubCustomizationWindow] Unable to place {itemId}. Reason: {error.Message}"),
            result =>
            {
                // A refused or failed placement makes no accept sound; the card and the room show the unchanged profile.
                if (result.IsFailure)
                {
                    Log.Error($"[HubCustomizationWindow] Unable to place {itemId}. Reason: {result.Exception.Message}");
                    accepted = false;
                }
                if (accepted)
                    model.SoundsController?.HandleGameEventByHubCustomizationCategoryType(category);
                // The card does not watch the profile, so it is filled again by hand; this also
                // greys the accept button once the item is placed.
                Refresh(itemId);
                Redress(model);
            }));
    }

    /// <summary>
    /// Dresses from the saved map and not from the item just sent, so after a failed placement the
    /// room keeps to what the profile holds.
    /// </summary>
    private static void Redress(Model model)
    {
        try
        {
            // Without a controller the argument is not evaluated either, so the map is not read at
            // all.
            model.HubMainController?.Customize(model.CustomizationService.GetCurrentCustomizationMap());
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[HubCustomizationWindow] Unable to dress the room again. Reason: {e.Message}");
        }
    }
}
