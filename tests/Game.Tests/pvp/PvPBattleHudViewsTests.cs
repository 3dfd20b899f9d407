/*
 * Checks how the match HUD turns model values into cells, texts, bars and popups. Pure functions
 * such as GetState, GetValue and IsShown are tested with tables of inputs, and the views built on
 * them are then initialised on a bare Widget and watched while the models change. Init returns the
 * handle that ends a view's work, so tests keep it in a using variable or dispose it on purpose.
 * Time comes from a rig or a FakeTimeProvider and moves only when a test advances it.
 */
using Battle;
using Microsoft.Extensions.Time.Testing;
using Platform.UI;
using Presets;
using R3;
using Tests.Battle;
using Tests.Battle.State;
using UI.Windows;
using UserContent;
using HealthCell = UI.Windows.PvPBattleHealthItemView.State;

namespace Tests.Pvp;

/// <summary>The match HUD's views: health and combo cells, the counter, progress, the waiting indicator and the out-of-health popup.</summary>
public class PvPBattleHudViewsTests
{
    /// <summary>
    /// Cells below the health are common, further ones failed. With maximum 7 and health 2, cells 0
    /// and 1 are common, 2 to 6 failed, and cell 7 is empty because it is past the maximum.
    /// Protection replaces common and failed but not empty, as in PPPPPPEE.
    /// </summary>
    [Theory]
    // Eight cells: a cell below the sixth is never empty, one past the maximum from the sixth on is.
    [InlineData(3, 3, false, "CCCFFFEE")]
    [InlineData(8, 8, false, "CCCCCCCC")]
    [InlineData(7, 2, false, "CCFFFFFE")]
    [InlineData(5, 0, false, "FFFFFFEE")]
    [InlineData(3, 1, true, "PPPPPPEE")]
    public void Health_cells_follow_health_maximum_and_protection(int maxHealth, int health, bool isProtected, string expected)
    {
        // Each state becomes one letter, so a whole bar compares as a string; an unlisted state
        // shows up as a question mark and fails the comparison.
        var states = Enumerable.Range(0, PvPBattleHealthView.ItemCount)
            .Select(i => PvPBattleHealthView.GetState(i, health, maxHealth, isProtected) switch
            {
                HealthCell.Empty => 'E',
                HealthCell.Failed => 'F',
                HealthCell.Common => 'C',
                HealthCell.Protected => 'P',
                _ => '?',
            });

        Assert.Equal(expected, string.Concat(states));
    }

    /// <summary>
    /// Three misses cost a point here, so a count of 2 is one miss from losing. The cell that
    /// blinks is the last one still filled: at health 2 that is index 1.
    /// </summary>
    [Fact]
    public void The_health_bar_redraws_on_every_change_and_blinks_the_cell_one_miss_from_losing()
    {
        using var rig = new SoloBattleRig();
        var battle = new PvpBattleFixture(selfHealth: 3, selfMaxHealth: 3);
        var view = new PvPBattleHealthView(new Widget(), new UiTime(rig.Host.Loop.Frames, rig.Host.Loop.Time));
        using var _ = view.Init(new PvPBattleHealthView.Model(battle.Self, new BoostersController(rig.User, rig.Content, rig.Boosters), () => 0f, MissesPerOneHp: 3));
        Assert.Equal([HealthCell.Common, HealthCell.Common, HealthCell.Common, HealthCell.Failed, HealthCell.Failed, HealthCell.Failed, HealthCell.Empty, HealthCell.Empty], view.HealthBar.Select(c => c.Current));

        battle.Self.UpdateHealth(-1);
        Assert.Equal(HealthCell.Failed, view.HealthBar[2].Current);
        battle.Self.MissCount.Value = 1;
        Assert.Null(view.BlinkingIndex);
        battle.Self.MissCount.Value = 2;
        Assert.Equal(1, view.BlinkingIndex);
        // A quarter of a second into the blink the icon must be partly transparent; the alpha is
        // checked again after the count resets, so that a stopped blink cannot leave the cell
        // faded.
        rig.Seconds(0.25);
        Assert.True(view.HealthBar[1].Icon.Color.A < 1f);
        battle.Self.MissCount.Value = 0;
        Assert.Null(view.BlinkingIndex);
        Assert.Equal(1f, view.HealthBar[1].Icon.Color.A);
    }

