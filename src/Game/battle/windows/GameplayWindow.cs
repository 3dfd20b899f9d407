/*
 * Builds the battle screen's widgets once in Awake, then on each OnOpen decides from the model
 * which of them show and subscribes them to the battle's streams. Input flows the other way: a
 * button click or the back key calls a method of the model, which pushes into a subject that the
 * battle code observes. The optional model parts act as switches, so a missing health, combo or
 * gesture object leaves its widgets hidden and unsubscribed. OnOpen relies on Awake having filled
 * the widget fields and on ActiveModel being set. The subscriptions made there are collected in
 * Disposables.
 */
using System.Globalization;
using System.Numerics;
using Battle;
using Core.StateManagement;
using Platform.UI;
using R3;
using UserContent;
using UserModels;

namespace UI.Windows;

/// <summary>The battle HUD: countdown, health and combo bars, progress, money, and the exit, help and forced-completion buttons.</summary>
/// <remarks>The buttons only raise the model's signals; the battle state decides what they do.</remarks>
public sealed class GameplayWindow : AnimatedWindow<GameplayWindow.Model>
{
    public sealed class Model(BattleWindowsResolver.Services services)
    {
        /// <summary>
        /// The three subjects carry no data and hold no last value: a request raised before anyone
        /// observes it is lost, so the battle code has to subscribe before the player can press.
        /// </summary>
        private readonly Subject<Unit> _exit = new();
        private readonly Subject<Unit> _help = new();
        private readonly Subject<Unit> _forceCompletion = new();

        public BattleWindowsResolver.Services Services { get; } = services;

        public required string LevelId { get; init; }

        public IBattleModelHealth? BattleModelHealth { get; init; }

        public IBattleModelCombo? BattleModelCombo { get; init; }

        public IGestureHandler? GestureHandler { get; init; }

        public required BattleCountDown BattleCountDown { get; init; }

        public BoostersController? BoostersController { get; init; }

        public Func<float>? SecondsPassedResolver { get; init; }

        /// <summary>
        /// Empty by default, so a battle without boosters can leave it out and the badge panel
        /// still gets a list.
        /// </summary>
        public IReadOnlyList<UserBoosterActiveModel.BoosterModel> ActiveBoosters { get; init; } = [];

        /// <summary>
        /// Only its type matters to this window: OnOpen treats a BattleState as the solo battle.
        /// </summary>
        public required IGameState CurrentState { get; init; }

        public IOldTutorialModel? OldTutorialModel { get; init; }

        public void ExitBattle() => _exit.OnNext(Unit.Default);

        public void ShowHelp() => _help.OnNext(Unit.Default);

        public void ForceCompletion() => _forceCompletion.OnNext(Unit.Default);

        public Observable<Unit> ObserveExitRequested() => _exit;

        public Observable<Unit> ObserveHelpRequested() => _help;

        public Observable<Unit> ObserveForceCompletionRequested() => _forceCompletion;
    }

    private UiButton _exitButton = null!;
    private UiButton _helpButton = null!;
    private UiButton _forceButton = null!;
    private UiLabel _counterText = null!;
    private GameplayHealthView _healthView = null!;
    private GameplayComboView _comboView = null!;
    private UiLabel _statsText = null!;
    private UiLabel _moneyText = null!;
    private Widget _boostersAnchor = null!;
    private BoosterActivePanel? _boosterPanel;
    private UITweenAnimCanvasGroup _healthAppear = null!;
    private UITweenAnimCanvasGroup _comboAppear = null!;
    /// <summary>
    /// Cached "/total" part of the gesture count, null until the first UpdateStats; together with
    /// _statsCount it saves building the string again after each gesture.
    /// </summary>
    private string? _statsSuffix;
    private int _statsCount;

    private const string MoneyPrefix = TextExtensions.TokenIcon + " ";

    /// <summary>The gestures' glyph before the passed count: a bare "6/30" did not say what it counts.</summary>
    public const string StatsPrefix = TextExtensions.GestureIcon + " ";

    public UiButton ExitButton => _exitButton;

    public UiButton HelpButton => _helpButton;

    public UiButton ForceCompletionButton => _forceButton;

    public UiLabel CounterText => _counterText;

    /// <summary>
    /// The back key raises the exit and help signals, whichever buttons show: each battle state listens to its own
    /// (the solo battle's pause, the tutorials' help), also for a solo battle of a player still in the tutorial.
    /// </summary>
    public override bool OnBackKey()
    {
        // Without a model nobody can receive the request, so the key is reported as not handled.
        if (ActiveModel is not { } model)
            return false;
        model.ExitBattle();
        model.ShowHelp();
        return true;
    }

    public GameplayHealthView HealthView => _healthView;

