/*
 * Runs a wardrobe tab in which snapping to an item tries it on a preview doll and accepting saves
 * the outfit. The constructor builds the widgets; OnInit asks the window for a doll, and
 * OnDollReady stores its delegates, connects the buttons and fills the list. Each snap goes
 * through OnItemSnapped to the derived tab's Refresh, which can start the blink with
 * RefreshCustomization. An accept first applies an item the blink has not yet put on, then sends
 * the preview's ids to the customization service. Disposables holds the opening, with inner groups
 * for the list filling and the blink.
 */
using System.Numerics;
using Controllers.Sound;
using Platform.Logging;
using Platform.Rendering;
using Platform.Tween;
using Platform.UI;
using PlayerAvatar;
using R3;
using Support;
using Support.GraphicsSwitch;
using UI.Rewards;
using UserContent;
using UserServices.GameNotifications;

namespace UI.Windows;

/// <summary>
/// What the outfit and appearance tabs share: a preview doll of their own, category buttons, a snapping item
/// list with arrows and badges, the blink that dresses the preview with the snapped item, and the accept that
/// writes the preview's outfit into the profile.
/// </summary>
/// <remarks>Main thread only. The tab lives from the window's OpenTab until the window clears the tab's group.</remarks>
public abstract class CharacterCustomizationTab : DisposableView<CharacterCustomizationWindow.Model>
{
    /// <summary>
    /// A blink uses this for two fades and two waits, so it takes at least 4 × 0.1 = 0.4 plus the
    /// time the dressing needs.
    /// </summary>
    public const float BlinkTime = 0.1f;

    /// <summary>
    /// Black as well as clear, so a fade shifts the tint along with the alpha: halfway to Opaque is
    /// (0.5, 0.5, 0.5, 0.5).
    /// </summary>
    protected static readonly Rgba Transparent = new(0, 0, 0, 0);
    protected static readonly Rgba Opaque = new(1, 1, 1, 1);

    private readonly UiTime _time;
    private readonly UiButton _leftButton;
    private readonly UiButton _rightButton;
    private readonly UiButton _acceptButton;
    private readonly CharacterCustomizationScroller _itemsScroller;
    private readonly TiltButtonPanel<string> _tiltPanel;
    private readonly GraphicsSwitchGroup _scrollerEmptyGroup;
    private readonly GraphicsSwitchGroup _scrollerOccupiedGroup;
    private readonly GraphicsSwitchGroup _loadingOn;
    private readonly GraphicsSwitchGroup _loadingOff;
    private readonly UiRawImage _dollImage;
    private readonly UITweenAnimCanvasGroup _animation;
    private readonly List<CustomizationCategoryHandlerView> _customizationCategoryHandlerViews = [];
    private readonly UiPanel _leftNotificationArrow;
    private readonly UiPanel _rifhtNotificationArrow;
    private readonly Widget _occupied;
    private readonly Widget _dollLoading;
    /// <summary>
    /// Holds what belongs to the current filling of the list. It is emptied with Clear, not
    /// Dispose, because a disposed CompositeDisposable would dispose whatever is added to it later.
    /// </summary>
    private readonly CompositeDisposable _scrollerDisposable = new();
    /// <summary>
    /// Holds the running blink or the short chain of ApplyPendingItem. Both clear it before adding
    /// themselves, so two chains do not change the doll at once.
    /// </summary>
    private readonly CompositeDisposable _customizationBlinkDisposable = new();
    /// <summary>
    /// These three delegates and the doll are set together in OnDollReady and dropped together in
    /// OnDisposed. Null means that no preview is ready, so their users have to allow for it.
    /// </summary>
    private Func<string, Observable<Unit>>? _setCustomization;
    private Func<string, bool>? _checkCustomization;
    private Func<IReadOnlyList<string>>? _getCustomizations;
    private PlayerAvatarDoll? _dollInstance;
    /// <summary>
    /// OnDisposed leaves this alone, so a later OnInit of the same tab starts in the category
    /// chosen last.
    /// </summary>
    private string _targetCategory;
    /// <summary>
    /// The snapped item that the preview does not wear yet. It is set when a blink starts and
    /// cleared just before the dressing, by an accept or when the tab's group is disposed.
    /// </summary>
    private string? _pendingItemId;

