/*
 * Builds the event screen's card in Awake and binds it to the model in OnOpen. Tab buttons and tab
 * views are paired by EventTabType and handed to one EventTabPresenter, which reports tab changes
 * and info requests back to this class. Those reports drive the hints: the focused tab's name is
 * the key both for showing a hint and for enabling the info button. Awake must have filled the
 * fields before OnOpen runs, and what OnOpen subscribes or initialises goes into Disposables, so
 * it ends together.
 */
using Support;
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>
/// The running event's screen: stats, leaderboard, road map and goals tabs, an exit back to the hub, the goal and
/// stats badges and the focused tab's one-time hint. Every opening starts from the model's target tab.
/// </summary>
public sealed partial class EventWindow : AnimatedWindow<EventWindow.Model>
{
    public const string TitleKey = "UI_event_title";

    /// <summary>
    /// The order here is the order on screen: the index sets a button's x position in Awake and
    /// picks its label in Localize. The fallback text is what Awake writes first, and what stays
    /// when no translation is found.
    /// </summary>
    private static readonly (EventTabType Type, string Key, string Fallback)[] Tabs =
    [
        (EventTabType.StatTab, "UI_event_tab_stats", "STATS"),
        (EventTabType.LeaderboardTab, "UI_event_tab_leaderboard", "LEADERBOARD"),
        (EventTabType.RoadmapTab, "UI_event_tab_roadmap", "ROAD MAP"),
        (EventTabType.GoalsTab, "UI_event_tab_goals", "GOALS"),
    ];

    private readonly Dictionary<EventTabType, UiButton> _tabButtons = [];
    /// <summary>
    /// Labels in the order of Tabs, filled by Awake's loop; Localize pairs the two lists by index,
    /// so a label added out of turn would get another tab's text.
    /// </summary>
    private readonly List<UiLabel> _tabLabels = [];
    private UiButton _exitButton = null!;
    private UiButton _helpButton = null!;
    private UiButton _infoButton = null!;
    private UiLabel _titleText = null!;
    private EventTabPresenter _tabPresenter = null!;
    private UITweenAnimation _animation = null!;
    private EventGoalNotificationView _eventGoalNotificationView = null!;
    private StatsGameNotificationView _statsGameNotificationView = null!;

    public UiButton ExitButton => _exitButton;

    public UiButton HelpButton => _helpButton;

    public UiButton InfoButton => _infoButton;

    public EventTabPresenter TabPresenter => _tabPresenter;

    public StatsTab StatsTab { get; private set; } = null!;

    public LeaderboardTab LeaderboardTab { get; private set; } = null!;

    public RoadMapTab RoadMapTab { get; private set; } = null!;

    public GoalsTab GoalsTab { get; private set; } = null!;

    /// <summary>
    /// Throws for a type that is not listed in Tabs, and for any type before Awake has run.
    /// </summary>
    public UiButton TabButton(EventTabType type) => _tabButtons[type];

    /// <summary>The goal badge on the goals tab button, lit while a goal reward waits.</summary>
    public Widget GoalBadge { get; private set; } = null!;

    /// <summary>The stats badge on the stats tab button, lit while a skill can be raised.</summary>
    public Widget StatsBadge { get; private set; } = null!;