    /// <summary>
    /// Uses the rig's content and user data to activate a booster, then moves a local clock value
    /// from inside the protection to its end.
    /// </summary>
    [Fact]
    public void An_invulnerability_booster_protects_every_cell_and_counts_its_whole_seconds_left()
    {
        using var rig = new SoloBattleRig();
        // The booster has to be in the user data before the view is initialised with the
        // controller that reads it.
        rig.User.FillWithData(new UserModels.UserModelPatch
        {
            boosterActive = new UserModels.UserBoosterActivePatch { items = [new() { id = "booster_invulnerability", creationTime = rig.Clock.GetTimeMs(), counter = 0 }] },
        });
        var duration = rig.Content.GetBoosterContentById("booster_invulnerability")!.invulnerabilityTimeSec;
        var boosters = new BoostersController(rig.User, rig.Content, rig.Boosters);
        var battle = new PvpBattleFixture(selfHealth: 3, selfMaxHealth: 3);
        // Captured by the delegate below, so assigning it later changes the time the view reads.
        var seconds = 2.7f;
        var view = new PvPBattleHealthView(new Widget(), new UiTime(rig.Host.Loop.Frames, rig.Host.Loop.Time));
        using var _ = view.Init(new PvPBattleHealthView.Model(battle.Self, boosters, () => seconds, MissesPerOneHp: 3));
        rig.Seconds(0.1);

        Assert.True(view.IsProtected);
        // The remaining time is cut to whole seconds before it becomes milliseconds: a duration of
        // 10 would leave 7.3, then 7, then 7000.
        Assert.Equal((long)(int)(duration - 2.7f) * 1000, PvPBattleHealthView.InvulnerabilityLeftMs(boosters, 2.7f));
        Assert.Equal(UI.TextExtensions.FormatDuration((long)(int)(duration - 2.7f) * 1000), view.ProtectionText.Text);
        // Six cells are taken because with a maximum of 3 the last two are empty and do not become
        // protected.
        Assert.All(view.HealthBar.Take(6), c => Assert.Equal(HealthCell.Protected, c.Current));

        // At exactly the duration the protection is over. The frame time then advances by more
        // than a second so that the view can pick up the change.
        seconds = duration;
        rig.Seconds(1.1);
        Assert.False(view.IsProtected);
        Assert.Equal(HealthCell.Common, view.HealthBar[0].Current);
    }

    /// <summary>
    /// The index itself is filled, so step 0 already shows one common cell. With index 1 and
    /// maximum 3, cells 0 and 1 are common, 2 and 3 failed, and 4 and 5 empty.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "CFFFFF")]
    [InlineData(2, 5, "CCCFFF")]
    [InlineData(5, 5, "CCCCCC")]
    [InlineData(1, 3, "CCFFEE")]
    [InlineData(3, 4, "CCCCFE")]
    public void Combo_cells_are_common_up_to_the_index_and_empty_past_the_players_maximum(int comboIndex, int maxCombo, string expected)
    {
        var states = Enumerable.Range(0, PvPBattleComboView.ItemCount).Select(i => PvPBattleComboView.GetState(i, comboIndex, maxCombo) switch
        {
            PvPBattleComboItemView.State.Empty => 'E',
            PvPBattleComboItemView.State.Failed => 'F',
            PvPBattleComboItemView.State.Common => 'C',
            _ => '?',
        });

        Assert.Equal(expected, string.Concat(states));
    }