    /// <summary>
    /// The constructor already registers texts here through Localized, so this has to be created by
    /// its initializer, which runs before the constructor body.
    /// </summary>
    private readonly LocalizedTexts _texts = new();

    protected CharacterCustomizationTab(string name, Widget parent, UiTime time, Func<IRewardViewDependencies> dependencies,
        IReadOnlyList<(string CategoryId, string TitleKey)> categories, string initialCategory)
    {
        Dependencies = dependencies;
        _time = time;
        _targetCategory = initialCategory;
        Screen = parent.Add(new Widget(name));
        Screen.Fill();
        Screen.Active = false;

        var dollFrame = Screen.Add(new UiPanel("DollFrame", UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = UiStyle.CardRadius, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        dollFrame.Place(UiAnchor.Left, new Vector2(90, 95), new Vector2(760, 760));
        // Starts invisible; the fade at the end of a blink brings the picture in.
        _dollImage = dollFrame.Add(new UiRawImage("DollImage") { Color = Transparent });
        _dollImage.Fill(10, 10, 10, 10);
        var dollLoading = _dollLoading = dollFrame.Add(new UiLabel("Loading", "…", UiStyle.TitleSize) { Color = UiStyle.TextMuted });
        dollLoading.Fill();

        Panel = Screen.Add(new Widget("ItemPanel"));
        Panel.Place(UiAnchor.Right, new Vector2(-90, 95), new Vector2(900, 760));

        var tabRow = Panel.Add(new Widget("Categories"));
        tabRow.Place(UiAnchor.Top, Vector2.Zero, new Vector2(900, 100));
        var pairs = new List<TiltButtonPanel<string>.TiltPair>();
        // Buttons are 280 wide and start 300 apart. Three fit, at 0, 300 and 600, the last ending
        // at 880 of 900; a fourth would start at the row's right edge.
        var x = 0f;
        foreach (var (categoryId, titleKey) in categories)
        {
            var button = tabRow.Add(new UiButton(categoryId, UiStyle.Violet) { CornerRadius = 30 });
            button.Place(UiAnchor.TopLeft, new Vector2(x, 0), new Vector2(280, 90));
            // The key stands as the text until Retranslate replaces it.
            var label = Localized(button.Add(new UiLabel("Text", titleKey, UiStyle.SmallSize) { Style = UiFontStyle.Bold, Wrap = false }), titleKey);
            label.Fill();
            button.Label = label;
            var selected = button.Add(new UiPanel("Selected", Rgba.Clear) { BorderColor = UiStyle.Accent, BorderThickness = 6, CornerRadius = 30 });
            selected.Fill();
            var badge = button.Add(new UiPanel("Badge", UiStyle.Danger) { CornerRadius = 14 });
            badge.Place(UiAnchor.TopRight, new Vector2(-8, 8), new Vector2(28, 28));
            badge.Active = false;
            pairs.Add(new TiltButtonPanel<string>.TiltPair(new TiltButton(button, selected), categoryId));
            _customizationCategoryHandlerViews.Add(new CustomizationCategoryHandlerView(badge, categoryId));
            x += 300;
        }
        _tiltPanel = new TiltButtonPanel<string>(pairs);

        var occupied = _occupied = Panel.Add(new Widget("Occupied"));
        occupied.Place(UiAnchor.Top, new Vector2(0, 130), new Vector2(900, 250));
        _leftButton = UiStyle.SecondaryButton(occupied, "<", new Vector2(110, 110), "LeftButton");
        _leftButton.Place(UiAnchor.Left, new Vector2(150, 0), new Vector2(110, 110));
        _rightButton = UiStyle.SecondaryButton(occupied, ">", new Vector2(110, 110), "RightButton");
        _rightButton.Place(UiAnchor.Right, new Vector2(-150, 0), new Vector2(110, 110));
        // One cell wide, so the snapped cell is the one in sight at every index.
        var list = occupied.Add(new UiListScroller(time, "Items", vertical: false) { Snapping = true, Spacing = 20 });
        list.Place(UiAnchor.Center, Vector2.Zero, new Vector2(LobbyItemScrollerView<CharacterCustomizationScrollerView.Model>.CellSize.X, 240));
        // The dependencies are asked for when a cell is made, not while the tab is being built.
        _itemsScroller = new CharacterCustomizationScroller(list, () => new CharacterCustomizationScrollerView(dependencies()));
        _leftNotificationArrow = occupied.Add(new UiPanel("LeftNotificationArrow", UiStyle.Danger) { CornerRadius = 14 });
        _leftNotificationArrow.Place(UiAnchor.Left, new Vector2(110, -70), new Vector2(28, 28));
        _leftNotificationArrow.Active = false;
        _rifhtNotificationArrow = occupied.Add(new UiPanel("RightNotificationArrow", UiStyle.Danger) { CornerRadius = 14 });
        _rifhtNotificationArrow.Place(UiAnchor.Right, new Vector2(-110, -70), new Vector2(28, 28));
        _rifhtNotificationArrow.Active = false;

        _acceptButton = Localized(UiStyle.PrimaryButton(Panel, CharacterCustomizationWindow.AcceptKey, new Vector2(420, 110), "AcceptButton"), CharacterCustomizationWindow.AcceptKey);
        _acceptButton.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(420, 110));

        var empty = Panel.Add(new Widget("Empty"));
        empty.Place(UiAnchor.Top, new Vector2(0, 130), new Vector2(900, 400));
        var emptyText = Localized(UiStyle.Body(empty, CharacterCustomizationWindow.NoItemsKey, "EmptyText"), CharacterCustomizationWindow.NoItemsKey);
        emptyText.Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(800, 140));
        ShopNoItemsButton = Localized(UiStyle.PrimaryButton(empty, CharacterCustomizationWindow.ShopKey, new Vector2(380, 110), "ShopNoItemsButton"), CharacterCustomizationWindow.ShopKey);
        ShopNoItemsButton.Place(UiAnchor.Top, new Vector2(0, 200), new Vector2(380, 110));

        Content = Panel.Add(new Widget("Legend"));
        Content.Place(UiAnchor.Top, new Vector2(0, 400), new Vector2(900, 240));

        BackButton = Localized(UiStyle.SecondaryButton(Screen, CharacterCustomizationWindow.BackKey, new Vector2(240, 90), "BackButton"), CharacterCustomizationWindow.BackKey);
        BackButton.Place(UiAnchor.TopLeft, new Vector2(90, HeaderMenuView.Height + 20), new Vector2(240, 90));

        // This group and the next set the same four widgets to opposite values, so either one
        // fully undoes the other. A widget added to one has to be added to both.
        _scrollerEmptyGroup = new GraphicsSwitchGroup("ScrollerEmpty", [new GraphicsSwitchState(empty, true), new GraphicsSwitchState(occupied, false), new GraphicsSwitchState(_acceptButton, false), new GraphicsSwitchState(Content, false)]);
        _scrollerOccupiedGroup = new GraphicsSwitchGroup("ScrollerOccupied", [new GraphicsSwitchState(empty, false), new GraphicsSwitchState(occupied, true), new GraphicsSwitchState(_acceptButton, true), new GraphicsSwitchState(Content, true)]);
        _loadingOn = new GraphicsSwitchGroup("LoadingOn", [new GraphicsSwitchState(dollLoading, true)]);
        _loadingOff = new GraphicsSwitchGroup("LoadingOff", [new GraphicsSwitchState(dollLoading, false)]);
        _animation = new UITweenAnimCanvasGroup(time, Panel);
    }

