/*
 * Lets the player pick a difficulty before a match and reports the choice through the model. Awake
 * builds the widgets, and OnOpen fills and subscribes them, so it relies on Awake having run. The
 * difficulty view drives the rest: a new selection runs UpdateDifficulty, which refreshes the
 * title, rewards, costs and play button. A press on play asks BattlePassService whether that
 * difficulty can be played, then either marks the model and closes, or opens a popup and leaves
 * the window open. The window checks the price but takes no stamina or tokens itself.
 */
using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.Tween;
using Platform.UI;
using Presets;
using R3;
using Support;
using UserContent;
using UserServices;
using UserServices.GameNotifications;
using static UserContent.BattlePassSettingsContent;

namespace UI.Windows;

/// <summary>Before a match: choose a difficulty, see what each result is worth and what it costs; play checks the price.</summary>
public sealed class PvPPreBattleWindow : AnimatedWindow<PvPPreBattleWindow.Model>
{
    public const string TitleKey = "pvp_prebattle_title";
    public const string PlayKey = "pvp_play_button";
    public const string BattlePassKey = "pvp_battle_pass_button";
    public const string WinKey = "pvp_reward_victory";
    public const string DefeatKey = "pvp_reward_defeat";
    public const string DrawKey = "pvp_reward_draw";

    public sealed class Model(BoosterService boosterService, GameNotificationsController notificationsController, BattlePassService battlePassService,
        WindowsResolver.PvpWindowServices services)
    {
        public BoosterService BoosterService { get; } = boosterService;

        public GameNotificationsController NotificationsController { get; } = notificationsController;

        public BattlePassService BattlePassService { get; } = battlePassService;

        public WindowsResolver.PvpWindowServices Services { get; } = services;

        /// <summary>
        /// This window writes it just before Select, after checking that the id is not empty, so
        /// once IsSelected has become true through a play press there is an id to read here.
        /// </summary>
        public string? SelectedDifficulty { get; set; }

        /// <summary>True only once play was pressed with the price covered; read after the window's full close.</summary>
        public bool IsSelected { get; private set; }

        /// <summary>
        /// Nothing sets the flag back to false, so a model that is opened again after a selection
        /// would still read as selected.
        /// </summary>
        public void Select() => IsSelected = true;
    }

    private UiButton _backButton = null!;
    private UiButton _playButton = null!;
    private UiButton _battlePassButton = null!;
    private UiButton _contextInfoButton = null!;
    private UiLabel _title = null!;
    private UiLabel _difficultyTitle = null!;
    private UiLabel _staminaText = null!;
    private UiLabel _costText = null!;
    private UiLabel _winReward = null!;
    private UiLabel _defeatReward = null!;
    private UiLabel _drawReward = null!;
    private UiLabel _topTimerText = null!;
    private UiLabel _buttonTimerText = null!;
    private UiPanel _notificationAnchor = null!;
    private UiLabel _notificationCounterText = null!;
    private GenericTimer _topTimer = null!;
    private GenericTimer _buttonTimer = null!;
    private PreBattleDifficultyView _difficultyView = null!;
    private PreBattleBoosterPanel _boosterPanel = null!;
    private UITweenAnimation _animation = null!;
    /// <summary>
    /// Holds the two countdowns apart from the other subscriptions. It is emptied with Clear and
    /// not Dispose, because a disposed CompositeDisposable would at once dispose whatever is added
    /// later, and this one is reused on the next opening.
    /// </summary>
    private readonly CompositeDisposable _timerDisposable = new();

    public UiButton BackButton => _backButton;

    public UiButton PlayButton => _playButton;

    public UiButton BattlePassButton => _battlePassButton;

    public UiLabel DifficultyTitle => _difficultyTitle;

    public UiLabel StaminaText => _staminaText;

    public UiLabel CostText => _costText;

    public UiLabel WinReward => _winReward;

    public UiLabel DefeatReward => _defeatReward;

    public UiLabel DrawReward => _drawReward;

    public UiLabel TopTimerText => _topTimerText;

    public UiPanel NotificationAnchor => _notificationAnchor;

    public UiLabel NotificationCounterText => _notificationCounterText;

    public PreBattleDifficultyView DifficultyView => _difficultyView;