    public GameplayComboView ComboView => _comboView;

    public UiLabel StatsText => _statsText;

    public UiLabel MoneyText => _moneyText;

    /// <summary>The running boosters' badges; null without the views and pool they need.</summary>
    public BoosterActivePanel? BoosterPanel => _boosterPanel;

    /// <summary>
    /// Creates every widget and both appear animations. The animations come last because they wrap
    /// the health and combo views made at the top.
    /// </summary>
    protected override void Awake()
    {
        _healthView = new GameplayHealthView(View, Root);
        _healthView.View.Place(UiAnchor.TopLeft, new Vector2(170, 50), new Vector2(540, 120));
        _comboView = new GameplayComboView(View, Root);
        _comboView.View.Place(UiAnchor.TopRight, new Vector2(-40, 50), new Vector2(540, 120));
        // Holds both the gesture count and the money, so switching this box off in OnOpen hides
        // the two texts together.
        var statsBox = View.Add(new UiPanel("StatsBox", UiStyle.CardBottom.WithAlpha(0.8f)) { CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        statsBox.Place(UiAnchor.Top, new Vector2(0, 24), new Vector2(460, 96));
        _statsText = UiStyle.Body(statsBox, StatsPrefix + "0/0", "StatsText", 48);
        _statsText.Style = UiFontStyle.Bold;
        _statsText.Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(230, 70));
        _moneyText = UiStyle.Body(statsBox, "0", "MoneyText", UiStyle.BodySize);
        _moneyText.Color = UiStyle.Accent;
        _moneyText.Place(UiAnchor.Right, new Vector2(-20, 0), new Vector2(190, 70));
        _boostersAnchor = View.Add(new Widget("BoosterPanel"));
        _boostersAnchor.Place(UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(440, 90));
        _boostersAnchor.Pivot = new Vector2(0, 1);
        _counterText = View.Add(new UiLabel("CounterText", string.Empty, 260) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, ShadowColor = UiStyle.Shadow });
        _counterText.Place(UiAnchor.Center, new Vector2(0, -60), new Vector2(600, 320));
        // Exit and help share the same corner and position; this works because OnOpen gives them
        // opposite visibility.
        _exitButton = RoundButton("ExitButton", "II", UiAnchor.TopLeft, new Vector2(40, 40));
        _helpButton = RoundButton("HelpButton", "?", UiAnchor.TopLeft, new Vector2(40, 40));
        _forceButton = RoundButton("ForceCompletionButton", ">>", UiAnchor.BottomRight, new Vector2(-40, -40));
        _healthAppear = new UITweenAnimCanvasGroup(Root.Time, _healthView.View);
        _comboAppear = new UITweenAnimCanvasGroup(Root.Time, _comboView.View);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var services = model.Services;
        var user = services.User;
        // Shows the countdown while it is above zero and clears the text at zero or below: 3, 2,
        // 1, then nothing.
        Disposables.Add(model.BattleCountDown.Counter.Subscribe(value =>
        {
            if (value > 0)
                _counterText.SetNumberText(string.Empty, value);
            else
                _counterText.Text = string.Empty;
        }));
        // The battle's own list: the badges show what the battle started with, counted against it.
        if (services.Boosters != null && services.Views != null && services.Pool != null)
        {
            // The panel is built on the first opening that has the views and the pool, then kept;
            // later openings only initialise it again with their own model.
            _boosterPanel ??= new BoosterActivePanel(_boostersAnchor, services.Views, services.Pool);
            Disposables.Add(_boosterPanel.Init(new BoosterActivePanel.Model(services.Boosters, model.ActiveBoosters, user, null)));
        }

        var isSolo = model.CurrentState is BattleState;
        // The bars need the state and the boosters controller to agree: a solo battle with a
        // controller, or another state without one. Either mismatch, such as a solo battle with a
        // null controller, hides both bars even when their models are present.
        var b = isSolo == (model.BoostersController != null);
        var useHealth = b && model.BattleModelHealth != null;
        var useCombo = b && model.BattleModelCombo != null;
        var useStats = model.GestureHandler != null;
        // Money is computed from the combo's score and refreshed by gestures, so it needs both.
        // This condition is also what lets UpdateMoney use the combo and the gesture handler
        // without null checks.
        var useMoney = useCombo && model.GestureHandler != null;
        _healthView.View.Active = useHealth;
        _comboView.View.Active = useCombo;
        _statsText.Parent!.Active = useStats;
        _moneyText.Active = useMoney;

        var tutorialCompleted = user.Tutorial.IsTutorialCompleted.CurrentValue;
        var newbie = user.Tutorial.IsNewbieEventStarted.CurrentValue;
        // Exit shows once the tutorial is completed or the newbie event has started; the next line
        // is the exact negation, so one of the two overlapping buttons is visible. For example,
        // completed = false with newbie = true gives exit.
        _exitButton.Active = tutorialCompleted || newbie;
        _helpButton.Active = !tutorialCompleted && !newbie;
        _forceButton.Active = services.IsEditor;

        if (useHealth)
        {
            // Initialises the fade before the countdown subscription at the end of this method can
            // call Play; the combo bar follows the same order.
            Disposables.Add(_healthAppear.Init(new UITweenAnimation.Model(0.5f, 0.1f, 0.1f)));
            // The inspiration amount is passed only for a solo battle; any other state gets 0. The
            // combo view receives its alacrity amount by the same rule.
            Disposables.Add(_healthView.Init(new GameplayHealthView.Model(model.BattleModelHealth!, model.BoostersController, model.SecondsPassedResolver,
                model.LevelId, isSolo ? model.BoostersController?.GetInspirationAmount() ?? 0 : 0, services.Content, user)));
        }
        if (useCombo)
        {
            Disposables.Add(_comboAppear.Init(new UITweenAnimation.Model(0.5f, 0.1f, 0.1f)));
            Disposables.Add(_comboView.Init(new GameplayComboView.Model(model.BattleModelCombo!, model.BoostersController,
                isSolo ? model.BoostersController?.GetAlacrityAmount() ?? 0 : 0, services.Content)));
        }
        if (useStats)
        {
            // Filled once by hand because the stream reports only handled gestures; until the
            // first one the label would keep its initial "0/0" or the text of an earlier opening.
            UpdateStats(model);
            Disposables.Add(model.GestureHandler!.ObserveGestureHandled().Subscribe(_ => UpdateStats(model)));
        }
        if (useMoney)
        {
            UpdateMoney(model);
            Disposables.Add(model.GestureHandler!.ObserveGestureHandled().Subscribe(_ => UpdateMoney(model)));
        }

        Disposables.Add(_exitButton.OnClick.Subscribe(_ => model.ExitBattle()));
        Disposables.Add(_helpButton.OnClick.Subscribe(_ => model.ShowHelp()));
        Disposables.Add(_forceButton.OnClick.Subscribe(_ => model.ForceCompletion()));
        // Skip(1) drops the first value received, so the bars appear when the count later arrives
        // at 2, not because it stood there on subscription. With 3, 2, 1 the 3 is skipped and the
        // 2 plays the animations, for the bars this opening uses.
        Disposables.Add(model.BattleCountDown.Counter.Skip(1).Where(v => v == 2).Subscribe(_ =>
        {
            if (useHealth)
                _healthAppear.Play();
            if (useCombo)
                _comboAppear.Play();
        }));
    }