    protected Func<IRewardViewDependencies> Dependencies { get; }

    /// <summary>Puts every fixed text of the tab in the current language.</summary>
    public void Retranslate(Func<string, string> translate) => _texts.Translate(translate);

    /// <summary>
    /// Registers the widget under its key so that Retranslate reaches it, and hands it back so that
    /// a creation can be wrapped in place. Text set without it keeps its language.
    /// </summary>
    protected T Localized<T>(T widget, string key)
        where T : Widget => _texts.Add(widget, key);

    /// <summary>The tab's screen; the window shows and hides it.</summary>
    public Widget Screen { get; }

    public Widget Panel { get; }

    /// <summary>The legend panels, hidden while no item is snapped.</summary>
    public Widget Content { get; }

    public UiButton BackButton { get; }

    public UiButton ShopNoItemsButton { get; }

    public UiButton LeftButton => _leftButton;

    public UiButton RightButton => _rightButton;

    public UiButton AcceptButton => _acceptButton;

    public CharacterCustomizationScroller ItemsScroller => _itemsScroller;

    public TiltButtonPanel<string> TiltPanel => _tiltPanel;

    public UiRawImage DollImage => _dollImage;

    /// <summary>The preview's loading state shows.</summary>
    public bool IsLoading => _dollLoading.Active;

