/*
 * Checks the colours, alphas and texts that battle views hold, with time passed in by hand.
 * Gesture and Judge feed a BattleModel; the effect controller and the preview panel react to it
 * once Init has been called, and the handle from Init is disposed when the test ends. Values set
 * by a model change can often be read at once, while fades and delays need Tick with the seconds
 * to pass. HintFixture does the same for the hint countdown, driven by a beat position instead of
 * judged gestures.
 */
using Battle;
using Platform.Rendering;
using Presets;
using R3;

namespace Tests.Battle;

/// <summary>Lane effects, previews and hints on judged gestures published straight to the model.</summary>
public class BattleViewsTests
{
    private static LevelGestureModel Gesture(BattleModel model, GestureType type, float beat)
    {
        var gesture = new LevelGestureModel(model.LevelGestures.Count, new GestureLink { type = type, beatIndex = beat });
        model.LevelGestures.Add(gesture);
        return gesture;
    }

    /// <summary>
    /// State and handled flag are set before publishing, so a subscriber that reads the gesture
    /// during the notification finds its final zone.
    /// </summary>
    private static void Judge(BattleModel model, LevelGestureModel gesture, GestureState state)
    {
        gesture.SetState(state);
        gesture.SetAsHandled();
        model.PublishHandled(gesture);
    }

    /// <summary>
    /// Init is called here, so the controller is already listening when the caller gets it; the
    /// caller has to dispose the handle. The translator wraps the code in angle brackets, which
    /// lets a test see which key was asked for.
    /// </summary>
    private static (BattleModel Model, BattleEffectController Effects, IDisposable Handle, List<LevelGestureLineView> Lines) Effects(FakeBattleContent content)
    {
        var model = new BattleModel(3);
        var lines = Enumerable.Range(0, 3).Select(_ => new LevelGestureLineView()).ToList();
        var effects = new BattleEffectController(new BattleEffectController.Model(model, model, model), content, lines, code => $"<{code}>");
        return (model, effects, effects.Init(), lines);
    }

