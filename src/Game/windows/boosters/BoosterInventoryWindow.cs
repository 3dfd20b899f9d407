/*
 * Lists the boosters held for one skill, shows a card for the snapped one and applies it on
 * accept. Awake builds the widgets; OnOpen then collects the matching boosters, connects the
 * buttons and picks the empty or the filled state. In the filled state the scroller's Snapped
 * stream drives the rest: it drops the booster's notifications, refreshes the card and then
 * updates the marks on the arrows. Accepting goes through HasBooster and, if needed, a
 * confirmation dialog before ApplyBooster. Subscriptions end with Disposables, which also clears
 * the two groups for the scroller and the card.
 */
using System.Numerics;
using Controllers.Sound;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;

namespace UI.Windows;

/// <summary>
/// The boosters the player holds for one skill, in a snapping list with the snapped one's card; accept applies it,
/// first asking when another booster of that skill still runs. Opened over a pre-battle window.
/// </summary>
public sealed class BoosterInventoryWindow : AnimatedWindow<BoosterInventoryWindow.Model>
{
    /// <summary>
    /// This code and the next also serve as the dialog's visible text when no translation is
    /// available.
    /// </summary>
    public const string DropBoosterTitleCode = "UI_booster_inventory_title";
    public const string DropBoosterDescriptionCode = "UI_booster_inventory_desc";
    public const string ShopSource = "inventory";
    public const string ShopNoItemsSource = "inventory_no_item";

    public sealed class Model(BoosterService boosterService, string skillId, GameNotificationsController gameNotificationsController, BoosterWindowsDependencies dependencies)
    {
        public BoosterService BoosterService { get; } = boosterService;

        public string SkillId { get; } = skillId;

        public GameNotificationsController GameNotificationsController { get; } = gameNotificationsController;

        public BoosterWindowsDependencies Dependencies { get; } = dependencies;
    }

    private static readonly UITweenAnimation.Model AnimationTiming = new(0.5f, 0.5f, 0.1f);

    /// <summary>
    /// Holds what belongs to one filling of the list. It is cleared, not disposed, because a
    /// disposed group would at once dispose whatever is added to it later.
    /// </summary>
    private readonly CompositeDisposable _scrollerDisposable = new();
    /// <summary>
    /// Holds the card's binding to the snapped booster, replaced at each snap that carries an id.
    /// </summary>
    private readonly CompositeDisposable _activeDisposable = new();
    private Widget _card = null!;
    private UiLabel _title = null!;
    /// <summary>
    /// Widgets of the filled state; _emptyAnchor holds those of the empty state, and one set is on
    /// while the other is off. The title and the back button are in neither, so both states show
    /// them.
    /// </summary>
    private readonly List<Widget> _activeAnchor = [];
    private readonly List<Widget> _emptyAnchor = [];
    private UiButton _backButton = null!;
    private UiButton _leftButton = null!;
    private UiButton _rightButton = null!;
    private UiButton _acceptButton = null!;
    private UiButton _shopButton = null!;
    private UiButton _shopNoItemsButton = null!;
    private UiListScroller _list = null!;
    /// <summary>
    /// Created at the first opening that has boosters and then kept; null until then, so the button
    /// handlers must allow for null.
    /// </summary>
    private BoosterInventoryScroller? _itemsScroller;
    private BoosterInventoryActiveView? _activeView;
    private Widget _activeViewPlace = null!;
    private UITweenAnimScale _animController = null!;
    private UiPanel _leftNotificationArrow = null!;
    private UiPanel _rightNotificationArrow = null!;

    public UiLabel Title => _title;

    public UiButton BackButton => _backButton;

    public UiButton LeftButton => _leftButton;

    public UiButton RightButton => _rightButton;

    public UiButton AcceptButton => _acceptButton;

    public UiButton ShopButton => _shopButton;

    public UiButton ShopNoItemsButton => _shopNoItemsButton;

    public BoosterInventoryScroller? ItemsScroller => _itemsScroller;

    public BoosterInventoryActiveView? ActiveView => _activeView;

    public UiPanel LeftNotificationArrow => _leftNotificationArrow;

    public UiPanel RightNotificationArrow => _rightNotificationArrow;

    /// <summary>True while the window lists boosters; false in its empty state.</summary>
    public bool HasItems { get; private set; }