    /// <summary>The no-items state (with its shop button) shows instead of the list.</summary>
    public bool IsEmptyShown => !_occupied.Active;

    public UiPanel LeftNotificationArrow => _leftNotificationArrow;

    public UiPanel RightNotificationArrow => _rifhtNotificationArrow;

    public string TargetCategory => _targetCategory;

    /// <summary>The preview doll; null until its setup has emitted.</summary>
    public PlayerAvatarDoll? DollInstance => _dollInstance;

    /// <summary>The preview's worn ids; empty before the doll is ready.</summary>
    public IReadOnlyList<string> PreviewCustomizations => _getCustomizations?.Invoke() ?? [];

    /// <summary>Whether the preview uses the whole-body framing.</summary>
    protected abstract bool IsFullSizeShot { get; }

    protected UiTime Time => _time;

    protected CharacterCustomizationWindow.Model Model => ActiveModel!;

    protected override void OnInit()
    {
        // Hides the picture left from an earlier opening until a blink fades the doll in again.
        _dollImage.Color = Transparent;
        ClearOnOpen();
        var setupDollIn = Model.FromProfile(IsFullSizeShot);
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        // Has to come before the setup call. A doll that is ready at once could switch the loading
        // state off during Subscribe, and switching it on afterwards would leave it showing.
        _loadingOn.Switch();
        // Without a setup call the tab still opens, but OnDollReady does not run, so the loading
        // state stays and the list is not filled.
        if (Model.SetupDollCall is { } setup)
            Disposables.Add(setup(setupDollIn).SafeSubscribe(OnDollReady));
        else
            Log.Error($"[{GetType().Name}] Unable to set up the preview doll: the window has not opened.");
        // The category badges do not depend on the doll, so they are started without waiting for
        // it.
        foreach (var view in _customizationCategoryHandlerViews)
            Disposables.Add(view.Init(new CustomizationCategoryHandlerView.Model(Model.CustomizationCategoryHandler)));
        AfterOpen();
    }

    /// <summary>Clears what the tab shows of its last item when it opens.</summary>
    protected abstract void ClearOnOpen();

    /// <summary>
    /// A hook at the end of OnInit, empty here. DollInstance may still be null when it runs, since
    /// the setup emits in its own time.
    /// </summary>
    protected virtual void AfterOpen()
    {
    }

    private void OnDollReady(CharacterCustomizationWindow.SetupDollOut? setupDollOut)
    {
        // A null result leaves the tab in its loading state with the buttons unconnected.
        if (setupDollOut == null)
            return;
        // The doll and its delegates are stored before anything below can cause a snap, because
        // the blink and the accept work through them.
        _dollInstance = setupDollOut.Doll;
        _dollImage.Texture = setupDollOut.Texture;
        _setCustomization = setupDollOut.SetCustomization;
        _checkCustomization = setupDollOut.CheckCustomization;
        _getCustomizations = setupDollOut.GetCustomizations;
        var items = Model.GetModelsForCategory(_targetCategory);
        // The buttons are connected here and not in OnInit, so arrows, accept and categories do
        // not react before there is a preview to change.
        Disposables.Add(_leftButton.OnClick.Subscribe(_ => _itemsScroller.SnapToNext(false)));
        Disposables.Add(_rightButton.OnClick.Subscribe(_ => _itemsScroller.SnapToNext(true)));
        Disposables.Add(_acceptButton.OnClick.Subscribe(_ => OnAcceptButtonClicked()));
        Disposables.Add(_tiltPanel.Init(new TiltButtonPanel<string>.Model(_targetCategory)));
        Disposables.Add(_tiltPanel.ObserveClicked().Subscribe(OnTiltButtonClicked));
        Disposables.Add(setupDollOut.Loaded.Subscribe(_ => _loadingOff.Switch()));
        // Disposables does not hold the two inner groups itself. This entry makes clearing the
        // tab's group stop the list subscriptions and the blink too.
        Disposables.Add(Disposable.Create(OnDisposed));
        _animation.Play();
        // Comes last, as the snap that follows the filling needs the delegates set above.
        RefreshScroller(items);
    }

