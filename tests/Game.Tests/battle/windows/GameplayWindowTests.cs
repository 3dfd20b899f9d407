/*
 * Tests the battle HUD at two levels. The bar tests put a single view on a bare widget and set a
 * BattleModel's values by hand, so no battle has to run. The window tests either enter a battle
 * through the rig or call OpenHud, which opens the HUD for a chosen state with or without
 * boosters. Fills and alphas change over time, so tests run the loop briefly before reading them,
 * while flags such as blinking are read at once.
 */
using Battle;
using Core.StateManagement;
using Platform.UI;
using R3;
using Tests.Battle.State;
using UI.Windows;
using UserContent;

namespace Tests.Battle.Windows;

/// <summary>The battle HUD's bars, its progress and money texts, which views it uses, and when the bars appear.</summary>
public class GameplayWindowTests
{
    /// <summary>
    /// A shipped level. Its gesture count and misses per health point are read from content, so the
    /// tests follow changes to it.
    /// </summary>
    private const string Level = "level_newbie_1";

    /// <summary>
    /// Columns are maximum health, inspiration, points used, points filled and the indexes with the
    /// booster look. Health 3 still uses 6 points but fills 3, and 12 is cut to 9. With 8 and 2 the
    /// booster look starts at 8 - 2 = 6, giving 6 and 7.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 6, 3, new int[0])]
    [InlineData(8, 2, 8, 8, new[] { 6, 7 })]
    [InlineData(12, 0, 9, 9, new int[0])]
    [InlineData(6, 0, 6, 6, new int[0])]
    [InlineData(9, 1, 9, 9, new[] { 8 })]
    public void The_health_bar_uses_between_six_and_nine_points_and_draws_the_inspiration_points_as_booster_points(int maxHealth, int inspiration, int used, int filled, int[] buff)
    {
        using var rig = new SoloBattleRig();
        var view = new GameplayHealthView(new Widget(), rig.Windows);
        using var model = new BattleModel(maxHealth);

        // The two nulls leave out boosters and battle time, so no invulnerability shows. Usings
        // end in reverse order, which releases the view's subscription before the model and the
        // rig.
        using var _ = view.Init(new GameplayHealthView.Model(model, null, null, Level, inspiration, rig.Content, rig.User));
        // Gives the fills time to finish; the check below compares with exactly 1.
        rig.Seconds(0.3);

        Assert.Equal(used, view.Points.Count(p => p.ActiveModel!.IsUsed));
        Assert.Equal(filled, view.Points.Count(p => p.ActiveModel!.IsUsed && p.PointImage.FillAmount == 1));
        // Every point from maximum - inspiration on takes the booster look; the filled ones show it.
        Assert.Equal(buff, view.Points.Select((p, i) => (p, i)).Where(x => x.p.ActiveModel!.IsActive && x.p.ActiveModel.IsBuff).Select(x => x.i));
    }

    [Fact]
    public void Losing_health_empties_its_point_but_the_last_point_stays_filled_at_death()
    {
        using var rig = new SoloBattleRig();
        var view = new GameplayHealthView(new Widget(), rig.Windows);
        using var model = new BattleModel(3);
        using var _ = view.Init(new GameplayHealthView.Model(model, null, null, Level, 0, rig.Content, rig.User));

        // No frame runs between the three losses, so the bar has to settle them together. Health 2
        // empties index 2, health 1 empties index 1, and health 0 leaves index 0 filled.
        model.PlayerHealth.Value = 2;
        model.PlayerHealth.Value = 1;
        model.PlayerHealth.Value = 0;
        rig.Seconds(0.3);

        Assert.Equal([1f, 0f, 0f], view.Points.Take(3).Select(p => p.PointImage.FillAmount));
        // Going from 0 to 2 refills only index 1, as index 0 was never emptied.
        model.PlayerHealth.Value = 2;
        rig.Seconds(0.3);
        Assert.Equal([1f, 1f, 0f], view.Points.Take(3).Select(p => p.PointImage.FillAmount));
    }