    protected override void Awake()
    {
        _card = DialogLayout.Build(View, new Vector2(1300, 880), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = TextLocalization.Apply(Root, UiStyle.Title(_card, string.Empty), "UI_booster_inventory_header", "BOOSTERS");
        _title.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(1000, 90));
        _backButton = UiStyle.CloseButton(_card, "BackButton");

        _list = _card.Add(new UiListScroller(Root.Time, "Items", vertical: false) { Snapping = true, Spacing = 20 });
        // One booster in sight at a time, so every booster can come to the watch point.
        _list.Place(UiAnchor.Top, new Vector2(0, 150), new Vector2(LobbyItemScrollerView<BoosterInventoryScrollerView.Model>.CellSize.X + 20, 240));
        _leftButton = ArrowButton("LeftButton", "<", UiAnchor.Top, new Vector2(-260, 220));
        _rightButton = ArrowButton("RightButton", ">", UiAnchor.Top, new Vector2(260, 220));
        _leftNotificationArrow = Mark(_leftButton, "LeftNotificationArrow");
        _rightNotificationArrow = Mark(_rightButton, "RightNotificationArrow");
        // A fixed holder for the card. The scale animation needs a target already in Awake, while
        // the card itself is created only at the first snap.
        _activeViewPlace = _card.Add(new Widget("ActiveViewPlace"));
        _activeViewPlace.Place(UiAnchor.Top, new Vector2(0, 420), BoosterInventoryActiveView.CardSize);
        _acceptButton = UiStyle.PrimaryButton(_card, "USE", new Vector2(420, 110), "AcceptButton");
        TextLocalization.Apply(Root, _acceptButton.Label!, "UI_booster_inventory_accept", "USE");
        _acceptButton.Place(UiAnchor.Bottom, new Vector2(140, -50), new Vector2(420, 110));
        _shopButton = UiStyle.SecondaryButton(_card, "SHOP", new Vector2(300, 110), "ShopButton");
        TextLocalization.Apply(Root, _shopButton.Label!, "UI_booster_inventory_shop", "SHOP");
        _shopButton.Place(UiAnchor.Bottom, new Vector2(-260, -50), new Vector2(300, 110));
        _activeAnchor.AddRange([_list, _leftButton, _rightButton, _activeViewPlace, _acceptButton, _shopButton]);

        var empty = TextLocalization.Apply(Root, UiStyle.Body(_card, string.Empty, "EmptyText", 40), "UI_booster_inventory_empty", "You have no boosters of this skill.");
        empty.Place(UiAnchor.Center, new Vector2(0, -60), new Vector2(1000, 160));
        _shopNoItemsButton = UiStyle.PrimaryButton(_card, "GET BOOSTERS", new Vector2(480, 110), "ShopNoItemsButton");
        TextLocalization.Apply(Root, _shopNoItemsButton.Label!, "UI_booster_inventory_get", "GET BOOSTERS");
        _shopNoItemsButton.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(480, 110));
        _emptyAnchor.AddRange([empty, _shopNoItemsButton]);
        _animController = new UITweenAnimScale(Root.Time, _activeViewPlace, new Vector2(0.9f), Vector2.One);

        UiButton ArrowButton(string name, string text, Vector2 anchor, Vector2 position)
        {
            var button = UiStyle.SecondaryButton(_card, text, new Vector2(100, 100), name);
            button.Place(anchor, position, new Vector2(100, 100));
            return button;
        }