    /// <summary>
    /// Must run only with a gesture handler, which useStats guarantees.
    /// </summary>
    private void UpdateStats(Model model)
    {
        var handler = model.GestureHandler!;
        // A tutorial model's own count of passed moves takes precedence over the handler's; the
        // total still comes from the handler's gestures.
        var passed = model.OldTutorialModel?.PassedMovesCount ?? handler.PassedMovesCount;
        var count = handler.LevelGestures.Count;
        // Rebuilds the suffix only when the total differs or none exists yet. With 30 gestures and
        // 6 passed, the suffix is "/30" and the label reads the prefix, then 6/30.
        if (count != _statsCount || _statsSuffix == null)
        {
            _statsCount = count;
            _statsSuffix = "/" + count.ToString(CultureInfo.InvariantCulture);
        }
        _statsText.SetNumberText(StatsPrefix, passed, _statsSuffix);
    }

    private void UpdateMoney(Model model)
    {
        // The bonus is worked out afresh from the whole current score, not added up per gesture,
        // so a repeated call cannot count anything twice.
        var points = model.BattleModelCombo!.BattleScoreModel.PointScore.CurrentValue;
        _moneyText.SetNumberText(MoneyPrefix, model.Services.Levels.GetLevelMoneyBonus(model.LevelId, points).Amount);
    }

    /// <summary>
    /// A corner radius of 50 on a 100 by 100 button makes it a circle. The text is a child label
    /// filling the button and is also assigned as its Label.
    /// </summary>
    private UiButton RoundButton(string name, string text, Vector2 anchor, Vector2 position)
    {
        var button = View.Add(new UiButton(name, UiStyle.Violet) { CornerRadius = 50, BorderColor = UiStyle.CardBorder, BorderThickness = 4, ShadowColor = UiStyle.Shadow, ShadowOffset = 6 });
        button.Place(anchor, position, new Vector2(100, 100));
        var label = button.Add(UiStyle.MarkLabel("Text", text, 44, UiStyle.Text));
        label.Fill();
        button.Label = label;
        return button;
    }
}