    protected override void Awake()
    {
        UiStyle.Backdrop(View);
        var card = UiStyle.Card(View, new Vector2(1760, 880), "EventCard");
        // Below the lobby's header bar, which shows over this window.
        card.Place(UiAnchor.Center, new Vector2(0, HeaderMenuView.Height / 2 + 10), new Vector2(1760, 880));
        _titleText = UiStyle.Title(card, "EVENT", "TitleText");
        _titleText.Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(900, 76));
        var tabBar = card.Add(new Widget("TabBar"));
        tabBar.Place(UiAnchor.Top, new Vector2(0, 104), new Vector2(1600, 96));
        var pairs = new List<TiltButtonPanel<EventTabType>.TiltPair>();
        // Buttons stand 400 apart and are 380 wide with a first offset of 10, which leaves 20
        // between neighbours: the last one (i = 3) runs from 1210 to 1590 on the 1600 wide bar.
        for (var i = 0; i < Tabs.Length; i++)
        {
            var (type, _, fallback) = Tabs[i];
            var button = tabBar.Add(new UiButton("Tab_" + type, UiStyle.CardBottom) { CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
            button.Place(UiAnchor.Left, new Vector2(i * 400 + 10, 0), new Vector2(380, 88));
            var active = button.Add(new UiPanel("Active", UiStyle.Violet) { CornerRadius = 30, BorderColor = UiStyle.Accent, BorderThickness = 4 });
            active.Fill();
            var label = button.Add(new UiLabel("Text", fallback, UiStyle.BodySize) { Style = UiFontStyle.Bold, Wrap = false });
            label.Fill(10, 0, 10, 0);
            button.Label = label;
            _tabLabels.Add(label);
            // Each tab button gets a badge, hidden from the start, but just the goals and stats
            // badges are kept in properties for the notification views; the other two stay dark.
            var badge = button.Add(new UiPanel("Badge", UiStyle.Danger) { CornerRadius = 16, BorderColor = Rgba.White, BorderThickness = 3 });
            badge.Place(UiAnchor.TopRight, new Vector2(-6, 6), new Vector2(32, 32));
            badge.Active = false;
            if (type == EventTabType.GoalsTab)
                GoalBadge = badge;
            else if (type == EventTabType.StatTab)
                StatsBadge = badge;
            _tabButtons[type] = button;
            pairs.Add(new TiltButtonPanel<EventTabType>.TiltPair(new TiltButton(button, active), type));
        }
        var area = card.Add(new Widget("TabArea"));
        // The bar ends at 104 + 96 = 200, so a top inset of 216 starts the tab views 16 below it.
        area.Fill(40, 216, 40, 30);
        StatsTab = new StatsTab(area, Root);
        LeaderboardTab = new LeaderboardTab(area, Root);
        RoadMapTab = new RoadMapTab(area, Root);
        GoalsTab = new GoalsTab(area, Root);
        var tabs = new EventTabPanel(
        [
            new(StatsTab, StatsTab.View, EventTabType.StatTab),
            new(LeaderboardTab, LeaderboardTab.View, EventTabType.LeaderboardTab),
            new(RoadMapTab, RoadMapTab.View, EventTabType.RoadmapTab),
            new(GoalsTab, GoalsTab.View, EventTabType.GoalsTab),
        ]);
        _infoButton = UiStyle.SecondaryButton(card, "?", new Vector2(80, 80), "InfoButton");
        _infoButton.Place(UiAnchor.TopLeft, new Vector2(40, 20), new Vector2(80, 80));
        _helpButton = UiStyle.SecondaryButton(card, "HELP", new Vector2(160, 80), "HelpButton");
        _helpButton.Place(UiAnchor.TopLeft, new Vector2(140, 20), new Vector2(160, 80));
        _exitButton = UiStyle.CloseButton(card, "ExitButton");
        _tabPresenter = new EventTabPresenter(new EventButtonPanel(pairs), tabs, _infoButton, Root.Time);
        // Both views wrap badges that the loop above assigned, so they can't be created before it.
        _eventGoalNotificationView = new EventGoalNotificationView(GoalBadge);
        _statsGameNotificationView = new StatsGameNotificationView(StatsBadge);
        // The animation is given the card and not View, so the backdrop is not its target.
        _animation = new UITweenAnimCanvasGroup(Root.Time, card);
    }

    /// <summary>Hides the help button; there is no help content to attach.</summary>
    public static IDisposable TryAddHelpButton(Widget? button, IGlobalDependencies? dependencies)
    {
        if (button != null)
            button.Active = false;
        // The handle is empty, so disposing it does not bring the button back.
        return Disposable.Empty;
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        Localize();
        Disposables.Add(TryAddHelpButton(_helpButton, GameRoot.Instance));
        // Reports the tab the window opens on; later tab changes send nothing from here.
        model.AnalyticsWrapper?.SendNavigationEvent(model.TargetTab.ToString());
        // Both subscriptions come before Init, so a change raised while Init selects the target
        // tab would not be missed. An info request forces the hint to show again, while a tab
        // change leaves it to its one-time rule.
        Disposables.Add(_tabPresenter.ObserveInfoRequested().Subscribe(_ => ShowHint(forced: true)));
        Disposables.Add(_tabPresenter.ObserveTabChange().Subscribe(_ =>
        {
            ShowHint(forced: false);
            RefreshInfoButton();
        }));
        Disposables.Add(_tabPresenter.Init(new TiltTabPresenter<EventTabType, Model>.Model(model.TargetTab, model)));
        // Reads the presenter's focused tab, so it has to follow Init. Calling it here, like
        // ShowHint below, covers the first tab even if Init reports no change.
        RefreshInfoButton();
        // The last focused tab may have had no hint and left the button disabled; this undoes it
        // when the opening's handles are disposed.
        Disposables.Add(Disposable.Create(() => _infoButton.Interactable = true));
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => OnBackButtonClicked()));
        // Without a notifications controller the badge views are not bound, and nothing here
        // lights the badges.
        if (model.GameNotificationsController is { } badges)
        {
            Disposables.Add(_eventGoalNotificationView.Init(new EventGoalNotificationView.Model(badges)));
            Disposables.Add(_statsGameNotificationView.Init(new StatsGameNotificationView.Model(badges)));
        }
        ShowHint(forced: false);
        _animation.Play();
    }

    /// <summary>Back to the hub's main window, which closes every stacked window first.</summary>
    public void OnBackButtonClicked() => Root.WindowsService.Open(ActiveModel!.Resolver.GetHubMainWindowModel(), isDisplacing: true);

    // The "?" asks for the focused tab's hint: drawn disabled on a tab that has none.
    private void RefreshInfoButton() =>
        _infoButton.Interactable = ActiveModel?.Services.Hints() is { } hints && hints.HasHint(_tabPresenter.FocusTabType.ToString());

    // The hint's key is the focused tab's name; without hints there is nothing to show.
    private void ShowHint(bool forced)
    {
        // The hints are resolved on every call and not stored, so hints that come to exist while
        // the window is open are found at the next tab change or info request.
        var hints = ActiveModel?.Services.Hints();
        if (hints == null)
            return;
        // Kept in Disposables so that a hint still being handled is let go with the rest of the
        // opening.
        Disposables.Add(hints.HandleContextTutorialForKey(_tabPresenter.FocusTabType.ToString(), forced).EmptySubscribe());
    }

    /// <summary>
    /// Runs at every opening, so a change of language shows the next time the window opens. The
    /// fallbacks apply when there is no localization service or it returns null, not when it
    /// returns an empty text.
    /// </summary>
    private void Localize()
    {
        var localization = Root.LocalizationService;
        _titleText.Text = localization?.Translate(TitleKey) ?? "EVENT";
        for (var i = 0; i < Tabs.Length; i++)
            _tabLabels[i].Text = localization?.Translate(Tabs[i].Key) ?? Tabs[i].Fallback;
    }
}
