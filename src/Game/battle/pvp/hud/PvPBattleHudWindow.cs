/*
 * Assembles the battle overlay and starts the track. Awake builds the cards and child views, and
 * OnOpen then binds those views to the battle model, keeping what Init returns in Disposables so
 * that it ends with the opening. The ready signal starts the counter, and the counter's completion
 * calls Play on the battle controller. The child views hold no reference to one another; the
 * window passes them their models and links the ready signal to the counter.
 */
using System.Numerics;
using Battle;
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows;

/// <summary>The match battle's overlay: both players' names, scores and progress, the own health and combo, the waiting
/// indicator, the out-of-health popup and the 3-2-1 counter that starts the track once both players are ready.</summary>
public sealed class PvPBattleHudWindow : AnimatedWindow<PvPBattleHudWindow.Model>
{
    /// <summary>
    /// One more than the first number shown, because the counter decrements before it displays: 4
    /// gives 3, 2, 1 and then the start, three seconds after both players are ready.
    /// </summary>
    public const int CounterDelaySec = 4;
    /// <summary>
    /// PvPBattleReadyView's constructor spells out the same key, so a rename has to cover both
    /// places.
    /// </summary>
    public const string WaitingKey = "UI_pvp_waiting_opponent";
    public const string FailureKey = "UI_pvp_out_of_health";

    /// <summary>
    /// What one opening of the window needs. The battle model feeds the views, while the controller
    /// is used here only to start the track after the countdown.
    /// </summary>
    public sealed class Model
    {
        public required BoostersController BoostersController { get; init; }

        public required Func<float> BattleTimeResolver { get; init; }

        public required PvPBattleController BattleController { get; init; }

        public required PvPBattleModel BattleModel { get; init; }

        public required LevelContent LevelContent { get; init; }

        /// <summary>The combo titles the combo view shows.</summary>
        public required IBattleContent Content { get; init; }
    }

    /// <summary>
    /// The view fields are null until Awake has run, so the properties below must not be read
    /// before then.
    /// </summary>
    private PvPBattleReadyView _readyView = null!;
    private PvPBattleUserInfoView _selfInfoView = null!;
    private PvPBattleUserInfoView _enemyInfoView = null!;
    private PvPBattleScoreView _selfScoreView = null!;
    private PvPBattleScoreView _enemyScoreView = null!;
    private PvPBattleHealthView _selfHealthView = null!;
    private PvPBattleComboView _selfComboView = null!;
    private PvPBattleProgressView _selfProgressView = null!;
    private PvPBattleProgressView _enemyProgressView = null!;
    private PvPBattleFailureView _failureView = null!;
    private PvPBattleCounterView _counterView = null!;

    public PvPBattleReadyView ReadyView => _readyView;

    public PvPBattleUserInfoView SelfInfoView => _selfInfoView;

    public PvPBattleUserInfoView EnemyInfoView => _enemyInfoView;

    public PvPBattleScoreView SelfScoreView => _selfScoreView;

    public PvPBattleScoreView EnemyScoreView => _enemyScoreView;

    public PvPBattleHealthView SelfHealthView => _selfHealthView;

    public PvPBattleComboView SelfComboView => _selfComboView;

    public PvPBattleProgressView SelfProgressView => _selfProgressView;

    public PvPBattleProgressView EnemyProgressView => _enemyProgressView;

    public PvPBattleFailureView FailureView => _failureView;

    public PvPBattleCounterView CounterView => _counterView;