    private void OnDisposed()
    {
        // The blink is stopped before the delegates are dropped, so none of its later steps finds
        // them gone.
        _customizationBlinkDisposable.Clear();
        _scrollerDisposable.Clear();
        _pendingItemId = null;
        _dollInstance = null;
        _setCustomization = null;
        _checkCustomization = null;
        _getCustomizations = null;
    }

    private void OnTiltButtonClicked(string categoryId)
    {
        _targetCategory = categoryId;
        RefreshScroller(Model.GetModelsForCategory(categoryId));
    }

    private void RefreshScroller(List<CharacterCustomizationScrollerView.Model> items)
    {
        // Drops the former filling's subscriptions first, including a snap still waiting for its
        // frame. Otherwise a snap would be handled twice, or the old list's index used on the new
        // one.
        _scrollerDisposable.Clear();
        _scrollerDisposable.Add(_itemsScroller.Snapped.Subscribe(OnItemSnapped));
        // With no items there is nothing to snap to, so the method ends before the list is filled
        // and a snap is scheduled.
        if (items.Count == 0)
        {
            _scrollerEmptyGroup.Switch();
            return;
        }
        _scrollerOccupiedGroup.Switch();
        // Hidden by alpha, as the group above has just made it active; OnItemSnapped sets the
        // alpha back to 1.
        Content.Alpha = 0;
        _scrollerDisposable.Add(_itemsScroller.Init(items));
        // The snap waits for the frame after the filling. Being held in the filling's group, it is
        // cancelled if the category changes before then.
        _scrollerDisposable.Add(_time.NextFrame().Subscribe(items, (_, list) =>
        {
            // Flags of false, false, true give 2, so the list opens on the worn item; no true
            // gives -1.
            var index = list.FindIndex(i => i.IsEquipped.Value);
            // Nothing worn in the category: the nearest cell stands in.
            if (index < 0)
                _itemsScroller.SnapToNearest();
            else
                _itemsScroller.SnapToIndex(index);
        }));
        // After OnItemSnapped, so the snapped item's own badge is already dropped; one watcher per filling.
        _scrollerDisposable.Add(_itemsScroller.Snapped.Subscribe(items, (model, list) =>
        {
            var index = list.FindIndex(i => string.Equals(i.ItemId, model.ItemId, StringComparison.Ordinal));
            // With five items and the snap at index 2, the left arrow looks at items 0 and 1 and
            // the right one at 2, 3 and 4.
            _leftNotificationArrow.Active = CheckNotificationEnable(index, false, list);
            _rifhtNotificationArrow.Active = CheckNotificationEnable(index, true, list);
        }));
    }

    /// <summary>Left: an item before the index has a badge; right: the item at the index or one after it has one.</summary>
    public static bool CheckNotificationEnable(int index, bool isRight, IReadOnlyList<CharacterCustomizationScrollerView.Model> items) =>
        ScrollerBadges.AnyOnSide(items, index, isRight,
            i => i.GameNotificationsController.GetHandler<CustomizationItemNotificationHandler>().HasNotification(new CustomizationNotificationParameter(i.ItemId)));

    private void OnItemSnapped(CharacterCustomizationScrollerView.Model model)
    {
        // Runs before the legend is shown, so what a tab writes there for the new item is in place
        // when it appears.
        Refresh(model.ItemId);
        Content.Alpha = 1;
    }

    /// <summary>The snap's steps in the tab's order.</summary>
    protected abstract void Refresh(string itemId);

    protected void DropNotifications(string itemId) =>
        Model.GameNotificationsController.GetHandler<CustomizationItemNotificationHandler>().DropNotification(new CustomizationNotificationParameter(itemId));

    protected void SetAcceptInteractable(bool interactable) => _acceptButton.Interactable = interactable;

    /// <summary>
    /// False while no preview is ready, so a tab that asks too early gets a refusal rather than an
    /// exception.
    /// </summary>
    protected bool CheckPreview(string itemId) => _checkCustomization?.Invoke(itemId) ?? false;