    [Fact]
    public void One_miss_before_a_point_is_lost_the_point_blinks_and_a_good_move_stops_it()
    {
        using var rig = new SoloBattleRig();
        var perHp = rig.Content.GetLevelContentById(Level)!.missesPerOneHp;
        // The test needs a step before the warning: with one miss per point, perHp - 2 would be
        // -1.
        Assert.True(perHp >= 2);
        var view = new GameplayHealthView(new Widget(), rig.Windows);
        using var model = new BattleModel(3);
        using var _ = view.Init(new GameplayHealthView.Model(model, null, null, Level, 0, rig.Content, rig.User));

        // With 3 misses per point, 1 miss leaves the point steady and 2 make it blink. Index 2 is
        // the last filled point at full health 3, so it is the next to be lost.
        model.MissesCount.Value = perHp - 2;
        Assert.False(view.Points[2].IsBlinking);
        model.MissesCount.Value = perHp - 1;
        Assert.True(view.Points[2].IsBlinking);
        model.MissesCount.Value = 0;
        Assert.False(view.Points[2].IsBlinking);
    }

    [Fact]
    public void A_running_invulnerability_shows_its_time_left_over_every_point_until_it_ends()
    {
        using var rig = new SoloBattleRig();
        // The booster is created at the rig clock's current time, so it counts as running when the
        // view opens.
        rig.User.FillWithData(new UserModels.UserModelPatch
        {
            boosterActive = new UserModels.UserBoosterActivePatch { items = [new() { id = "booster_invulnerability", creationTime = rig.Clock.GetTimeMs(), counter = 0 }] },
        });
        var duration = rig.Content.GetBoosterContentById("booster_invulnerability")!.invulnerabilityTimeSec;
        var boosters = new BoostersController(rig.User, rig.Content, rig.Boosters);
        // Captured by the lambda below, so assigning it later moves the battle time the view sees.
        var seconds = 0.4f;
        var view = new GameplayHealthView(new Widget(), rig.Windows);
        using var model = new BattleModel(3);

        using var _ = view.Init(new GameplayHealthView.Model(model, boosters, () => seconds, Level, 0, rig.Content, rig.User));
        rig.Seconds(0.5);

        Assert.True(view.IsInvulnerabilityShown);
        // The time left is cut to whole seconds before formatting: a duration of 10 would leave
        // 9.6, shown as 9000 ms.
        Assert.Equal(UI.TextExtensions.FormatDuration((long)(int)(duration - 0.4f) * 1000), view.TimerText.Text);
        Assert.All(view.Points.Where(p => p.ActiveModel!.IsUsed), p => Assert.Equal(1f, p.OverlapImage.Alpha));
        // Elapsed time equal to the duration already counts as ended.
        seconds = duration;
        rig.Seconds(0.5);

        Assert.False(view.IsInvulnerabilityShown);
        Assert.All(view.Points, p => Assert.Equal(0f, p.OverlapImage.Alpha));
    }

    /// <summary>
    /// Columns are clamp, alacrity, last used index and the indexes with the booster look. The last
    /// index is clamp plus alacrity held between 3 and 8, and the look starts one above the clamp.
    /// So 4 and 2 end at 6 with 5 and 6 boosted, 0 and 0 are raised to 3 with 1 to 3 boosted, and 7
    /// and 3 are cut from 10 to 8.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 6, new[] { 5, 6 })]
    [InlineData(0, 0, 3, new[] { 1, 2, 3 })]
    [InlineData(4, 0, 4, new int[0])]
    [InlineData(7, 3, 8, new int[] { 8 })]
    public void The_combo_bar_uses_points_up_to_its_clamp_plus_alacrity_within_three_and_eight(int clamp, int alacrity, int lastUsed, int[] buff)
    {
        using var rig = new SoloBattleRig();
        // A separate storage carries the clamp under test, because the rig's content is shared
        // between tests.
        var content = new ContentStorage { Settings = new SettingsContent { comboModifierClampIndex = clamp }, Combos = rig.Content.Combos };
        var view = new GameplayComboView(new Widget(), rig.Windows);
        using var model = new BattleModel(3);

        using var _ = view.Init(new GameplayComboView.Model(model, null, alacrity, content));
        rig.Seconds(0.3);

        Assert.Equal(Enumerable.Range(0, lastUsed + 1), view.Points.Select((p, i) => (p, i)).Where(x => x.p.ActiveModel!.IsUsed).Select(x => x.i));
        // Index 0 stands for no combo yet, so it is filled from the start and the bar has one
        // point more than its last index.
        Assert.Equal([0], view.Points.Select((p, i) => (p, i)).Where(x => x.p.PointImage.FillAmount == 1).Select(x => x.i));
        Assert.Equal(buff, view.Points.Select((p, i) => (p, i)).Where(x => x.p.ActiveModel!.IsUsed && x.p.ActiveModel.IsBuff).Select(x => x.i));
    }