    [Fact]
    public void a_perfect_flashes_its_lane_in_the_gesture_colour_or_the_lane_colour_while_that_has_not_loaded()
    {
        var content = new FakeBattleContent();
        // Only Jump gets a colour, so the Right gesture below has none and must fall back to its
        // lane's own.
        content.Colors[GestureType.Jump] = new Rgba(0.2f, 0.4f, 0.6f, 1f);
        var (model, effects, handle, lines) = Effects(content);
        using var _ = handle;

        Judge(model, Gesture(model, GestureType.Jump, 1), GestureState.InPerfectZone);
        Judge(model, Gesture(model, GestureType.Right, 2), GestureState.InPerfectZone);

        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, lines[1].PerfectColor.A), lines[1].Color);
        Assert.Equal(lines[2].PerfectColor, lines[2].Color);
        Assert.Equal(2, effects.PerfectBursts);
    }

    [Fact]
    public void good_and_missed_flash_their_lane_which_fades_over_two_seconds_and_restarts_on_a_new_flash()
    {
        var (model, effects, handle, lines) = Effects(new FakeBattleContent());
        using var _ = handle;

        Judge(model, Gesture(model, GestureType.Left, 1), GestureState.InCommonZone);
        Assert.Equal(lines[0].SuccessColor, lines[0].Color);
        effects.Tick(1.0f);
        Assert.Equal(lines[0].SuccessColor.A / 2f, lines[0].Color.A, 3);

        // This flash lands on a half-faded lane. It has to start again at the full failure colour
        // and last the whole TimeToFade, not the second that was left.
        Judge(model, Gesture(model, GestureType.Left, 2), GestureState.InPostZone);
        Assert.Equal(lines[0].FailureColor, lines[0].Color);
        effects.Tick(LevelGestureLineView.TimeToFade);
        Assert.Equal(0f, lines[0].Color.A);
        Assert.Equal(0, effects.PerfectBursts);
    }

    [Fact]
    public void the_combo_title_shows_on_each_rise_only()
    {
        var (model, effects, handle, _) = Effects(new FakeBattleContent());
        using var __ = handle;
        var titles = new List<string?>();
        var score = model.BattleScoreModel;

        void Observe() => titles.Add(effects.ComboTitle);
        score.IncrementCombo();
        Observe();
        score.IncrementCombo();
        Observe();
        // The title of the second rise runs out here, so the null recorded after the drop shows
        // that a drop brings up no title of its own.
        effects.Tick(BattleEffectController.ComboTitleSeconds);
        score.DropCombo();
        Observe();
        score.IncrementCombo();
        Observe();
        // Together with the rise before it this makes seven since the drop. The expected key is
        // c3, so the number in the key is not the combo itself.
        for (var i = 0; i < 6; i++)
        {
            score.IncrementCombo();
        }

        Observe();

        Assert.Equal(["<game_combo> <c1>", "<game_combo> <c2>", null, "<game_combo> <c1>", "<game_combo> <c3>"], titles);
    }

    [Fact]
    public void low_health_pulses_between_its_alphas_and_fades_out_when_it_ends()
    {
        var (model, effects, handle, _) = Effects(new FakeBattleContent());
        using var __ = handle;
        Assert.False(effects.IsLowHealthPulsing);
        Assert.Equal(0f, effects.LowHealthAlpha);

        // Health 1 starts the pulse at its low alpha straight away, with no tick. One half period
        // rises to the high alpha, the next returns to the low one.
        model.PlayerHealth.Value = 1;
        Assert.Equal(BattleEffectController.LowHealthLow, effects.LowHealthAlpha);
        effects.Tick(BattleEffectController.LowHealthHalfPeriod);
        Assert.Equal(BattleEffectController.LowHealthHigh, effects.LowHealthAlpha, 4);
        effects.Tick(BattleEffectController.LowHealthHalfPeriod);
        Assert.Equal(BattleEffectController.LowHealthLow, effects.LowHealthAlpha, 4);

        model.PlayerHealth.Value = 2;
        effects.Tick(BattleEffectController.LowHealthFadeOut);
        Assert.Equal(0f, effects.LowHealthAlpha);
    }

    [Fact]
    public void previews_show_each_lanes_next_gesture_bright_for_the_next_and_faint_for_later()
    {
        var content = new FakeBattleContent();
        var model = new BattleModel(3);
        var left1 = Gesture(model, GestureType.Left, 1);
        var jump = Gesture(model, GestureType.Jump, 2);
        Gesture(model, GestureType.Left, 3);
        var panel = new BattleGestureShadowPanel(new BattleGestureShadowPanel.Model(model, null), content, 3);
        using var handle = panel.Init();
        panel.Tick(1f);

        Assert.Equal((true, true, false), (panel.Views[0].IsActive, panel.Views[1].IsActive, panel.Views[2].IsActive));
        Assert.True(panel.Views[2].LineNotUsed);
        // Brightness follows the order over all lanes: the Left at beat 1 is next and gets 1, the
        // Jump behind it 0.4.
        Assert.Equal((1f, 0.4f), (panel.Views[0].ShadowAlpha, panel.Views[1].ShadowAlpha));

        left1.MoveRatio.Value = 0.6f;
        Assert.Equal(0.6f, panel.Views[0].GlowAlpha);

        Judge(model, left1, GestureState.InPerfectZone);
        panel.Tick(content.Settings.GestureShadowFadeDuration);

        // Lane 0 now previews the third gesture, which is second in order behind the jump.
        Assert.Equal(GestureType.Left, panel.Views[0].ActiveModel!.GestureType);
        Assert.Equal(1, panel.Views[0].ActiveModel!.GestureIndexInOrder);
        Assert.Equal(1f, panel.Views[1].ShadowAlpha);
        Assert.Equal(0.4f, panel.Views[0].ShadowAlpha, 3);

        // Lane 1 has nothing left after the jump, so its preview goes out and is marked unused,
        // while lane 0 moves up to the next gesture and turns bright.
        Judge(model, jump, GestureState.InCommonZone);
        panel.Tick(content.Settings.GestureShadowFadeDuration);
        Assert.True(panel.Views[1].LineNotUsed);
        Assert.Equal(0f, panel.Views[1].ShadowAlpha);
        Assert.Equal(1f, panel.Views[0].ShadowAlpha);
    }

    [Fact]
    public void a_preview_moved_to_its_lanes_next_gesture_glows_with_that_gesture_only_and_holds_its_glow_when_judged()
    {
        var content = new FakeBattleContent();
        var model = new BattleModel(3);
        var first = Gesture(model, GestureType.Left, 1);
        var second = Gesture(model, GestureType.Left, 2);
        var panel = new BattleGestureShadowPanel(new BattleGestureShadowPanel.Model(model, null), content, 3);
        using var handle = panel.Init();
        var view = panel.Views[0];
        first.MoveRatio.Value = 0.7f;

        // Judging cuts the view off from the gesture's ratio: the glow stays at 0.7 when the ratio
        // moves on to 0.9.
        Judge(model, first, GestureState.InPerfectZone);
        Assert.Equal(0.7f, view.GlowAlpha);
        first.MoveRatio.Value = 0.9f;
        Assert.Equal(0.7f, view.GlowAlpha);
        panel.Tick(content.Settings.GestureShadowFadeDuration);

        Assert.Equal(GestureType.Left, view.ActiveModel!.GestureType);
        Assert.Equal(0, view.ActiveModel.GestureIndexInOrder);
        Assert.Equal(0f, view.GlowAlpha);
        // The judged gesture changes last, so a subscription still held on it would overwrite 0.3
        // with 0.5.
        second.MoveRatio.Value = 0.3f;
        first.MoveRatio.Value = 0.5f;
        Assert.Equal(0.3f, view.GlowAlpha);
    }

    // A kept timer runs once per start, a restart drops the run still waiting, and every start waits behind the actions already waiting.
    // Steps of an eighth of a second, exact in binary; the log names each action with the step it ran in.
    [Theory]
    [InlineData("start", "b@2 a@4")]
    [InlineData("restart", "b@2 a@5")]
    [InlineData("cancel", "b@2")]
    [InlineData("clear", "")]
    [InlineData("schedule", "b@2 a@4 c@4")]
    public void battle_timers_run_kept_timers_and_scheduled_actions_in_order(string plan, string expected)
    {
        var timers = new BattleTimers();
        var log = new List<string>();
        // The callbacks capture this variable rather than a value, and the loop below counts with
        // it, so an entry shows the step in which the action ran.
        var step = 0;
        var timer = timers.CreateTimer(() => log.Add($"a@{step}"));
        timer.Start(0.5f);
        timers.After(0.25f, () => log.Add($"b@{step}"));
        // Due in the same step as the kept timer but started later, so c follows a.
        if (plan == "schedule")
            timers.Schedule(0.5f, () => log.Add($"c@{step}"));
        if (plan == "clear")
            timers.Clear();
        for (step = 1; step <= 8; step++)
        {
            timers.Tick(0.125f);
            // Runs after the second tick, so 0.375 s are counted from step 3 and end in step 5.
            // The run due in step 4 must not appear.
            if (plan == "restart" && step == 2)
                timer.Start(0.375f);
            if (plan == "cancel" && step == 1)
                timer.Cancel();
        }

        Assert.Equal(expected, string.Join(" ", log));
        Assert.False(timer.IsPending);
    }

    /// <summary>
    /// Beats become seconds by 60 / bpm, so 3.0 beats at 120 bpm are 1.5 s, rounded to 2 and shown
    /// as 3. 1.0 beat is 0.5 s, which rounds to the even 0 and shows 1. The added one keeps the
    /// count at 1 or more for a gesture still ahead.
    /// </summary>
    [Theory]
    [InlineData(4.8f, 120, 3)]
    [InlineData(1.2f, 120, 2)]
    [InlineData(1.0f, 120, 1)]
    [InlineData(3.0f, 120, 3)]
    [InlineData(0.1f, 120, 1)]
    public void hint_seconds_round_half_to_even_plus_one(float beatsAhead, int bpm, int expected) =>
        Assert.Equal(expected, BattleHintCountDown.SecondsUntil(beatsAhead, bpm));

    /// <summary>
    /// Builds a hint countdown over the given gestures and starts it in the constructor. Setting
    /// Beats moves the track, Hints.Tick moves the fades, and Dispose ends what Init began.
    /// </summary>
    private sealed class HintFixture : IDisposable
    {
        private readonly IDisposable _handle;

        public HintFixture(bool tutorialCompleted, params (GestureType, float)[] gestures)
            : this(tutorialCompleted, "{0} in {1}", gestures)
        {
        }

        public HintFixture(bool tutorialCompleted, string counter, params (GestureType, float)[] gestures)
        {
            Hints = new BattleHintCountDown(new BattleHintCountDown.Model(BattleHarness.MakeLevel(1, gestures), Beats), new FakeBattleContent(), 3, code => code switch
            {
                "tutorial_hints_counter" => counter,
                _ => $"<{code}>",
            }, tutorialCompleted);
            _handle = Hints.Init();
        }

        public ReactiveProperty<float> Beats { get; } = new(0f);

        public BattleHintCountDown Hints { get; }

        public (string, float)[] Labels => Hints.Labels.Select(l => (l.Text, l.Alpha.Value)).ToArray();

        public void Dispose() => _handle.Dispose();
    }

    [Fact]
    public void the_first_hint_shows_on_lane_zero_too_and_follows_the_track()
    {
        using var f = new HintFixture(true, (GestureType.Left, 8f), (GestureType.Left, 10f), (GestureType.Right, 12f));
        f.Hints.Tick(BattleHintCountDown.StartDelaySec - 0.01f);
        Assert.Equal([("", 0f), ("", 0f), ("", 0f)], f.Labels);

        f.Hints.Tick(0.01f);
        f.Hints.Tick(BattleHintCountDown.FadeSec);
        f.Hints.Tick(BattleHintCountDown.FadeSec);
        Assert.Equal(("<tutorial_hints_00>", 1f), f.Labels[0]);

        // The next gesture on the same lane: only the text changes.
        f.Beats.Value = 9f;
        Assert.Equal(("<tutorial_hints_00>", 1f), f.Labels[0]);

        // Beat 11 is past both Left gestures, so the hint moves to the Right one on lane 2. The
        // old label keeps its text and only its alpha goes to 0.
        f.Beats.Value = 11f;
        f.Hints.Tick(BattleHintCountDown.FadeSec);
        f.Hints.Tick(BattleHintCountDown.FadeSec);
        Assert.Equal([("<tutorial_hints_00>", 0f), ("", 0f), ("<tutorial_hints_01>", 1f)], f.Labels);

        f.Beats.Value = 12.5f;
        f.Hints.Tick(BattleHintCountDown.FadeSec);
        Assert.All(f.Labels, l => Assert.Equal(0f, l.Item2));
    }

    [Fact]
    public void a_second_lane_move_during_a_fade_leaves_only_the_newest_label_visible()
    {
        using var f = new HintFixture(true, (GestureType.Jump, 4f), (GestureType.Left, 5f), (GestureType.Right, 6f));
        f.Hints.Tick(BattleHintCountDown.StartDelaySec);
        f.Hints.Tick(1f);
        Assert.Equal(1f, f.Labels[1].Item2);

        // The hint leaves lane 1 for lane 0 and, half a fade later, leaves again for lane 2. Lane
        // 0 must not light up from the change that was overtaken.
        f.Beats.Value = 4.1f;
        f.Hints.Tick(BattleHintCountDown.FadeSec / 2f);
        f.Beats.Value = 5.1f;
        f.Hints.Tick(1f);

        Assert.Equal([0f, 0f, 1f], f.Labels.Select(l => l.Item2));
        Assert.Equal("<tutorial_hints_01>", f.Labels[2].Item1);
        Assert.Equal(2, f.Hints.HintLine);
    }

    // 120 bpm: 4.8 beats are 2.4 s, shown as 3. A stray brace or an unknown placeholder of the translation stays as written.
    [Theory]
    [InlineData("{0} in {1}", "<tutorial_hints_06> in 3")]
    [InlineData("{0} in {1} {", "<tutorial_hints_06> in 3 {")]
    [InlineData("{0} in {2}}", "<tutorial_hints_06> in {2}}")]
    public void before_the_tutorial_is_done_the_hint_counts_the_seconds(string counter, string expected)
    {
        // The hint text goes into {0} and the seconds into {1}. string.Format would throw on the
        // stray brace, so the template must be filled in another way.
        using var f = new HintFixture(false, counter, (GestureType.Jump, 4.8f));
        f.Hints.Tick(BattleHintCountDown.StartDelaySec);
        f.Hints.Tick(1f);

        Assert.Equal(expected, f.Labels[1].Item1);
    }

    /// <summary>
    /// C# lets an int be cast to an enum without a check, so a value outside the named ones can
    /// reach the lookup and must give a key, not an exception.
    /// </summary>
    [Fact]
    public void an_unknown_gesture_type_gets_the_unknown_key() =>
        Assert.Equal("unknown_gesture_type", BattleHintCountDown.GetGestureKey((GestureType)42));

    /// <summary>
    /// The rows fit 0.6 + 2 × remaining, capped at 1: 0.1 gives 0.8 and 0.01 gives 0.62. At 0 the
    /// label is gone, so the alpha drops from about 0.6 straight to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.1f, 0.8f)]
    [InlineData(0.01f, 0.62f)]
    [InlineData(0f, 0f)]
    public void The_perfect_label_stays_mostly_opaque_until_it_goes_so_it_never_reads_dark_on_dark(float remaining, float alpha) =>
        Assert.Equal(alpha, global::Battle.BattleSceneView.PerfectAlpha(remaining), 3);

    /// <summary>
    /// A handled figure's scale equals its visible share, down to nothing. One that is appearing
    /// starts at 0.6 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 0f, 0.6f)]
    public void A_judged_figure_shrinks_away_as_it_dissolves_and_an_appearing_one_grows_from_six_tenths(bool handled, float visible, float scale) =>
        Assert.Equal(scale, global::Battle.BattleSceneView.DissolveScale(visible, handled), 3);
}
