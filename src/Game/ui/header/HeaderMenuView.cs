using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;

namespace UI;

/// <summary>
/// The lobby's top bar: money, stamina with its bar and countdown, the event timer with its warning mark, a place
/// for the active boosters and places for the badge buttons. Also shown inside the battle's pause window.
/// </summary>
public sealed class HeaderMenuView : DisposableView<HeaderMenuView.Model>
{
    public const float Height = 130;

    // Room for the longest countdown ("12d 23h") with the warning mark on the corner.
    private const float TimerWidth = 310;

    /// <param name="HasLobbyNavigation">True in the lobby, whose navigation answers the event button; false in the pause window.</param>
    /// <param name="OpenShop">Opens the shop on a category with the visit's source, displacing or not; absent while the game has no shop.</param>
    public sealed record Model(StaminaService StaminaService, BoosterService? BoosterService, EventService? EventService, UserModel User, ContentStorage Content,
        bool HasLobbyNavigation, IReadOnlyList<UserBoosterActiveModel.BoosterModel> ActvieBoosters, Action<string, string, bool>? OpenShop = null)
    {
        // The badge buttons' handlers; a badge without one stays off.
        public CustomizationHandler? CustomizationHandler { get; init; }

        public HubHandler? HubHandler { get; init; }

        public PlayNotificationHandler? PlayNotificationHandler { get; init; }

        public PvpNotificationHandler? PvpNotificationHandler { get; init; }

        /// <summary>What the booster badges read; without it the booster slot stays empty.</summary>
        public UI.Rewards.IRewardViewDependencies? BoosterViews { get; init; }

        public IGamePool? Pool { get; init; }

        /// <summary>The window on top, before which the badges step aside for the pre-battle window.</summary>
        public ReadOnlyReactiveProperty<WindowBase?>? CurrentWindow { get; init; }
    }

    private readonly IWindowRoot _root;
    private readonly SerialDisposable _refreshDisposable = new();

    public HeaderMenuView(Widget parent, IWindowRoot root)
    {
        _root = root;
        View = parent.Add(new Widget("HeaderMenuView"));
        View.AnchorMin = Vector2.Zero;
        View.AnchorMax = new Vector2(1, 0);
        View.Pivot = new Vector2(0.5f, 0);
        View.Size = new Vector2(0, Height);
        var bar = View.Add(new UiPanel("Bar", new Rgba(0.04f, 0.03f, 0.12f, 0.55f)) { GradientBottom = new Rgba(0.04f, 0.03f, 0.12f, 0) });
        bar.Fill();

        MoneyView = new MoneyView(View, root);
        MoneyView.Button.Place(UiAnchor.Left, new Vector2(40, 0), MoneyView.Button.Size);
        StaminaView = new StaminaView(View, root);
        // Room for the money pill to swell when it shakes.
        StaminaView.Button.Place(UiAnchor.Left, new Vector2(440, 0), StaminaView.Button.Size);

        // Filled by the active-booster row once it is built.
        // Three badges of 130 with gaps of 10, between the stamina pill and the event button.
        BoosterPanel = View.Add(new Widget("BoosterPanel"));
        BoosterPanel.Place(UiAnchor.Center, new Vector2(140, 0), new Vector2(420, 90));

        TimerView = View.Add(new Widget("HeaderTimer"));
        TimerView.Place(UiAnchor.Right, new Vector2(-290, 0), new Vector2(TimerWidth, 90));
        EventButton = TimerView.Add(new UiButton("EventButton", new Rgba(0.06f, 0.04f, 0.16f, 0.78f)) { CornerRadius = 45, BorderColor = UiStyle.Pink, BorderThickness = 3 });
        EventButton.Fill();
        var caption = EventButton.Add(new UiLabel("Caption", "EVENT", 24) { Color = UiStyle.Pink, Style = UiFontStyle.Bold, Wrap = false });
        caption.Place(UiAnchor.TopLeft, new Vector2(40, 8), new Vector2(140, 30));
        EventTimerText = EventButton.Add(new UiLabel("EventTimerText", string.Empty, 32) { Style = UiFontStyle.Bold, Wrap = false, HorizontalAlign = TextAlign.Start });
        EventTimerText.Place(UiAnchor.BottomLeft, new Vector2(40, -10), new Vector2(TimerWidth - 70, 42));
        // A badge on the button's corner, clear of the timer; its glyph a little smaller than the disc, border included.
        var mark = EventButton.Add(new UiPanel("EventWarning", UiStyle.DangerDeep) { CornerRadius = 22, BorderColor = Rgba.White, BorderThickness = 3 });
        mark.Place(UiAnchor.TopRight, new Vector2(8, -8), new Vector2(44, 44));
        var bang = mark.Add(UiStyle.MarkLabel("Text", "!", 26, UiStyle.Text));
        bang.Fill();
        EventTimer = new GenericTimer(root.Time, EventTimerText);
        EventWarningView = new EventWarningView(mark, root.Time);

        var badges = View.Add(new Widget("Badges"));
        badges.Place(UiAnchor.Right, new Vector2(-30, 0), new Vector2(232, 90));
        Badges = badges;
        CustomizationHandlerView = new CustomizationHandlerView(Badge("CustomizationBadge", 0, "badge_wardrobe"));
        HubHandlerView = new HubHandlerView(Badge("HubBadge", 60, "badge_hub"));
        PlayNotificationHandlerView = new PlayNotificationHandlerView(Badge("PlayBadge", 120, "badge_play"));
        PvpNotificationHandlerView = new PvpNotificationHandlerView(Badge("PvpBadge", 180, "badge_pvp"));

        // A lit badge says where the news is: the place's mark on a disc, with the red dot on its corner.
        Widget Badge(string name, float x, string mark)
        {
            var badge = badges.Add(new UiPanel(name, new Rgba(0.10f, 0.08f, 0.24f, 0.92f)) { CornerRadius = 26, BorderColor = UiStyle.CardBorder, BorderThickness = 2 });
            badge.Place(UiAnchor.Left, new Vector2(x, 0), new Vector2(52, 52));
            var glyph = badge.Add(UiStyle.Glyph("Mark", mark, 32, UiStyle.Text));
            glyph.Fill();
            var dot = badge.Add(new UiPanel("Dot", UiStyle.Danger) { CornerRadius = 9, BorderColor = Rgba.White, BorderThickness = 2 });
            dot.Place(UiAnchor.TopRight, new Vector2(4, -4), new Vector2(18, 18));
            badge.Active = false;
            return badge;
        }
    }