        UiPanel Mark(Widget button, string name)
        {
            var mark = button.Add(new UiPanel(name, UiStyle.Danger) { CornerRadius = 14, BorderColor = Rgba.White, BorderThickness = 2 });
            mark.Place(UiAnchor.TopRight, new Vector2(6, -6), new Vector2(28, 28));
            // Off until a snap has shown that something is left to see on that side.
            mark.Active = false;
            return mark;
        }
    }

    protected override void OnOpen()
    {
        // The entries are gathered once per opening; nothing here refills the list while the
        // window stays open.
        var items = GetModels();
        Disposables.Add(_animController.Init(AnimationTiming));
        Disposables.Add(_backButton.OnClick.Subscribe(_ => Root.WindowsService.Close()));
        Disposables.Add(_leftButton.OnClick.Subscribe(_ => _itemsScroller?.SnapToNext(false)));
        Disposables.Add(_rightButton.OnClick.Subscribe(_ => _itemsScroller?.SnapToNext(true)));
        Disposables.Add(_acceptButton.OnClick.Subscribe(_ => OnAcceptButtonClicked()));
        Disposables.Add(_shopButton.OnClick.Subscribe(_ => OnShowButtonClicked(true)));
        Disposables.Add(_shopNoItemsButton.OnClick.Subscribe(_ => OnShowButtonClicked(false)));
        // Ties the two inner groups to the opening, so closing also ends the scroller's and the
        // card's subscriptions.
        Disposables.Add(Disposable.Create(OnDisposed));
        if (items.Count == 0)
            HandleEmptyState();
        else
            HandleActiveState(items);
        _animController.Play();
    }

    /// <summary>The inventory's boosters of the window's skill with an amount above 0, in inventory order.</summary>
    public List<BoosterInventoryScrollerView.Model> GetModels()
    {
        var model = ActiveModel!;
        var content = model.Dependencies.Content;
        var badges = model.GameNotificationsController;
        var items = new List<BoosterInventoryScrollerView.Model>();
        foreach (var item in model.Dependencies.User.BoosterInventoryModel.Items)
        {
            var booster = content.GetBoosterContentById(item.Id);
            // Ids unknown to the content are skipped, and skill ids must match exactly, case
            // included. Holding 2 of a booster of this skill, 0 of another and 3 of a different
            // skill's gives a list with just the first.
            if (booster != null && item.Amount > 0 && string.Equals(booster.boosterSkillId, model.SkillId, StringComparison.Ordinal))
                items.Add(new BoosterInventoryScrollerView.Model(item, badges));
        }
        return items;
    }

    /// <summary>A booster of the window's skill still runs.</summary>
    public bool HasBooster()
    {
        // An entry in the active list is not enough: the service must also confirm that its time
        // or uses are not spent. The first match settles it, and an empty list gives false.
        var model = ActiveModel!;
        var content = model.Dependencies.Content;
        var active = model.Dependencies.User.BoosterActiveModel.Items;
        foreach (var entry in active)
        {
            var booster = content.GetBoosterContentById(entry.Id);
            if (booster != null && string.Equals(booster.boosterSkillId, model.SkillId, StringComparison.Ordinal)
                && model.BoosterService.CheckBoosterRestriction(booster, active))
                return true;
        }
        return false;
    }

    private void OnDisposed()
    {
        _scrollerDisposable.Clear();
        _activeDisposable.Clear();
    }

    private void HandleEmptyState()
    {
        HasItems = false;
        foreach (var widget in _activeAnchor)
            widget.Active = false;
        foreach (var widget in _emptyAnchor)
            widget.Active = true;
        // The watcher that sets the marks runs only in the filled state, so marks left on by an
        // earlier opening are switched off here.
        _leftNotificationArrow.Active = false;
        _rightNotificationArrow.Active = false;
    }

    private void HandleActiveState(List<BoosterInventoryScrollerView.Model> items)
    {
        HasItems = true;
        foreach (var widget in _activeAnchor)
            widget.Active = true;
        foreach (var widget in _emptyAnchor)
            widget.Active = false;
        RefreshScroller(items);
    }

    private void RefreshScroller(List<BoosterInventoryScrollerView.Model> items)
    {
        // Ends the previous filling's subscriptions first; the scroller is reused, and old
        // watchers would otherwise react to the new snaps with the old item list.
        _scrollerDisposable.Clear();
        var views = ActiveModel!.Dependencies.Views;
        _itemsScroller ??= new BoosterInventoryScroller(_list, () => new BoosterInventoryScrollerView(views));
        // Subscribed before Init, so a snap raised during the filling is not missed, and before
        // the marks' watcher below, so the card and badges are handled first.
        _scrollerDisposable.Add(_itemsScroller.Snapped.Subscribe(OnItemSnapped));
        _scrollerDisposable.Add(_itemsScroller.Init(items));
        // After the snapped booster's badges are dropped: the marks show what is left to see on either side; one watcher per filling.
        _scrollerDisposable.Add(_itemsScroller.Snapped.Subscribe(snapped =>
        {
            // With three boosters and the middle one snapped, the index is 1: the left mark
            // answers for item 0, the right mark for item 2.
            var index = items.IndexOf(snapped);
            _leftNotificationArrow.Active = CheckNotificationEnable(index, false, items);
            _rightNotificationArrow.Active = CheckNotificationEnable(index, true, items);
        }));
        // Brings the first booster to the watch point without any input from the player. The wait
        // sits in the scroller's group, so closing the window before the next frame cancels it.
        _scrollerDisposable.Add(Root.Time.NextFrame().Subscribe(_ => _itemsScroller.SnapToNearest()));
    }

    private bool CheckNotificationEnable(int index, bool isRight, List<BoosterInventoryScrollerView.Model> items)
    {
        var badges = ActiveModel!.GameNotificationsController.GetHandler<BoosterItemGameNotificationHandler>();
        // A booster without an id cannot have a notification looked up and never lights a mark.
        return ScrollerBadges.AnyOnSide(items, index, isRight, i => i.ItemModel.Id != null && badges.HasNotification(new BoosterItemNotificationParameter(i.ItemModel.Id)));
    }

    private void OnItemSnapped(BoosterInventoryScrollerView.Model item)
    {
        // An item without an id leaves the card and the notifications as they were.
        if (item.ItemModel.Id is { } id)
            Refresh(id);
    }

    private void Refresh(string boosterId)
    {
        // Coming to the watch point counts as having seen the booster. Two handlers keep
        // notifications under the same booster id, and both must drop theirs.
        var badges = ActiveModel!.GameNotificationsController;
        badges.GetHandler<BoosterGameNotificationHandler>().DropNotification(new BoosterNotificationParameter(boosterId));
        badges.GetHandler<BoosterItemGameNotificationHandler>().DropNotification(new BoosterItemNotificationParameter(boosterId));
        RefreshActiveView(boosterId);
    }

    private void RefreshActiveView(string boosterId)
    {
        // The old binding must end before the same view is initialised again; clearing afterwards
        // would end the new one. The view is created once and reused for each booster.
        _activeDisposable.Clear();
        if (_activeView == null)
        {
            _activeView = _activeViewPlace.Add(new BoosterInventoryActiveView(ActiveModel!.Dependencies.Views));
            _activeView.Fill();
        }
        _activeDisposable.Add(_activeView.Init(new BoosterInventoryActiveView.Model(boosterId)));
    }

    private void OnAcceptButtonClicked()
    {
        // Checked at the click, not at opening, so a booster that ran out while the window was
        // open no longer causes a question.
        if (!HasBooster())
        {
            ApplyBooster();
            return;
        }
        Disposables.Add(AskForConfirmation().Take(1).Subscribe(confirmed =>
        {
            // Declining does nothing more: this window stays open and the booster is kept.
            if (confirmed)
                ApplyBooster();
        }));
    }

    private Observable<bool> AskForConfirmation()
    {
        var localization = Root.LocalizationService;
        // Without a localization service, or when it returns null, the code itself becomes the
        // text.
        var title = localization?.Translate(DropBoosterTitleCode) ?? DropBoosterTitleCode;
        var description = localization?.Translate(DropBoosterDescriptionCode) ?? DropBoosterDescriptionCode;
        var dialog = new GenericMessageWindow.Model().AddTitle(title).AddDescription(description).AddConfirmButton().AddCancelButton();
        // The flag is read when the dialog has fully closed, not when it is built, so it holds the
        // player's final choice; closing without confirming gives false.
        var closed = Root.WindowsService.ObserveWindowFullClose<GenericMessageWindow>().Take(1).Select(_ => dialog.IsConfirmed);
        // Keeps the answer for a caller that subscribes after it has arrived. The subject is not
        // completed here, so the caller takes one value.
        var result = new ReplaySubject<bool>(1);
        Disposables.Add(closed.Subscribe(result.OnNext));
        // Opened only after the close is being watched; the other way round, a quick close could
        // be missed and the answer would never come.
        Root.WindowsService.Open(dialog);
        return result;
    }

    private void ApplyBooster()
    {
        var model = ActiveModel!;
        // The booster is taken from the scroller's target index, not from the card. With no
        // scroller or an index outside the list the target is null, and the service receives an
        // empty id.
        var target = _itemsScroller?.GetModels().ElementAtOrDefault(_itemsScroller.TargetIndex);
        // Plays before the service has answered, so it is heard for a refused booster too.
        model.Dependencies.Sounds?.HandleBoosterGameEventBySkillIdAccept(model.SkillId);
        var boosterId = target?.ItemModel.Id ?? string.Empty;
        // Refused, failed or answered: the player goes back to the pre-battle window either way.
        Disposables.Add(model.BoosterService.ApplyBooster(boosterId).Take(1).Subscribe(
            _ => Root.WindowsService.Close(this),
            result =>
            {
                // Take(1) completes with success right after a value, and that value has already
                // closed the window. Only a failure, which brings no value, has to close it here.
                if (result.IsFailure)
                    Root.WindowsService.Close(this);
            }));
    }

    private void OnShowButtonClicked(bool hasItems)
    {
        // The source tells the shop which state the player came from: "inventory" from the filled
        // list, "inventory_no_item" from the empty one.
        var source = hasItems ? ShopSource : ShopNoItemsSource;
        var shop = ActiveModel!.Dependencies.ShopWindow?.Invoke(ShopCategoryType.Boosters, source);
        // Null either when no shop factory is set or when the factory returns none; the click is
        // then only logged and this window stays as it is.
        if (shop == null)
        {
            Log.Info($"[{nameof(BoosterInventoryWindow)}] The shop window ({ShopCategoryType.Boosters}, {source}) is not in the game yet.");
            return;
        }
        Root.WindowsService.Open(shop);
    }
}