    /// <summary>The blink: fade out, dress the preview with the item and wait for it, fade back in. A newer snap cancels it.</summary>
    protected void RefreshCustomization(string itemId)
    {
        // Stops the former blink at whatever step it had reached. The image keeps its colour of
        // that moment, and the new fade starts from there.
        _customizationBlinkDisposable.Clear();
        _pendingItemId = itemId;
        // The steps are functions so that their work starts when the sequence reaches them. Called
        // while the list is built, Now would switch the loading state at once and FadeDoll would
        // read its starting colour too early.
        var chain = UiTime.Sequence(
        [
            () => FadeDoll(Transparent),
            () => _time.Delay(BlinkTime),
            () => Now(_loadingOn.Switch),
            () =>
            {
                // Cleared before the dressing, so an accept from this point on does not put the
                // same item on a second time.
                _pendingItemId = null;
                return Dress(itemId);
            },
            () => _time.Delay(BlinkTime),
            () => Now(_loadingOff.Switch),
            () => FadeDoll(Opaque),
        ]);
        _customizationBlinkDisposable.Add(chain.Subscribe());
    }

    // An accept during the blink dresses the preview with the snapped item first, so the saved outfit holds it.
    private void ApplyPendingItem()
    {
        // Nothing is pending once the dressing has begun, and a blink in its last steps is then
        // left to finish.
        if (_pendingItemId is not { } itemId)
            return;
        // The running blink would still dress the doll with this item later, so it is cancelled
        // before the shorter chain takes over.
        _customizationBlinkDisposable.Clear();
        _pendingItemId = null;
        // No fade or delay stands before Dress, because OnAcceptButtonClicked reads the preview's
        // outfit right after this call. A wait put in front would make it read the outfit without
        // the item.
        _customizationBlinkDisposable.Add(UiTime.Sequence(
        [
            () => Now(_loadingOn.Switch),
            () => Dress(itemId),
            () => Now(_loadingOff.Switch),
            () => FadeDoll(Opaque),
        ]).Subscribe());
    }

    private Observable<Unit> Dress(string itemId)
    {
        try
        {
            // Without a delegate, or when the call throws, the result does not complete. The chain
            // then stops here with the loading state showing, and a newer snap can replace it.
            return _setCustomization?.Invoke(itemId) ?? Observable.Never<Unit>();
        }
        catch (Exception e)
        {
            Log.Error($"[{GetType().Name}] Unable to dress the preview with {itemId}. Reason: {e.Message}");
            return Observable.Never<Unit>();
        }
    }

    private Observable<Unit> FadeDoll(Rgba to)
    {
        // Starts from the colour of the moment rather than a fixed one, so a fade that follows a
        // cancelled one does not jump.
        var from = _dollImage.Color;
        return _time.Tween(BlinkTime, 0, Ease.Linear, t => _dollImage.Color = Rgba.Lerp(from, to, t));
    }

    /// <summary>
    /// Makes a plain action a step of a sequence: the action runs during the call, and the returned
    /// value completes at once so the next step can follow.
    /// </summary>
    private static Observable<Unit> Now(Action action)
    {
        action();
        return Observable.Return(Unit.Default);
    }

    private void OnAcceptButtonClicked()
    {
        // Null when no cell is the target, in which case the doll makes no move at the end.
        var targetItemId = _itemsScroller.GetTargetItem()?.ActiveModel?.ItemId;
        // Has to come before the outfit is read, or an accept in the middle of a blink would save
        // the item worn before it.
        ApplyPendingItem();
        var customizations = _getCustomizations?.Invoke() ?? [];
        var service = Model.CustomizationService;
        // Asked before the write, about the same ids. The service is called either way; this
        // answer decides on the sound and the doll's move.
        var accepted = service.CanSetCustomization(customizations);
        Disposables.Add(service.SetCustomization(customizations, Model.User.Customization.AvailableItems).Take(1).SafeSubscribe(_ =>
        {
            if (accepted)
                Model.SoundsController?.HandleGameEventByCharacterCustomizationCategoryType(_targetCategory);
            // Read from the profile after the service has answered, so the marks show what is
            // really worn and not what the preview holds. If the profile now has B instead of A,
            // A's cell turns false and B's true.
            var worn = Model.User.Customization.EquippedItemIds;
            foreach (var model in _itemsScroller.GetModels())
                model.IsEquipped.Value = worn.Contains(model.ItemId, StringComparer.Ordinal);
            if (accepted && targetItemId != null)
                _dollInstance?.PerformMove(CustomizationCategoryType.GetTriggerByItemId(targetItemId, Model.Content));
        }));
    }
}