    [Fact]
    public void A_lost_combo_empties_the_bar_down_to_its_first_point_and_the_title_follows_the_step()
    {
        using var rig = new SoloBattleRig();
        var view = new GameplayComboView(new Widget(), rig.Windows);
        using var model = new BattleModel(3);
        using var _ = view.Init(new GameplayComboView.Model(model, null, 0, rig.Content));

        // Two increments reach combo index 2, which fills indexes 0 to 2 and selects that combo's
        // title.
        model.BattleScoreModel.IncrementCombo();
        model.BattleScoreModel.IncrementCombo();
        rig.Seconds(0.3);
        Assert.Equal([1f, 1f, 1f, 0f], view.Points.Take(4).Select(p => p.PointImage.FillAmount));
        Assert.Equal(rig.Localization.Translate(rig.Content.GetComboByIndex(2)!.titleCode!), view.TitleText.Text);

        model.BattleScoreModel.DropCombo();
        rig.Seconds(0.3);
        Assert.Equal([1f, 0f, 0f, 0f], view.Points.Take(4).Select(p => p.PointImage.FillAmount));
        // The drop returns to index 0, whose point stays filled.
        Assert.Equal(0, view.ShownIndex);
    }

    [Fact]
    public void In_a_solo_battle_the_hud_shows_every_view_and_the_bars_appear_when_the_countdown_reaches_two()
    {
        using var rig = new SoloBattleRig();
        rig.Start(Level);
        rig.Until(() => rig.Top<GameplayWindow>() != null, 2);
        var hud = rig.Top<GameplayWindow>()!;

        Assert.True(hud.HealthView.View.Active);
        Assert.True(hud.ComboView.View.Active);
        Assert.True(hud.MoneyText.Active);
        Assert.True(hud.ExitButton.Active);
        Assert.False(hud.HelpButton.Active);
        Assert.False(hud.ForceCompletionButton.Active);
        // The bars are already in use here but fully transparent; their appearance is a change of
        // alpha, not of Active.
        Assert.Equal(0f, hud.HealthView.View.Alpha);
        Assert.Equal(GameplayWindow.StatsPrefix + "0/" + rig.Content.GetLevelContentById(Level)!.gestures!.Count, hud.StatsText.Text);
        // Still inside the countdown's first second. The next 0.8 s bring the total to 1.7 s, past
        // the step to two and with time for the fade.
        rig.Seconds(0.9);
        Assert.Equal(0f, hud.HealthView.View.Alpha);
        rig.Seconds(0.8);
        Assert.Equal(1f, hud.HealthView.View.Alpha);
        Assert.Equal(1f, hud.ComboView.View.Alpha);
    }

    [Fact]
    public void Progress_and_money_follow_each_judged_gesture()
    {
        using var rig = new SoloBattleRig();
        rig.StartPlaying(Level);
        var hud = rig.Top<GameplayWindow>()!;
        var battle = rig.State.Battle!.Session.Model;

        // At least three rather than exactly three, so the test doesn't depend on stopping at one
        // particular gesture. The expected texts are built from the model's values at that same
        // moment.
        rig.Until(() => battle.PassedMovesCount >= 3, 60);

        Assert.Equal(GameplayWindow.StatsPrefix + battle.PassedMovesCount + "/" + battle.LevelGestures.Count, hud.StatsText.Text);
        var money = rig.Levels.GetLevelMoneyBonus(Level, battle.BattleScoreModel.PointScore.CurrentValue).Amount;
        // The leading space keeps a shorter number from matching the tail of a longer one, such as
        // 5 in 15.
        Assert.EndsWith(" " + money, hud.MoneyText.Text);
    }

