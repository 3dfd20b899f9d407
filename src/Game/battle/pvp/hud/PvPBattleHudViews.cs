/*
 * Draws the pieces of a two-player battle overlay: constructors build the widgets under a given
 * parent, and OnInit binds them to the active model's observables. The subscriptions go into
 * Disposables, so disposing an initialised view stops its updates, and some views reset their
 * widgets then too. Translated texts are copied once in OnInit, which is why they have to be
 * assigned before it. The counter differs from the rest: initialising it only clears the label,
 * Play starts the countdown, and the end is announced through an observable.
 */
using System.Globalization;
using System.Numerics;
using Battle;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>Waiting for the opponent until both players are ready, then the ready group.</summary>
public sealed class PvPBattleReadyView : DisposableView<PvPBattleModel>
{
    public PvPBattleReadyView(Widget parent)
    {
        WaitingGroup = UiStyle.Body(parent, "UI_pvp_waiting_opponent", "WaitingGroup", UiStyle.BodySize);
        WaitingGroup.Place(UiAnchor.Center, new Vector2(0, 160), new Vector2(900, 70));
        ReadyGroup = parent.Add(new Widget("ReadyGroup"));
    }

    public UiLabel WaitingGroup { get; }

    public Widget ReadyGroup { get; }

    /// <summary>The waiting text's translation; set before the view is initialised.</summary>
    public string WaitingText { get; set; } = "";

    protected override void OnInit()
    {
        WaitingGroup.Text = WaitingText;
        // The waiting state is set before subscribing: if readiness is signalled during the
        // Subscribe call, Show(true) still has the last word.
        Show(false);
        Disposables.Add(ActiveModel!.ObserveReady().Take(1).Subscribe(_ => Show(true)));
        // Puts the waiting text back when the view is released, so a later Init does not begin
        // from the ready state.
        Disposables.Add(Disposable.Create(() => Show(false)));
    }

    private void Show(bool ready)
    {
        // The two groups are exact opposites, so one of them is active whichever value comes in.
        ReadyGroup.Active = ready;
        WaitingGroup.Active = !ready;
    }
}

/// <summary>A player's name, always as plain text.</summary>
public sealed class PvPBattleUserInfoView : DisposableView<IPvPBattlePlayerModel>
{
    public PvPBattleUserInfoView(Widget parent, string name)
    {
        NameText = UiStyle.Body(parent, "", name, UiStyle.BodySize);
        NameText.PlainText = true;
    }

    public UiLabel NameText { get; }

    protected override void OnInit() => NameText.Text = ActiveModel!.Name ?? string.Empty;
}

/// <summary>A player's score and passed gestures out of the level's.</summary>
public sealed class PvPBattleScoreView : DisposableView<PvPBattleScoreView.Model>
{
    public sealed record Model(IPvPBattlePlayerModel PlayerModel, int GestureCount);

    public PvPBattleScoreView(Widget parent, string name)
    {
        ScoreText = UiStyle.Body(parent, "", name + "Score", UiStyle.BodySize);
        GestureText = UiStyle.Body(parent, "", name + "Gestures", UiStyle.SmallSize);
    }

    public UiLabel ScoreText { get; }

    public UiLabel GestureText { get; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        // The texts change with every judged gesture: their digits go into the labels' buffers.
        Disposables.Add(model.PlayerModel.Score.Subscribe(ScoreText, static (score, text) => text.SetNumberText("SCORE: ", score)));
        // The suffix is built once per Init because the gesture count is fixed in the model; 7
        // passed of 20 reads "7 / 20".
        var ofCount = " / " + model.GestureCount.ToString(CultureInfo.InvariantCulture);
        // Label and suffix travel as the subscription's state, which lets the lambda be static and
        // capture nothing.
        Disposables.Add(model.PlayerModel.Gestures.Subscribe((Text: GestureText, Suffix: ofCount), static (gestures, state) => state.Text.SetNumberText(string.Empty, gestures, state.Suffix)));
    }
}

/// <summary>A player's score against the level's maximum; never emptier than a sliver.</summary>
public sealed class PvPBattleProgressView : DisposableView<PvPBattleProgressView.Model>
{
    public const float MinValue = 0.05f;

    public sealed record Model(IPvPBattlePlayerModel PlayerModel, int MaxScore);

    public PvPBattleProgressView(Widget parent, string name) => ProgressBar = parent.Add(new UiSlider(name) { Interactable = false });

    public UiSlider ProgressBar { get; }

    /// <summary>
    /// The cast to float comes before the division, otherwise integer division would give 0 for any
    /// score below the maximum. With a maximum of 1000, a score of 500 gives 0.5, while 30 gives
    /// 0.03 and is raised to 0.05. A maximum of zero or less skips the division.
    /// </summary>
    public static float GetValue(int score, int maxScore) => maxScore <= 0 ? MinValue : Math.Max(MinValue, (float)score / maxScore);

    protected override void OnInit()
    {
        var model = ActiveModel!;
        Disposables.Add(model.PlayerModel.Score.Subscribe(score => ProgressBar.Set(GetValue(score, model.MaxScore))));
    }
}