    public PreBattleBoosterPanel BoosterPanel => _boosterPanel;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1400, 980), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _title = UiStyle.Title(card, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(1000, 90));
        _topTimerText = UiStyle.Body(card, string.Empty, "TopTimer", UiStyle.SmallSize);
        _topTimerText.Color = UiStyle.TextMuted;
        _topTimerText.Place(UiAnchor.Top, new Vector2(0, 110), new Vector2(1000, 44));
        _difficultyTitle = UiStyle.Title(card, string.Empty, "DifficultyTitle");
        _difficultyTitle.Place(UiAnchor.Top, new Vector2(0, 160), new Vector2(640, 70));
        _difficultyView = new PreBattleDifficultyView(card);
        _difficultyView.View.Place(UiAnchor.Top, new Vector2(0, 235), new Vector2(640, 100));
        // The three boxes are 340 wide with centres 400 apart, which leaves a gap of 60 between
        // neighbours. Widening a box in RewardLine beyond 400 would make them overlap.
        _winReward = RewardLine(card, "WinReward", -400, UiStyle.Success);
        _drawReward = RewardLine(card, "DrawReward", 0, UiStyle.Accent);
        _defeatReward = RewardLine(card, "DefeatReward", 400, UiStyle.Danger);
        _staminaText = UiStyle.Body(card, string.Empty, "StaminaText");
        _staminaText.Place(UiAnchor.Top, new Vector2(-150, 505), new Vector2(260, 60));
        _costText = UiStyle.Body(card, string.Empty, "CostText");
        _costText.Place(UiAnchor.Top, new Vector2(150, 505), new Vector2(260, 60));
        _boosterPanel = new PreBattleBoosterPanel(card);
        _boosterPanel.View.Place(UiAnchor.Top, new Vector2(0, 590), new Vector2(1200, 140));
        _playButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(420, 120), "PlayButton");
        _playButton.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(420, 120));
        _battlePassButton = UiStyle.SecondaryButton(card, string.Empty, new Vector2(330, 110), "BattlePassButton");
        _battlePassButton.Place(UiAnchor.BottomLeft, new Vector2(70, -75), new Vector2(330, 110));
        // The season's time left reads under the button, on the card.
        _buttonTimerText = UiStyle.Body(card, string.Empty, "ButtonTimer", UiStyle.SmallSize);
        _buttonTimerText.Wrap = false;
        _buttonTimerText.Place(UiAnchor.BottomLeft, new Vector2(70, -28), new Vector2(330, 42));
        // The badge is a child of the battle pass button and not of the card, so its offset is
        // measured from the button's top right corner and it follows the button if that is moved.
        _notificationAnchor = _battlePassButton.Add(new UiPanel("NotificationAnchor", UiStyle.Danger) { CornerRadius = 24 });
        _notificationAnchor.Place(UiAnchor.TopRight, new Vector2(-10, 10), new Vector2(48, 48));
        _notificationCounterText = UiStyle.Body(_notificationAnchor, string.Empty, "NotificationCounterText", UiStyle.SmallSize);
        _notificationCounterText.Fill();
        _contextInfoButton = UiStyle.SecondaryButton(card, "?", new Vector2(100, 100), "InfoButton");
        _contextInfoButton.Place(UiAnchor.TopLeft, new Vector2(80, 80), new Vector2(100, 100));
        _backButton = UiStyle.CloseButton(card, "BackButton");
        // Both timers write into labels handed to them here, so the labels have to be created
        // first. They show the same time left in two places.
        _topTimer = new GenericTimer(Root.Time, _topTimerText);
        _buttonTimer = new GenericTimer(Root.Time, _buttonTimerText);
        _animation = new UITweenAnimScale(Root.Time, card, new Vector2(0.9f), Vector2.One) { Ease = Ease.OutBack };
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var services = model.Services;
        model.NotificationsController.GetHandler<PvpNotificationHandler>().DropNotification(Unit.Default);
        _title.Text = Translate(TitleKey);
        SetLabel(_playButton, Translate(PlayKey));
        SetLabel(_battlePassButton, Translate(BattlePassKey));
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        Disposables.Add(_backButton.OnClick.Subscribe(_ => Root.WindowsService.Open(services.Resolver.GetHubMainWindowModel(), true)));
        Disposables.Add(_playButton.OnClick.Subscribe(_ => OnPlayButtonClicked()));
        Disposables.Add(_battlePassButton.OnClick.Subscribe(_ => OnBattlePassButtonClicked()));
        var battle = services.BattleWindows.Get;
        Disposables.Add(_boosterPanel.Init(new PreBattleBoosterPanel.Model(model.BoosterService, true, services.Content, services.User, battle.BoosterSelectSound,
            battle.Views, model.NotificationsController)));
        Disposables.Add(_boosterPanel.ObserveClick().Subscribe(skillId =>
            Root.WindowsService.Open(services.Resolver.GetBoosterInventoryWindowModel(skillId))));
        // Null entries are skipped. If the content has no usable difficulty the id is null, and
        // OnPlayButtonClicked then returns without doing anything.
        var first = services.Content.Difficulties?.FirstOrDefault(d => d != null)?.id;
        Disposables.Add(_difficultyView.Init(new PreBattleDifficultyView.Model(first, services.Content)));
        // Difficulty is a reactive property, so subscribing delivers the current value at once.
        // That first call to UpdateDifficulty fills the title, rewards and costs, which is why
        // Init comes before it and no separate refresh follows.
        Disposables.Add(_difficultyView.Difficulty.Subscribe(UpdateDifficulty));
        // The context hints live with the tutorials; without them there is nothing to show again.
        _contextInfoButton.Active = false;
        _animation.Play();
        // Drops any countdowns left from an earlier opening before new ones are added. The next
        // line ties the same Clear to Disposables, so the countdowns stop together with the other
        // subscriptions.
        _timerDisposable.Clear();
        Disposables.Add(Disposable.Create(_timerDisposable.Clear));
        _timerDisposable.Add(_topTimer.Init(new GenericTimer.Model(model.BattlePassService.GetTimeLeft, TextExtensions.FormatDuration, () => { })));
        _timerDisposable.Add(_buttonTimer.Init(new GenericTimer.Model(model.BattlePassService.GetTimeLeft, TextExtensions.FormatDuration, () => { })));
        Disposables.Add(services.User.BattlePass.ObserveChange().Subscribe(_ => CountBadge()));
        // The direct call gives the badge its first value without depending on the battle pass
        // changing while the window is open.
        CountBadge();
    }

    /// <summary>
    /// Play with the price covered hands the difficulty to the flow and closes. Otherwise the stamina popup opens on top
    /// when the stamina is short, else the shop's not-enough-money dialog, since the tokens are.
    /// </summary>
    public void OnPlayButtonClicked()
    {
        // The method is public and can be called without a click, so it checks for itself that a
        // model is active and a difficulty is chosen, and does not rely on the button's state.
        var model = ActiveModel;
        var difficultyId = _difficultyView.Difficulty.CurrentValue;
        if (model == null || string.IsNullOrEmpty(difficultyId))
            return;
        bool canPlay;
        try
        {
            canPlay = model.BattlePassService.CanPlayLevel(difficultyId);
        }
        catch (InvalidOperationException e)
        {
            // An InvalidOperationException counts as a refusal: it is logged, the window stays
            // open and the model is left unmarked. Other exception types are not caught here.
            Log.Error($"[PvPPreBattleWindow] Unable to play {difficultyId}. Reason: {e.Message}");
            return;
        }
        if (!canPlay)
        {
            // Picks which shortage to report. With a price of 5 stamina, a player holding 3 gets
            // the stamina popup even if tokens are short too, while a player holding 5 or more
            // gets the money dialog. Missing difficulty data counts as 0 stamina, which leads to
            // the money dialog unless the amount is negative.
            var stamina = model.BattlePassService.GetDifficultyData(difficultyId)?.staminaAmount ?? 0;
            // A full stamina bar has no refill to wait for: the popup would close itself at once.
            if (model.Services.User.Stamina.Amount.CurrentValue < stamina)
                Root.WindowsService.Open(model.Services.BattleWindows.GetStaminaPopupWindowModel(stamina));
            else
                Disposables.Add(NoMoneyDialog.Open(Root.WindowsService, model.Services.Resolver));
            return;
        }
        // The model is completed before Close is called, because the result is read from it once
        // the window has closed. Marking it afterwards could let a reader see an unselected model.
        model.SelectedDifficulty = difficultyId;
        model.Select();
        Root.WindowsService.Close(this);
    }

    private void OnBattlePassButtonClicked()
    {
        // Building the window model happens inside the try as well as opening it, so an
        // InvalidOperationException from either step is logged and the player stays on this
        // window.
        var resolver = ActiveModel!.Services.Resolver;
        try
        {
            Root.WindowsService.Open(resolver.GetBattlePassWindowModel(), true);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[PvPPreBattleWindow] Unable to open the battle pass. Reason: {e.Message}");
        }
    }

    private void UpdateDifficulty(string? difficultyId)
    {
        // Runs for the first difficulty and again after a change. The id may be null or unknown:
        // the title is then empty, and the rewards and costs come from whatever the battle pass
        // service returns for that id.
        var model = ActiveModel!;
        var content = model.Services.Content;
        var difficulty = content.GetDifficultyContentById(difficultyId);
        _difficultyTitle.Text = string.IsNullOrEmpty(difficulty?.titleCode) ? string.Empty : Translate(difficulty.titleCode);
        // Resets to the default colour before the preset is requested, so the previous
        // difficulty's colour does not linger while the new one loads, or stay when there is no
        // preset.
        _difficultyTitle.Color = UiStyle.Text;
        if (difficulty?.preset is { Length: > 0 } preset)
            Disposables.Add(PresetsService.LoadPreset<DifficultyPreset>(preset).Take(1).SafeSubscribe(loaded =>
            {
                // The preset may arrive after the player has moved on. Comparing the captured id
                // with the current one stops a late colour from painting another difficulty's
                // title.
                if (loaded != null && _difficultyView.Difficulty.CurrentValue == difficultyId)
                    _difficultyTitle.Color = loaded.color;
            }));
        var pass = model.BattlePassService;
        _winReward.Text = RewardText(WinKey, pass.GetDifficultyReward(difficultyId, BattleResult.Victory));
        _defeatReward.Text = RewardText(DefeatKey, pass.GetDifficultyReward(difficultyId, BattleResult.Defeat));
        _drawReward.Text = RewardText(DrawKey, pass.GetDifficultyReward(difficultyId, BattleResult.Draw));
        var price = pass.GetDifficultyData(difficultyId);
        // A difficulty the battle pass cannot price cannot be played: the button says so by its look.
        _playButton.Interactable = price != null;
        // A missing price shows as 0 for both tokens and stamina. The disabled play button, and
        // not the number, is what sets it apart from a difficulty that is really free.
        _costText.Text = IconText(TextExtensions.TokenIcon, price?.moneyAmount ?? 0);
        _staminaText.Text = IconText(TextExtensions.EnergyIcon, price?.staminaAmount ?? 0);
    }

    /// <summary>The rewards the player can claim now, on the free row and (with premium) the premium row.</summary>
    public static int CountClaimable(IReadOnlyList<Reward> rewards, int points, int nextFree, int nextPremium, bool premium)
    {
        // With rewards at 10, 20 and 30 points, 25 points, nextFree 1, nextPremium 0 and premium
        // on, index 0 counts through the premium row, index 1 counts once although both rows are
        // open, and index 2 is out of reach, so the result is 2. Without premium it is 1.
        var count = 0;
        for (var i = 0; i < rewards.Count; i++)
        {
            // Null entries are passed over but keep their place, so the index still lines up with
            // the next-reward indexes. The loop goes on after an unreachable reward, so the list
            // need not be sorted by points.
            if (rewards[i] == null || points < rewards[i].pointsAmount)
                continue;
            if (i >= nextFree || (premium && i >= nextPremium))
                count++;
        }
        return count;
    }

    private void CountBadge()
    {
        var model = ActiveModel!;
        var pass = model.Services.User.BattlePass;
        // Missing settings or a missing reward list become an empty list, which counts 0 and hides
        // the badge.
        var count = CountClaimable(model.Services.Content.BattlePassSettings?.rewards ?? [], pass.PointsAmount.CurrentValue,
            pass.NextFreeTierRewardIndex.CurrentValue, pass.NextPremiumTierRewardIndex.CurrentValue, pass.IsPremiumTierAvailable.CurrentValue);
        // The text is updated even when the badge is hidden, so it holds the right number whenever
        // the badge is shown.
        _notificationAnchor.Active = count > 0;
        _notificationCounterText.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Puts the translated result name on the first line and the icon with the points on the
    /// second. The 130 high reward box has to have room for both.
    /// </summary>
    private string RewardText(string key, int points) => Translate(key) + "\n" + IconText(TextExtensions.BattlePassTokenIcon, points);

    /// <summary>"{0} {1}": the sprite tag, a space and the number.</summary>
    public static string IconText(string icon, int amount) => TextExtensions.Format("{0} {1}", icon, amount);

    private static UiLabel RewardLine(Widget card, string name, float x, Platform.Rendering.Rgba color)
    {
        // The box belongs to the card and gets the name with "Box" added, while the caller
        // receives just the inner label. Later updates therefore change the text and leave the
        // coloured frame alone.
        var box = card.Add(new UiPanel(name + "Box", UiStyle.CardBottom) { CornerRadius = 24, BorderColor = color, BorderThickness = 3 });
        box.Place(UiAnchor.Top, new Vector2(x, 355), new Vector2(340, 130));
        var label = UiStyle.Body(box, string.Empty, name);
        label.Fill();
        return label;
    }

    private static void SetLabel(UiButton button, string text)
    {
        // A button may come without a label, in which case the text is dropped silently.
        if (button.Label is { } label)
            label.Text = text;
    }

    /// <summary>
    /// Falls back to the key itself when there is no localization service or it returns null, so a
    /// missing translation shows up as its key and not as an empty label.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
