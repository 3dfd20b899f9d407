/*
 * Builds its widgets once in Awake and binds them to the model at every opening in OnOpen. Three
 * lifetimes run side by side: the opening, the open tab held in _currentDisposable, and the common
 * tab's doll held in _dollDisposable. OpenTab and CloseTab swap the last two, and both the buttons
 * and Execute go through them. A doll request passes from SetupDoll to BuildDoll, which attaches
 * the preview, puts on the clothes and hands back callbacks for changing them. The tab methods
 * need OnOpen to have run, because it builds the pin tab and they read ActiveModel.
 */
using System.Globalization;
using System.Numerics;
using Controllers.Graphics;
using Controllers.Preview;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using PlayerAvatar;
using R3;
using Support;
using Support.GraphicsSwitch;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices.Navigation;

namespace UI.Windows;

/// <summary>
/// The wardrobe: a tab-choice screen with the avatar dressed from the profile, and the appearance, outfit and pin
/// tabs, each with a preview doll of its own. Every doll is built by <see cref="SetupDoll"/>, which the tabs reach
/// through the model. The second part of a navigation command names the tab to open.
/// </summary>
public sealed partial class CharacterCustomizationWindow : AnimatedWindow<CharacterCustomizationWindow.Model>, INavigationExecutor
{
    public const string NavigationPlace = "wardrobe";
    public const string ShopSource = "customization";
    public const string ShopNoItemsSource = "customization_no_items";
    public const string TitleKey = "wardrobe_title";
    public const string AppearanceKey = "wardrobe_appearance";
    public const string OutfitKey = "wardrobe_outfit";
    public const string PinsKey = "wardrobe_pins";
    public const string ShopKey = "wardrobe_shop";
    public const string AcceptKey = "wardrobe_accept";
    public const string BackKey = "wardrobe_back";
    public const string NoItemsKey = "wardrobe_no_items";
    public const string CustomizationActiveParameter = "CustomizationActive";

    // The two framings of a preview: the whole body, and the head and shoulders.
    private readonly PreviewAdvancedStudio.SnapshotData _fullSizeSnapshot = new() { localPosition = new Vector3(0, -0.95f, 0), orthoSize = 1.05f };
    private readonly PreviewAdvancedStudio.SnapshotData _halfSizeSnapshot = new() { localPosition = new Vector3(0, -1.5f, 0), orthoSize = 0.42f };
    /// <summary>
    /// Owns what InitTab returned for the open tab. It is emptied with Clear and not disposed,
    /// because a disposed group would at once dispose whatever the next opening adds to it.
    /// </summary>
    private readonly CompositeDisposable _currentDisposable = new();
    /// <summary>
    /// Owns the common doll's stream and the subscription to its Loaded signal, so one Clear ends
    /// both. It is reused across openings in the same way as the tab's group.
    /// </summary>
    private readonly CompositeDisposable _dollDisposable = new();
    // Made for each opening: a closed window's group has disposed the previous one.
    private SerialDisposable _rotationDisposable = new();
    private readonly LocalizedTexts _texts = new();
    /// <summary>
    /// The two tab classes add theirs in Awake and the pin tab's joins in OnOpen, which then
    /// subscribes the whole list to CloseTab.
    /// </summary>
    private readonly List<UiButton> _backButtons = [];
    private readonly List<CustomizationTabHandlerView> _customizationTabHandlerViews = [];

    private UiButton _exitButton = null!;
    private UiButton _appearanceButton = null!;
    private UiButton _outfitButton = null!;
    private UiButton _pinButton = null!;
    private UiButton _shopButton = null!;
    private UiButton _shopInventoryPinButton = null!;
    private UiButton _shopNoItemsButton = null!;
    private UiButton _shopEmptyButton = null!;
    private UiButton _infoButton = null!;
    private Widget _commonTab = null!;
    private CharacterAppearanceTab _appearanceTab = null!;
    private CharacterOutfitTab _outfitTab = null!;
    /// <summary>
    /// Null until the first opening, since its content comes from the model's PinParts; code that
    /// touches it has to run after that point in OnOpen.
    /// </summary>
    private Widget _pinTab = null!;
    private UiRawImage _dollImage = null!;
    private GraphicsSwitchGroup _loadingOn = null!;
    private GraphicsSwitchGroup _loadingOff = null!;
    private Widget _loading = null!;
    private PreviewRotation _previewRotation = null!;
    private UITweenAnimCanvasGroup _animation = null!;
    /// <summary>
    /// The parts the present pin tab was built from. OnOpen compares them by reference with the
    /// model's to decide whether the tab has to be rebuilt.
    /// </summary>
    private IWardrobePinParts? _pinParts;
    private PlayerAvatarDoll? _commonDoll;