/// <summary>The popup of a player out of health while the opponent still plays.</summary>
public sealed class PvPBattleFailureView : DisposableView<PvPBattleModel>
{
    public PvPBattleFailureView(Widget parent)
    {
        FailurePopupAnchor = parent.Add(new UiPanel("FailurePopup", UiStyle.CardBottom.WithAlpha(0.9f)) { CornerRadius = 30, BorderColor = UiStyle.Danger, BorderThickness = 3 });
        FailurePopupAnchor.Place(UiAnchor.Center, new Vector2(0, 0), new Vector2(760, 200));
        Text = UiStyle.Body(FailurePopupAnchor, "", "FailureText", UiStyle.BodySize);
        Text.Place(UiAnchor.Center, Vector2.Zero, new Vector2(720, 160));
        FailurePopupAnchor.Active = false;
    }

    public UiPanel FailurePopupAnchor { get; }

    public UiLabel Text { get; }

    /// <summary>The popup's translated text; set before the view is initialised.</summary>
    public string FailureText { get; set; } = "";

    /// <summary>Shown while the own player is out, the opponent still plays and the track has not reached the last gesture.</summary>
    public static bool IsShown(int selfHealth, int enemyHealth, bool isComplete) => selfHealth <= 0 && enemyHealth > 0 && !isComplete;

    protected override void OnInit()
    {
        var battle = ActiveModel!;
        Text.Text = FailureText;
        // Max throws on an empty sequence of floats, hence the guard. The 0 is never compared with
        // the track time, because IsComplete checks the count first.
        var lastBeat = battle.LevelGestures.Count == 0 ? 0f : battle.LevelGestures.Max(g => g.GestureLink.beatIndex);
        bool IsComplete() => battle.LevelGestures.Count > 0 && battle.TrackTimeBeats.Value >= lastBeat;
        // Recomputes visibility from the current values instead of the emitted one, so the three
        // subscriptions below can share it. With own health 0 and enemy health 2 the popup shows;
        // once the enemy drops to 0 or the track reaches the last beat, it hides.
        void Update() => FailurePopupAnchor.Active = IsShown(battle.SelfPlayer.Health.CurrentValue, battle.EnemyPlayer.Health.CurrentValue, IsComplete());
        Disposables.Add(battle.SelfPlayer.Health.Subscribe(_ => Update()));
        Disposables.Add(battle.EnemyPlayer.Health.Subscribe(_ => Update()));
        // Track time changes constantly, but before the last beat it cannot alter the outcome, so
        // those emissions are filtered out.
        Disposables.Add(battle.TrackTimeBeats.Where(_ => IsComplete()).Subscribe(_ => Update()));
        Disposables.Add(Disposable.Create(() => FailurePopupAnchor.Active = false));
    }
}

/// <summary>The 3-2-1 counter: the first tick at once, then one a second; at zero the text empties and the completion fires.</summary>
public sealed class PvPBattleCounterView : DisposableView<int>
{
    private readonly TimeProvider _time;
    private readonly Subject<Unit> _observeTimerComplete = new();
    /// <summary>
    /// Holds the running interval. Assigning a new one disposes the one before, so calling Play
    /// again restarts the count instead of running two timers.
    /// </summary>
    private readonly SerialDisposable _timerDisposable = new();
    private int _counter;

    public PvPBattleCounterView(Widget parent, TimeProvider time)
    {
        _time = time;
        CounterText = parent.Add(new UiLabel("CounterText", string.Empty, 260) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, ShadowColor = UiStyle.Shadow });
        CounterText.Place(UiAnchor.Center, new Vector2(0, -60), new Vector2(600, 320));
    }

    public UiLabel CounterText { get; }

    public int Counter => _counter;

    /// <summary>
    /// A plain subject does not replay, so subscribe before calling Play; with a model of 1 the
    /// completion fires inside Play itself.
    /// </summary>
    public Observable<Unit> ObserveTimerComplete() => _observeTimerComplete;

    /// <summary>
    /// Needs Init first, since the start value is the active model. The first Tick decrements
    /// before showing, so a model of 4 shows 3 at once, 2 and 1 after one and two seconds, and
    /// completes after three.
    /// </summary>
    public void Play()
    {
        _counter = ActiveModel;
        Tick();
        // If the first tick already reached zero, no timer may start: it would raise the
        // completion a second time a second later.
        if (_counter > 0)
            _timerDisposable.Disposable = Observable.Interval(TimeSpan.FromSeconds(1), _time).Subscribe(_ => Tick());
    }

    protected override void OnInit()
    {
        CounterText.Text = string.Empty;
        // Clears the timer slot instead of disposing the SerialDisposable, which would then
        // dispose any timer a later Play assigns.
        Disposables.Add(Disposable.Create(() => _timerDisposable.Disposable = null));
    }

    private void Tick()
    {
        _counter--;
        if (_counter > 0)
        {
            CounterText.Text = _counter.ToString(CultureInfo.InvariantCulture);
            return;
        }
        CounterText.Text = string.Empty;
        // The timer is stopped before the completion goes out, so a handler that calls Play again
        // keeps its new timer.
        _timerDisposable.Disposable = null;
        _observeTimerComplete.OnNext(Unit.Default);
    }
}