    /// <summary>
    /// The translation delegate puts a prefix before the key, which proves that the title passed
    /// through it and was not shown raw.
    /// </summary>
    [Fact]
    public void The_combo_view_follows_the_index_with_its_titles_translation()
    {
        var battle = new PvpBattleFixture();
        var view = new PvPBattleComboView(new Widget());
        using var _ = view.Init(new PvPBattleComboView.Model(battle.Self, new FakeBattleContent(), key => "T:" + key));
        Assert.Equal("T:c0", view.ComboTitle.Text);

        // The arguments are points, combo step and gestures. Step 2 fills cells 0 to 2, so cell 3
        // is the first failed one.
        battle.Self.UpdateScore(5, 2, 1);
        Assert.Equal("T:c2", view.ComboTitle.Text);
        Assert.Equal(PvPBattleComboItemView.State.Common, view.ComboBar[2].Current);
        Assert.Equal(PvPBattleComboItemView.State.Failed, view.ComboBar[3].Current);
    }

    /// <summary>
    /// Play shows 3 at once, and the texts after each second are 2, 1, empty and empty. The fourth
    /// second is there to show that nothing more is displayed or signalled after the end.
    /// </summary>
    [Fact]
    public void The_counter_ticks_three_two_one_a_second_apart_then_empties_and_completes_once()
    {
        var time = new FakeTimeProvider();
        var view = new PvPBattleCounterView(new Widget(), time);
        using var _ = view.Init(PvPBattleHudWindow.CounterDelaySec);
        var completions = 0;
        // Subscribed before Play, so a completion at any point of the run is counted.
        using var __ = view.ObserveTimerComplete().Subscribe(_ => completions++);
        Assert.Equal(string.Empty, view.CounterText.Text);

        view.Play();
        var texts = new List<string> { view.CounterText.Text };
        for (var i = 0; i < 4; i++)
        {
            time.Advance(TimeSpan.FromSeconds(1));
            texts.Add(view.CounterText.Text);
        }

        Assert.Equal(["3", "2", "1", "", ""], texts);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Five seconds would cover the whole countdown, so a timer that outlived its handle would
    /// complete or change the text. The text keeps its last value, 3, since disposing does not
    /// clear it.
    /// </summary>
    [Fact]
    public void A_disposed_counter_stops_counting()
    {
        var time = new FakeTimeProvider();
        var view = new PvPBattleCounterView(new Widget(), time);
        var handle = view.Init(PvPBattleHudWindow.CounterDelaySec);
        var completions = 0;
        using var _ = view.ObserveTimerComplete().Subscribe(_ => completions++);
        view.Play();
        handle.Dispose();
        time.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(0, completions);
        Assert.Equal("3", view.CounterText.Text);
    }

    /// <summary>
    /// The floor is 0.05: 40 of 1000 would be 0.04 and is raised, while 60 gives 0.06. A maximum of
    /// 0 also yields the floor and not a division result.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 0.05f)]
    [InlineData(40, 1000, 0.05f)]
    [InlineData(60, 1000, 0.06f)]
    [InlineData(500, 1000, 0.5f)]
    [InlineData(10, 0, 0.05f)]
    public void Progress_is_the_score_over_the_maximum_never_below_a_sliver(int score, int maxScore, float value) =>
        Assert.Equal(value, PvPBattleProgressView.GetValue(score, maxScore), 5);

    /// <summary>
    /// Both views show starting values right after Init, before any change. Then 100 points of 200
    /// give 0.5, and one gesture of 12 is counted.
    /// </summary>
    [Fact]
    public void Score_and_progress_views_follow_the_players_values()
    {
        var battle = new PvpBattleFixture();
        var score = new PvPBattleScoreView(new Widget(), "Self");
        var progress = new PvPBattleProgressView(new Widget(), "SelfProgress");
        using var _ = score.Init(new PvPBattleScoreView.Model(battle.Self, 12));
        using var __ = progress.Init(new PvPBattleProgressView.Model(battle.Self, 200));
        Assert.Equal(("SCORE: 0", "0 / 12", 0.05f), (score.ScoreText.Text, score.GestureText.Text, progress.ProgressBar.Value.CurrentValue));

        battle.Self.UpdateScore(100, 1, 1);
        Assert.Equal(("SCORE: 100", "1 / 12", 0.5f), (score.ScoreText.Text, score.GestureText.Text, progress.ProgressBar.Value.CurrentValue));
    }

    /// <summary>
    /// The three conditions hold together: own health 0, enemy health above 0 and the track not
    /// complete. Each of the other rows breaks one of them.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false, true)]
    [InlineData(0, 0, false, false)]
    [InlineData(2, 3, false, false)]
    [InlineData(0, 3, true, false)]
    public void The_out_of_health_popup_shows_while_only_the_own_player_is_out_and_the_track_goes_on(int self, int enemy, bool complete, bool shown) =>
        Assert.Equal(shown, PvPBattleFailureView.IsShown(self, enemy, complete));

    /// <summary>
    /// The opponent keeps the fixture's default health of 10, so the popup depends on the own
    /// health and the track. The last gesture is on beat 8: at 7.9 the popup is still up, and at
    /// exactly 8 it goes.
    /// </summary>
    [Fact]
    public void The_failure_view_shows_on_the_own_death_and_hides_once_the_track_reaches_the_last_gesture()
    {
        var battle = new PvpBattleFixture(selfHealth: 1, beats: [4f, 8f]);
        var view = new PvPBattleFailureView(new Widget());
        using var _ = view.Init(battle.Battle);
        Assert.False(view.FailurePopupAnchor.Active);

        battle.Self.UpdateHealth(-1);
        Assert.True(view.FailurePopupAnchor.Active);
        battle.Battle.TrackTimeBeats.Value = 7.9f;
        Assert.True(view.FailurePopupAnchor.Active);
        battle.Battle.TrackTimeBeats.Value = 8f;
        Assert.False(view.FailurePopupAnchor.Active);
    }

    [Fact]
    public void The_ready_view_waits_until_both_players_are_ready()
    {
        var battle = new PvpBattleFixture();
        var view = new PvPBattleReadyView(new Widget());
        using var _ = view.Init(battle.Battle);
        Assert.True(view.WaitingGroup.Active);

        battle.Self.SetAsReady();
        Assert.True(view.WaitingGroup.Active);
        // The opponent's readiness arrives as a relay package, unlike the local player's, which is
        // set on the self model.
        battle.Relay.ApplyPatch(new UserServices.Relay.RelayReadyPackage());
        Assert.False(view.WaitingGroup.Active);
        Assert.True(view.ReadyGroup.Active);
    }

    /// <summary>
    /// The name comes from the other player, so its markup must appear literally and must not style
    /// the text.
    /// </summary>
    [Fact]
    public void A_players_name_is_shown_as_plain_text()
    {
        var relay = new UserServices.Relay.RelayModel();
        relay.ApplyPatch(new UserServices.Relay.RelayInitialPackage { Name = "<color=red>Rival</color>", MaxHealth = 3, StartHealth = 3 });
        var view = new PvPBattleUserInfoView(new Widget(), "EnemyName");
        using var _ = view.Init(new PvPBattleEnemyModel(relay));

        Assert.True(view.NameText.PlainText);
        Assert.Equal("<color=red>Rival</color>", view.NameText.Text);
    }

    /// <summary>
    /// Eight gestures of reward 10 take the multipliers 1, 1.5, 2, 2.5, 3 and 3.5, then stay at
    /// 3.5: 10 + 15 + 20 + 25 + 30 + 35 + 35 + 35 = 205. The content has two higher steps, and
    /// using them would give 220, so the result shows the cap.
    /// </summary>
    [Fact]
    public void The_maximum_score_sums_each_gestures_reward_at_combo_step_up_to_five()
    {
        var content = new ContentStorage
        {
            Gestures = [.. Enum.GetValues<GestureType>().Select(t => new GestureContent { id = t, reward = 10 })],
            Combos = [.. new[] { 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f }.Select((m, i) => new ComboContent { order = i, multiplier = m })],
        };
        var level = new LevelContent { gestures = [.. Enumerable.Range(0, 8).Select(i => new LevelContent.LevelPresetDTO.LevelGestureDTO { type = GestureType.Jump, beatIndex = i })] };

        Assert.Equal(205, PvPState.CalculateMaxScore(level, content));
    }
}