    public UiButton ExitButton => _exitButton;

    public UiButton AppearanceButton => _appearanceButton;

    public UiButton OutfitButton => _outfitButton;

    public UiButton PinButton => _pinButton;

    public UiButton ShopButton => _shopButton;

    public UiButton ShopInventoryPinButton => _shopInventoryPinButton;

    public UiButton ShopNoItemsButton => _shopNoItemsButton;

    public UiButton ShopEmptyButton => _shopEmptyButton;

    public UiButton InfoButton => _infoButton;

    public Widget CommonTab => _commonTab;

    public CharacterAppearanceTab AppearanceTab => _appearanceTab;

    public CharacterOutfitTab OutfitTab => _outfitTab;

    public Widget PinTab => _pinTab;

    public UiRawImage DollImage => _dollImage;

    /// <summary>The common tab's doll; null while it builds.</summary>
    public PlayerAvatarDoll? CommonDoll => _commonDoll;

    /// <summary>The loading indicator of the common tab shows.</summary>
    public bool IsLoading => _loading.Active;

    public PreviewRotation PreviewRotation => _previewRotation;

    protected override void Awake()
    {
        var background = UiStyle.Screen(View);
        background.RaycastTarget = true;
        // Evaluated when a cell asks and not here, so the tabs can be constructed before GameRoot
        // has an instance; a request made without one throws.
        Func<IRewardViewDependencies> dependencies = () => GameRoot.Instance?.RewardViewFactory.Dependencies
            ?? throw new InvalidOperationException("The wardrobe's item cells need the reward view dependencies.");

        _commonTab = View.Add(new Widget("CommonTab"));
        _commonTab.Fill();
        var title = Text(UiStyle.Title(_commonTab, TitleKey), TitleKey);
        title.Place(UiAnchor.Top, new Vector2(0, HeaderMenuView.Height + 20), new Vector2(1000, 90));
        var frame = _commonTab.Add(new UiPanel("DollFrame", UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = UiStyle.CardRadius, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        // Below the title on a 16:9 screen, where the height is shortest.
        frame.Place(UiAnchor.Center, new Vector2(-260, 100), new Vector2(760, 760));
        _dollImage = frame.Add(new UiRawImage("DollImage"));
        _dollImage.Fill(10, 10, 10, 10);
        _loading = frame.Add(new UiLabel("Loading", "…", UiStyle.TitleSize) { Color = UiStyle.TextMuted });
        _loading.Fill();
        // Each group holds a single state for the same widget, so switching one group undoes the
        // other: LoadingOn shows the indicator and LoadingOff hides it.
        _loadingOn = new GraphicsSwitchGroup("LoadingOn", [new GraphicsSwitchState(_loading, true)]);
        _loadingOff = new GraphicsSwitchGroup("LoadingOff", [new GraphicsSwitchState(_loading, false)]);

        var column = _commonTab.Add(new Widget("TabButtons"));
        column.Place(UiAnchor.Center, new Vector2(520, 100), new Vector2(480, 700));
        _appearanceButton = TabButton(column, AppearanceKey, "AppearanceButton", 0, CustomizationTab.Appearance);
        _outfitButton = TabButton(column, OutfitKey, "OutfitButton", 1, CustomizationTab.Outfit);
        _pinButton = TabButton(column, PinsKey, "PinButton", 2, CustomizationTab.Pin);
        _shopButton = Text(UiStyle.PrimaryButton(column, ShopKey, new Vector2(420, 110), "ShopButton"), ShopKey);
        // Continues the 150-unit rows of the three tab buttons with 40 extra: it starts at 490 and
        // ends at 600, inside the column's 700. A fourth tab button at index 3 would start at 450
        // and overlap it.
        _shopButton.Place(UiAnchor.Top, new Vector2(0, 3 * 150 + 40), new Vector2(420, 110));
        _exitButton = UiStyle.CloseButton(_commonTab, "ExitButton");
        _exitButton.Place(UiAnchor.TopRight, new Vector2(-80, HeaderMenuView.Height + 60), new Vector2(90, 90));
        _infoButton = _commonTab.Add(new UiButton("InfoButton", UiStyle.Cyan) { CornerRadius = 40, BorderColor = Rgba.White, BorderThickness = 4 });
        _infoButton.Place(UiAnchor.TopLeft, new Vector2(80, HeaderMenuView.Height + 20), new Vector2(90, 90));
        var info = _infoButton.Add(UiStyle.MarkLabel("Text", "i", 48, UiStyle.TextDark));
        info.Fill();
        _infoButton.Label = info;

        _appearanceTab = new CharacterAppearanceTab(View, Root.Time, dependencies);
        _outfitTab = new CharacterOutfitTab(View, Root.Time, dependencies);
        _appearanceTab.Retranslate(Translate);
        _outfitTab.Retranslate(Translate);
        _backButtons.Add(_appearanceTab.BackButton);
        _backButtons.Add(_outfitTab.BackButton);
        _shopNoItemsButton = _outfitTab.ShopNoItemsButton;
        // Sends "customization" although it shows an empty state too: the tags follow the buttons, not the states.
        _shopEmptyButton = _appearanceTab.ShopNoItemsButton;

        // One rotation object serves the common doll and the tabs' dolls; BuildDoll points it at
        // the newest one.
        _previewRotation = new PreviewRotation(Root.Time.FixedSteps, [_appearanceTab.ItemsScroller.Scroller, _outfitTab.ItemsScroller.Scroller]);
        _animation = new UITweenAnimCanvasGroup(Root.Time, View);
    }

    /// <summary>
    /// Rows are 150 apart and a button is 120 high, leaving a gap of 30: index 2 starts at 300. The
    /// badge starts hidden and is registered with its tab, so that OnOpen can bind it to the
    /// model's tab handler.
    /// </summary>
    private UiButton TabButton(Widget column, string key, string name, int index, CustomizationTab tab)
    {
        var button = Text(UiStyle.SecondaryButton(column, key, new Vector2(420, 120), name), key);
        button.Place(UiAnchor.Top, new Vector2(0, index * 150), new Vector2(420, 120));
        var badge = button.Add(new UiPanel("Badge", UiStyle.Danger) { CornerRadius = 16 });
        badge.Place(UiAnchor.TopRight, new Vector2(-10, 10), new Vector2(32, 32));
        badge.Active = false;
        _customizationTabHandlerViews.Add(new CustomizationTabHandlerView(badge, tab));
        return button;
    }

    private T Text<T>(T widget, string key)
        where T : Widget => _texts.Add(widget, key);

    /// <summary>
    /// Falls back to the key itself when there is no localization service or it returns null, so a
    /// label shows its key and not an empty text.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _texts.Translate(Translate);
        _appearanceTab.Retranslate(Translate);
        _outfitTab.Retranslate(Translate);
        // The tab is kept between openings while the parts are the same object. A model that
        // leaves PinParts at its default brings a new object and so causes a rebuild.
        if (_pinParts != model.PinParts)
        {
            _pinTab?.Destroy();
            _pinParts = model.PinParts;
            _pinTab = _pinParts.BuildPinTab(View);
            _shopInventoryPinButton = _pinTab.Add(UiStyle.PrimaryButton(_pinTab, Translate(ShopKey), new Vector2(380, 110), "ShopInventoryPinButton"));
            _shopInventoryPinButton.Place(UiAnchor.BottomRight, new Vector2(-90, -60), new Vector2(380, 110));
            var back = UiStyle.SecondaryButton(_pinTab, Translate(BackKey), new Vector2(240, 90), "BackButton");
            back.Place(UiAnchor.TopLeft, new Vector2(90, HeaderMenuView.Height + 20), new Vector2(240, 90));
            // Drops the back button that went away with the previous pin tab; otherwise the loop
            // below would subscribe to a destroyed widget.
            _backButtons.RemoveAll(b => b.IsDestroyed);
            _backButtons.Add(back);
        }
        _pinTab.Active = false;

        // Has to come before InitSlots and before any tab is initialised, because they are handed
        // the model and find the doll routine there.
        model.InjectSetupDollCall(SetupDoll);
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        Disposables.Add(model.PinParts.InitSlots(this, model));
        model.AnalyticsWrapper?.SendNavigationEvent(NavigationPlace);
        Disposables.Add(new CurrentShaderData(LocationShaderLibrary.For(LocationShaderLibrary.WardrobeId)).Init());
        // Must be replaced before CloseTab starts the first doll: a disposed SerialDisposable
        // disposes whatever is assigned to it, so the doll would not turn.
        _rotationDisposable = new SerialDisposable();
        Disposables.Add(_rotationDisposable);

        Disposables.Add(_exitButton.OnClick.Subscribe(_ => model.OpenHubMainWindow()));
        foreach (var back in _backButtons)
            Disposables.Add(back.OnClick.Subscribe(_ => CloseTab()));
        Disposables.Add(_pinButton.OnClick.Subscribe(_ => OpenTab(TabType.Pin)));
        Disposables.Add(_appearanceButton.OnClick.Subscribe(_ => OpenTab(TabType.Appearance)));
        Disposables.Add(_outfitButton.OnClick.Subscribe(_ => OpenTab(TabType.Outfit)));
        foreach (var shop in new[] { _shopButton, _shopInventoryPinButton, _shopEmptyButton })
            Disposables.Add(shop.OnClick.Subscribe(_ => OnShopButtonClicked(true)));
        Disposables.Add(_shopNoItemsButton.OnClick.Subscribe(_ => OnShopButtonClicked(false)));
        Disposables.Add(_infoButton.OnClick.Subscribe(_ => model.ShowContextHint()));

        foreach (var view in _customizationTabHandlerViews)
            Disposables.Add(view.Init(new CustomizationTabHandlerView.Model(model.CustomizationTabHandler)));
        // The button follows the switch while the window is open, whereas Execute reads the
        // switch's value at the moment of the command through IsPinTabOn.
        if (model.CheatService is { } cheats)
            Disposables.Add(cheats.PinTabMode.Subscribe(on => _pinButton.Interactable = on));
        else
            _pinButton.Interactable = false;

        // Brings the window to its starting state whatever the last opening left behind: tabs
        // hidden, common tab shown and its doll loading.
        CloseTab();
        _animation.Play();
        // The tab and doll groups are not part of Disposables, so this hook is what ends them when
        // the window's group is disposed.
        Disposables.Add(Disposable.Create(OnDisposed));
    }

    /// <summary>
    /// A missing model or a missing cheat service makes the left side null, which compares as
    /// false, so the pin tab counts as off.
    /// </summary>
    private bool IsPinTabOn => ActiveModel?.CheatService?.PinTabMode.Value == true;

    /// <summary>Opens a tab over the common tab; a tab already open is ended first, so there is never a second tab or doll.</summary>
    public void OpenTab(TabType tab)
    {
        _currentDisposable.Clear();
        // The common doll goes too: one still loading would otherwise take the turning from the tab's doll.
        _dollDisposable.Clear();
        _commonDoll = null;
        HideTabs();
        _currentDisposable.Add(InitTab(tab));
        _commonTab.Active = false;
        ScreenOf(tab).Active = true;
    }

    /// <summary>Ends the open tab and its doll, shows the common tab and rebuilds its doll from the profile.</summary>
    public void CloseTab()
    {
        // The tab ends before the doll is rebuilt. FromProfile copies the worn items at the time
        // of the call, so changes saved while the tab was open show up only through this rebuild.
        _currentDisposable.Clear();
        _commonTab.Active = true;
        HideTabs();
        ReloadDoll();
    }

    /// <summary>Moves between the outfit and the pin tab for the pin slot container; the common tab stays hidden.</summary>
    public void PinSlotsTransition(TabType currentTab, TabType transitionTab)
    {
        // Expects a tab opened by OpenTab, which has already cleared the common doll, so only the
        // tab's group is replaced. Hiding the current screen before showing the other leaves the
        // screen visible if both arguments name the same tab.
        _currentDisposable.Clear();
        _currentDisposable.Add(InitTab(transitionTab));
        ScreenOf(currentTab).Active = false;
        ScreenOf(transitionTab).Active = true;
    }

    /// <summary>The tab's view object: a tab class, or the pin tab's screen; null for another value.</summary>
    public object? GetTargetTab(TabType tab) => tab switch
    {
        TabType.Appearance => _appearanceTab,
        TabType.Outfit => _outfitTab,
        TabType.Pin => _pinTab,
        _ => null,
    };

    /// <summary>Opens the tab the command names (any letter case, or 0 to 2) and ends the chain a frame later.</summary>
    /// <remarks>The pin tab obeys the developer switch as its button does.</remarks>
    public Observable<INavigationExecutor> Execute(string command) =>
        Observable.Defer(() =>
        {
            // Being inside Defer, the command is checked at subscription and a refusal arrives as
            // a stream error, not as an exception from Execute. "pin" with the switch off fails in
            // the same way as an unknown name.
            if (!TryParseTab(command, out var tab) || (tab == TabType.Pin && !IsPinTabOn))
                return Observable.Throw<INavigationExecutor>(new NavigationException("Unable to execute command " + command + "."));
            OpenTab(tab);
            // The tab is already open here; only the result that lets the navigation go on waits
            // for the frames.
            return Observable.TimerFrame(RootNavigationExecutor.SafeFramesCount, Root.Time.Frames).Select(_ => (INavigationExecutor)new DummyNavigationExecutor());
        });

    /// <summary>
    /// Accepts "1" and "OUTFIT" as Outfit and returns false for null, empty or unknown text. The
    /// out value means something only when the result is true: "3" returns false but leaves an
    /// undefined (TabType)3 in it.
    /// </summary>
    public static bool TryParseTab(string? command, out TabType tab)
    {
        tab = default;
        if (string.IsNullOrEmpty(command))
            return false;
        // NumberStyles.None takes digits alone, so "-1", " 1" or a number too large for an int
        // fails here, goes on to the name comparison and is refused there.
        if (int.TryParse(command, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            tab = (TabType)number;
            return Enum.IsDefined(tab);
        }
        // Compares whole names because Enum.TryParse would also take a comma list:
        // "Appearance,Outfit" combines to 1 and would open the outfit tab.
        foreach (var name in Enum.GetNames<TabType>())
        {
            if (!string.Equals(name, command, StringComparison.OrdinalIgnoreCase))
                continue;
            tab = Enum.Parse<TabType>(name);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The returned disposable is the tab's lifetime, and the caller must put it into
    /// _currentDisposable or the tab will not be ended. It needs an open window and throws for a
    /// value outside the enum.
    /// </summary>
    private IDisposable InitTab(TabType tab)
    {
        var model = ActiveModel!;
        return tab switch
        {
            TabType.Appearance => _appearanceTab.Init(model),
            TabType.Outfit => _outfitTab.Init(model),
            TabType.Pin => model.PinParts.InitPinTab(model),
            _ => throw new ArgumentOutOfRangeException(nameof(tab), tab, "The wardrobe has no such tab."),
        };
    }

    /// <summary>
    /// Unlike GetTargetTab it throws for an undefined value, since its callers use the widget at
    /// once. A new tab needs a case here, in InitTab and in GetTargetTab, and a line in HideTabs.
    /// </summary>
    private Widget ScreenOf(TabType tab) => tab switch
    {
        TabType.Appearance => _appearanceTab.Screen,
        TabType.Outfit => _outfitTab.Screen,
        TabType.Pin => _pinTab,
        _ => throw new ArgumentOutOfRangeException(nameof(tab), tab, "The wardrobe has no such tab."),
    };

    private void HideTabs()
    {
        _appearanceTab.Screen.Active = false;
        _outfitTab.Screen.Active = false;
        _pinTab.Active = false;
    }

    /// <summary>
    /// Both cases open the same category; the flag only picks the source tag, so false sends
    /// "customization_no_items".
    /// </summary>
    private void OnShopButtonClicked(bool hasItems) =>
        ActiveModel?.OpenShop(ShopCategoryType.Bank, hasItems ? ShopSource : ShopNoItemsSource);

    /// <summary>
    /// Ends the tab and the common doll, then takes the doll routine off the model so that nobody
    /// holding the model can start a doll on a closed window.
    /// </summary>
    private void OnDisposed()
    {
        _dollDisposable.Clear();
        _currentDisposable.Clear();
        _commonDoll = null;
        ActiveModel?.InjectSetupDollCall(null);
    }

    /// <summary>
    /// Clears the previous doll before asking for the next, so the two do not exist together. The
    /// callback adds to the same group, so the Loaded subscription ends with the doll even when the
    /// setup arrives during the Subscribe call.
    /// </summary>
    private void ReloadDoll()
    {
        _loadingOn.Switch();
        _dollDisposable.Clear();
        _commonDoll = null;
        _dollDisposable.Add(SetupDoll(ActiveModel!.FromProfile(true)).SafeSubscribe(setup =>
        {
            if (setup == null)
                return;
            _commonDoll = setup.Doll;
            _dollImage.Texture = setup.Texture;
            // The first dressing may have finished before this subscription; Loaded then yields at
            // once, so the indicator still goes off.
            _dollDisposable.Add(setup.Loaded.Subscribe(_ => _loadingOff.Switch()));
        }));
    }

    /// <summary>
    /// A cold stream: each subscription builds a doll dressed with the input's items in a preview studio, emits it
    /// once and never completes; disposing it destroys the doll and returns the studio. A doll that cannot be built
    /// emits nothing and leaves the loading state on.
    /// </summary>
    public Observable<SetupDollOut> SetupDoll(SetupDollIn setupDollIn)
    {
        // The indicator and the open-window check act when the method is called; the doll is built
        // per subscription. The model is captured here, so the doll's content and presets come
        // from the opening that asked for it.
        _loadingOn.Switch();
        var model = ActiveModel ?? throw new InvalidOperationException("The wardrobe sets up dolls only while it is open.");
        return Observable.Create<SetupDollOut>(observer =>
        {
            // Owns everything that belongs to this one doll: its creation, the preview, the
            // dressing and the Loaded subject. It is returned as the subscription, so disposing
            // that releases them together.
            var group = new CompositeDisposable();
            var loaded = new Subject<Unit>();
            group.Add(loaded);
            group.Add(DollSupport.CreateDoll(setupDollIn.AvatarId, model.Content, model.DollPresets).Subscribe(doll =>
            {
                // The doll may arrive after the subscriber has gone; building on a disposed group
                // would start work that nobody receives.
                if (group.IsDisposed)
                    return;
                var output = BuildDoll(doll, setupDollIn, model, group, loaded);
                if (output != null)
                    observer.OnNext(output);
            }));
            return group;
        });
    }

    /// <summary>
    /// Returns null when the doll has no customisation component or its first dressing cannot
    /// start. What was attached by then is already in the group and goes when the subscriber
    /// disposes.
    /// </summary>
    private SetupDollOut? BuildDoll(PlayerAvatarDoll doll, SetupDollIn setupDollIn, Model model, CompositeDisposable group, Subject<Unit> loaded)
    {
        doll.SetAnimatorType(PlayerAvatar.AvatarAnimatorCtrlType.Hub);
        doll.SetBool(CustomizationActiveParameter, true);
        if (doll.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>() is not { } smart)
        {
            Log.Error($"[CharacterCustomizationWindow] Unable to dress the doll of {setupDollIn.AvatarId}: it has no customisation component.");
            return null;
        }
        // The preview comes before the clothes because a dressing can finish during its own
        // Subscribe call and then needs the refresh action at once.
        group.Add(SetupPreview(doll, setupDollIn.IsFullSizeShot, out var texture, out var refresh));
        // True while the current clothes are on and shown, false from the start of a dressing
        // until it finishes. Loaded reads it to decide whether a late subscriber gets a value
        // immediately.
        var dressed = false;
        // Refreshes the image before announcing it, so a listener of Loaded finds the preview up
        // to date. The flag is set before the signal, so someone who subscribes from inside a
        // handler gets a value too.
        void RefreshPreview()
        {
            refresh?.Invoke();
            dressed = true;
            loaded.OnNext(Unit.Default);
        }
        // On null the method has already disposed its own setup, so the handle needs adding to the
        // group only on success.
        var controller = SetupCustomizationController(setupDollIn.EquippedItemIds, setupDollIn.AvailableItems, smart, RefreshPreview, () => dressed = false, out var handle);
        if (controller == null)
            return null;
        group.Add(handle);
        // Each setup ends the previous watchers, so the turn per step never multiplies.
        _rotationDisposable.Disposable = _previewRotation.Init(new PreviewRotation.Model(doll.Transform));
        return new SetupDollOut
        {
            Doll = doll,
            Texture = texture,
            SetCustomization = itemId =>
            {
                // Listening before the change: a dressing that finishes at once is not missed.
                var once = new ReplaySubject<Unit>(1);
                // Take(1) ties the result to the next finished dressing, and the replay subject
                // keeps that value for a caller who subscribes after SetCustomization has
                // returned. The link is in the doll's group, so it ends with the doll.
                group.Add(loaded.Take(1).Subscribe(once.AsObserver()));
                controller.SetCustomization(itemId);
                return once;
            },
            CheckCustomization = controller.CheckCustomization,
            GetCustomizations = () => controller.EquippedItemIds.ToList(),
            Loaded = Observable.Defer(() => dressed ? loaded.Prepend(Unit.Default) : loaded),
        };
    }

    /// <summary>
    /// Without a preview controller, or when Show throws InvalidOperationException, the texture and
    /// the refresh action stay null and an empty handle is returned. The doll is still dressed and
    /// Loaded still fires, just without a picture.
    /// </summary>
    private IDisposable SetupPreview(PlayerAvatarDoll doll, bool isFullSizeShot, out RenderTarget? texture, out Action? refresh)
    {
        texture = null;
        refresh = null;
        if (ActiveModel?.PreviewAdvancedController is not { } previews)
            return Disposable.Empty;
        try
        {
            var handle = previews.Show(doll.Transform, isFullSizeShot ? _fullSizeSnapshot : _halfSizeSnapshot, out var target, out var again);
            texture = target;
            refresh = again;
            return handle;
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[CharacterCustomizationWindow] Unable to show the preview. Reason: {e.Message}");
            return Disposable.Empty;
        }
    }

    /// <summary>The preview's outfit; every change re-dresses the doll, a newer dressing ending an unfinished one. Null when the first dressing cannot start.</summary>
    private AvatarCustomizationController? SetupCustomizationController(IReadOnlyList<string> equippedItemIds, IReadOnlyList<UserCustomizationModel.Customization> availableItems,
        PlayerAvatarSmartCustomizationDoll doll, Action refreshPreview, Action dressingStarted, out IDisposable handle)
    {
        var model = ActiveModel!;
        // Groups the dressing and the watcher of outfit changes, so the caller receives one handle
        // for both.
        var setup = new CompositeDisposable();
        // Holds the dressing itself: its clothes stay on while it lives.
        var dressing = new SerialDisposable();
        setup.Add(dressing);
        var controller = new AvatarCustomizationController(equippedItemIds, availableItems, model.CustomizationService, model.Content);
        bool Dress()
        {
            // Ends the previous dressing first, which also stops a slow one from reporting its
            // finish after a newer one has begun.
            dressing.Disposable = null;
            List<(string? ItemId, string? ColorId)> items;
            try
            {
                // ToList reads the items inside the try, so an exception thrown while enumerating
                // them is caught here and not later inside Customize.
                items = controller.EquippedItems.Select(i => (i.Id, i.ColorId)).ToList();
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"[CharacterCustomizationWindow] Unable to dress the preview. Reason: {e.Message}");
                return false;
            }
            // Must come before Customize: if the dressing finished at once, resetting the flag
            // afterwards would leave it false and a later Loaded subscriber would get no value for
            // it.
            dressingStarted();
            dressing.Disposable = doll.Customize(items).Subscribe(_ => refreshPreview());
            return true;
        }
        // The result of Dress is ignored for later changes: a failure is logged and the controller
        // stays in use. Only the first dressing, below, decides whether there is a controller at
        // all.
        setup.Add(controller.ObserveCustomizationSet().Subscribe(_ => Dress()));
        handle = setup;
        if (Dress())
            return controller;
        // The caller gets null and does not keep the handle, so the change watcher has to be ended
        // here.
        setup.Dispose();
        return null;
    }
}