    /// <summary>
    /// Columns are tutorial completed, newbie event started, exit shown and help shown. Each row
    /// shows exactly one of the two buttons.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Buttons => new()
    {
        { false, false, false, true },
        { false, true, true, false },
        { true, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Exit_shows_after_the_tutorial_or_in_the_newbie_event_and_help_otherwise(bool tutorial, bool newbie, bool exit, bool help)
    {
        using var rig = new SoloBattleRig(tutorialCompleted: tutorial, newbieStarted: newbie);
        var hud = OpenHud(rig, rig.State, withBoosters: true);

        Assert.Equal((exit, help), (hud.ExitButton.Active, hud.HelpButton.Active));
    }

    [Fact]
    public void Outside_the_solo_state_without_boosters_the_bars_are_used_but_a_solo_state_without_boosters_hides_them()
    {
        using var rig = new SoloBattleRig();
        // Without boosters the state decides: a state other than the battle state keeps the bars.
        var other = OpenHud(rig, new OtherState(), withBoosters: false);
        Assert.True(other.HealthView.View.Active);
        // Removes the first HUD and gives it a second to close, so the next one opens on an empty
        // stack.
        rig.Windows.CloseAllWindows();
        rig.Seconds(1);

        var solo = OpenHud(rig, rig.State, withBoosters: false);

        Assert.False(solo.HealthView.View.Active);
        Assert.False(solo.ComboView.View.Active);
        Assert.False(solo.MoneyText.Active);
        // Hiding the bars and the money leaves the progress text's container in place.
        Assert.True(solo.StatsText.Parent!.Active);
    }

    [Fact]
    public void The_buttons_only_raise_the_models_signals()
    {
        using var rig = new SoloBattleRig();
        var hud = OpenHud(rig, rig.State, withBoosters: true);
        var raised = new List<string>();
        using var a = hud.ActiveModel!.ObserveExitRequested().Subscribe(_ => raised.Add("exit"));
        using var b = hud.ActiveModel!.ObserveHelpRequested().Subscribe(_ => raised.Add("help"));

        hud.ExitButton.Click();
        // Called on the model because the help button is hidden once the tutorial is completed, as
        // it is in this rig.
        hud.ActiveModel.ShowHelp();

        Assert.Equal(["exit", "help"], raised);
    }

    [Fact]
    public void The_hud_shows_the_battles_boosters_on_their_skills_badges()
    {
        using var rig = new SoloBattleRig();
        var model = new BattleModel(3);
        var countDown = new BattleCountDown(rig.Host.Loop.Time);
        // A counter of 1 reads "x2" on the badge, one more than the stored value.
        UserModels.UserBoosterActiveModel.BoosterModel[] battle = [new("booster_invulnerability", rig.Clock.GetTimeMs(), 1)];

        rig.Windows.Open(rig.Resolver.GetGameplayWindowModel(Level, countDown, new BoostersController(rig.User, rig.Content, rig.Boosters), () => 0,
            model, model, model, battle, rig.State), true);
        rig.Frames(2);

        var badges = rig.Top<GameplayWindow>()!.BoosterPanel!.Boosters;
        // Every skill in the content has a badge, in content order, and only the skill of the
        // running booster is switched on.
        Assert.Equal(rig.Content.Skills!.Select(s => s.id), badges.Keys);
        Assert.Equal(["skill_health"], badges.Where(b => b.Value.State).Select(b => b.Key));
        Assert.Equal("x2", badges["skill_health"].CounterText.Text);
    }

    /// <summary>
    /// One model fills all three model arguments and the battle time stays at 0. No frame runs
    /// before the return, so callers see the HUD as it is right after opening.
    /// </summary>
    private static GameplayWindow OpenHud(SoloBattleRig rig, IGameState state, bool withBoosters)
    {
        var model = new BattleModel(3);
        var countDown = new BattleCountDown(rig.Host.Loop.Time);
        var boosters = withBoosters ? new BoostersController(rig.User, rig.Content, rig.Boosters) : null;
        rig.Windows.Open(rig.Resolver.GetGameplayWindowModel(Level, countDown, boosters, () => 0, model, model, model, [], state), true);
        return rig.Top<GameplayWindow>()!;
    }

    /// <summary>
    /// Stands for any state that isn't the solo battle, to reach the HUD's other branch.
    /// </summary>
    private sealed class OtherState : IGameState
    {
        public void Init(object? data)
        {
        }

        public void Deinit()
        {
        }
    }
}