    /// <summary>The bar itself: shown and hidden as a whole.</summary>
    public Widget View { get; }

    public MoneyView MoneyView { get; }

    public StaminaView StaminaView { get; }

    /// <summary>The event button, its timer and warning: the header timer the lobby's watcher shows and hides.</summary>
    public Widget TimerView { get; }

    public UiButton EventButton { get; }

    public UiLabel EventTimerText { get; }

    public GenericTimer EventTimer { get; }

    public EventWarningView EventWarningView { get; }

    public Widget BoosterPanel { get; }

    /// <summary>The booster badges in <see cref="BoosterPanel"/>; null until a model with their views has initialised the header.</summary>
    public BoosterActivePanel? BoosterActivePanel { get; private set; }

    public Widget Badges { get; }

    public CustomizationHandlerView CustomizationHandlerView { get; }

    public HubHandlerView HubHandlerView { get; }

    public PlayNotificationHandlerView PlayNotificationHandlerView { get; }

    public PvpNotificationHandlerView PvpNotificationHandlerView { get; }

    /// <summary>Event timers started so far, for checking that a refresh replaces the running one.</summary>
    public int RunningEventTimers { get; private set; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        var settings = model.Content.Settings;
        var threshold = settings?.eventWarningTimeLeftThresholdMs ?? 0;
        Disposables.Add(EventWarningView.Init(model.EventService == null
            ? new EventWarningView.Model(() => null, threshold)
            : UI.EventWarningView.Model.From(model.EventService, threshold)));
        if (model.HasLobbyNavigation)
        {
            Disposables.Add(EventButton.OnClick.Subscribe(_ =>
                Log.Info("[HeaderMenuView] The event button was tapped: the event invitation opens with the lobby navigation once it is built.")));
        }
        Disposables.Add(StaminaView.Init(new StaminaView.Model(model.StaminaService, model.User, model.OpenShop)));
        Disposables.Add(MoneyView.Init(new MoneyView.Model(settings?.tokensMoneyId, model.User, model.Content, model.OpenShop)));
        if (model.CustomizationHandler != null)
            Disposables.Add(CustomizationHandlerView.Init(new CustomizationHandlerView.Model(model.CustomizationHandler)));
        if (model.HubHandler != null)
            Disposables.Add(HubHandlerView.Init(new HubHandlerView.Model(model.HubHandler)));
        if (model.PlayNotificationHandler != null)
            Disposables.Add(PlayNotificationHandlerView.Init(new PlayNotificationHandlerView.Model(model.PlayNotificationHandler)));
        if (model.PvpNotificationHandler != null)
            Disposables.Add(PvpNotificationHandlerView.Init(new PvpNotificationHandlerView.Model(model.PvpNotificationHandler)));
        if (model.BoosterService != null && model.BoosterViews != null && model.Pool != null)
        {
            BoosterActivePanel ??= new BoosterActivePanel(BoosterPanel, model.BoosterViews, model.Pool);
            Disposables.Add(BoosterActivePanel.Init(new BoosterActivePanel.Model(model.BoosterService, model.ActvieBoosters, model.User, model.CurrentWindow)));
        }
        Disposables.Add(model.User.EventModel.ObserveChange().Prepend(Unit.Default).Subscribe(_ => Refresh()));
        Disposables.Add(Disposable.Create(() => _refreshDisposable.Disposable = null));
        View.Active = model.User.Tutorial.IsTutorialCompleted.CurrentValue;
    }

    /// <summary>Restarts the event timer; the previous one ends.</summary>
    public void Refresh()
    {
        _refreshDisposable.Disposable = null;
        var events = ActiveModel!.EventService;
        EventTimerText.Text = string.Empty;
        if (events == null)
            return;
        RunningEventTimers++;
        var timer = EventTimer.Init(new GenericTimer.Model(events.GetEventTimeLeft, TextExtensions.FormatDuration, () => { }));
        _refreshDisposable.Disposable = Disposable.Combine(timer, Disposable.Create(() => RunningEventTimers--));
    }
}