    /// <summary>
    /// Only builds and places widgets; no battle data is read here, since the model is first used
    /// in OnOpen. The cards come first because they are the parents of the name, score and progress
    /// views.
    /// </summary>
    protected override void Awake()
    {
        var self = Card("SelfCard", UiAnchor.TopLeft, new Vector2(30, 24), UiStyle.Cyan);
        // The x offset is the left card's with its sign flipped, which mirrors the two cards
        // around the screen's middle.
        var enemy = Card("EnemyCard", UiAnchor.TopRight, new Vector2(-30, 24), UiStyle.Pink);
        _selfInfoView = new PvPBattleUserInfoView(self, "SelfName");
        _enemyInfoView = new PvPBattleUserInfoView(enemy, "EnemyName");
        _selfScoreView = new PvPBattleScoreView(self, "Self");
        _enemyScoreView = new PvPBattleScoreView(enemy, "Enemy");
        _selfProgressView = new PvPBattleProgressView(self, "SelfProgress");
        _enemyProgressView = new PvPBattleProgressView(enemy, "EnemyProgress");
        // Runs after the three views of a card exist, because it positions widgets that their
        // constructors created.
        LayOut(_selfInfoView, _selfScoreView, _selfProgressView, UiStyle.Cyan);
        LayOut(_enemyInfoView, _enemyScoreView, _enemyProgressView, UiStyle.Pink);
        _selfHealthView = new PvPBattleHealthView(View, Root.Time);
        _selfHealthView.View.Place(UiAnchor.BottomLeft, new Vector2(40, -130), new Vector2(470, 110));
        _selfComboView = new PvPBattleComboView(View);
        _selfComboView.View.Place(UiAnchor.BottomRight, new Vector2(-40, -130), new Vector2(350, 110));
        _readyView = new PvPBattleReadyView(View);
        _failureView = new PvPBattleFailureView(View);
        // The countdown ticks on the root's time provider, so it follows that clock instead of one
        // of its own.
        _counterView = new PvPBattleCounterView(View, Root.Time.Time);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var battle = model.BattleModel;
        // Falls back to the key itself when there is no localisation service or it returns null,
        // so a label shows the key instead of staying blank.
        string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
        // Both texts are assigned before the Init calls below, as the views copy them once during
        // initialisation and would otherwise show an empty string.
        _readyView.WaitingText = Translate(WaitingKey);
        _failureView.FailureText = Translate(FailureKey);
        Disposables.Add(_readyView.Init(battle));
        Disposables.Add(_selfInfoView.Init(battle.SelfPlayer));
        Disposables.Add(_enemyInfoView.Init(battle.EnemyPlayer));
        var gestureCount = battle.LevelGestures.Count;
        Disposables.Add(_selfScoreView.Init(new PvPBattleScoreView.Model(battle.SelfPlayer, gestureCount)));
        Disposables.Add(_enemyScoreView.Init(new PvPBattleScoreView.Model(battle.EnemyPlayer, gestureCount)));
        Disposables.Add(_selfHealthView.Init(new PvPBattleHealthView.Model(battle.SelfPlayer, model.BoostersController, model.BattleTimeResolver, model.LevelContent.missesPerOneHp)));
        Disposables.Add(_selfComboView.Init(new PvPBattleComboView.Model(battle.SelfPlayer, model.Content, Translate)));
        // Both bars are measured against the same maximum, so their lengths can be compared
        // directly.
        Disposables.Add(_selfProgressView.Init(new PvPBattleProgressView.Model(battle.SelfPlayer, battle.MaxScore)));
        Disposables.Add(_enemyProgressView.Init(new PvPBattleProgressView.Model(battle.EnemyPlayer, battle.MaxScore)));
        Disposables.Add(_failureView.Init(battle));
        // Has to precede the ready subscription: if readiness is signalled while subscribing, Play
        // runs at once and takes its start value from the counter's model.
        Disposables.Add(_counterView.Init(CounterDelaySec));
        Disposables.Add(battle.ObserveReady().Take(1).Subscribe(_ =>
        {
            // Subscribed before Play because the completion is not replayed. Closing the window
            // mid-countdown disposes the counter's timer along with this subscription, so the
            // track is not started afterwards.
            Disposables.Add(_counterView.ObserveTimerComplete().Take(1).Subscribe(_ => model.BattleController.Play()));
            _counterView.Play();
        }));
    }

    private UiPanel Card(string name, Vector2 anchor, Vector2 offset, Platform.Rendering.Rgba border)
    {
        var card = View.Add(new UiPanel(name, UiStyle.CardBottom.WithAlpha(0.8f)) { CornerRadius = 26, BorderColor = border, BorderThickness = 3 });
        card.Place(anchor, offset, new Vector2(520, 170));
        return card;
    }

    /// <summary>
    /// Static and shared by both cards, so a change here moves both players' widgets alike. The
    /// score row begins at 62, where the name's 12 plus 50 ends; its two labels, 300 and 160 wide
    /// with margins of 24, take 508 of the card's 520.
    /// </summary>
    private static void LayOut(PvPBattleUserInfoView info, PvPBattleScoreView score, PvPBattleProgressView progress, Platform.Rendering.Rgba color)
    {
        info.NameText.Style = UiFontStyle.Bold;
        info.NameText.Color = color;
        info.NameText.Place(UiAnchor.TopLeft, new Vector2(24, 12), new Vector2(470, 50));
        score.ScoreText.Place(UiAnchor.TopLeft, new Vector2(24, 62), new Vector2(300, 50));
        score.GestureText.Place(UiAnchor.TopRight, new Vector2(-24, 66), new Vector2(160, 46));
        progress.ProgressBar.FillColor = color;
        progress.ProgressBar.Place(UiAnchor.BottomLeft, new Vector2(24, -18), new Vector2(470, 26));
    }
}
