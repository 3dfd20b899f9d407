/*
 * Shows a panel of booster badges over a rig that sets the held and the running boosters of the
 * profile, then moves time and reads each badge's texts, colour, scale and alpha. The panel takes
 * its badges from a pool and follows a list of running boosters, the user and the current window,
 * all handed over in its model. Most tests use the shared helper, which builds the panel on the
 * live profile and runs two frames; the pool and battle tests call Init themselves because they
 * need its result or another model. State set before the panel exists checks the first drawing,
 * and state set after it checks the updates.
 */
using Platform.UI;
using R3;
using UI;
using UI.Windows;
using UserModels;

namespace Tests.Windows.Boosters;

/// <summary>The booster badges of the header and the battle HUD: timer and counter texts, expiry, the fly effect and stepping aside for the pre-battle window.</summary>
public class BoosterBadgeTests
{
    private const string Timed = "booster_money_box";
    private const string Counted = "booster_invulnerability";

    [Theory]
    // The text is first written a frame or two after the panel starts: the values keep 0.1 s of slack.
    [InlineData(125_100, "2:05")]
    [InlineData(125_990, "2:05")]
    [InlineData(60_100, "1:00")]
    [InlineData(59_950, "0:59")]
    [InlineData(3_600_000, "59:59")]
    public void A_timed_booster_shows_whole_minutes_and_seconds_left(long leftMs, string expected)
    {
        using var rig = new BoosterRig();
        // An entry is the id, the creation time in ms and the uses spent. This booster lasts an
        // hour, so 125,100 ms left means it was created 3,474,900 ms ago. Seconds are cut, not
        // rounded: 125,990 ms still shows 2:05, and a full hour shows 59:59 as soon as a frame has
        // passed.
        rig.Run((Timed, rig.Now - 3_600_000 + leftMs, 0));
        var panel = Panel(rig);

        var badge = panel.Boosters["skill_earn"];
        Assert.True(badge.State);
        Assert.Equal(expected, badge.TimerText.Text);
        Assert.Equal(string.Empty, badge.CounterText.Text);
        Assert.Equal(badge.SkillColor, badge.Icon.Color);
    }

    [Theory]
    [InlineData(0, "x3")]
    [InlineData(1, "x2")]
    [InlineData(2, "x1")]
    public void A_counted_booster_shows_its_uses_left(int spent, string expected)
    {
        using var rig = new BoosterRig();
        // The booster has three uses, so one spent leaves x2. Its creation time does not matter
        // for the text, and the timer stays empty.
        rig.Run((Counted, rig.Now, spent));
        var panel = Panel(rig);

        var badge = panel.Boosters["skill_health"];
        Assert.True(badge.State);
        Assert.Equal(expected, badge.CounterText.Text);
        Assert.Equal(string.Empty, badge.TimerText.Text);
    }

    [Fact]
    public void A_used_up_counter_and_skills_without_boosters_stay_idle_and_grey()
    {
        using var rig = new BoosterRig();
        // All three uses are spent: the entry is still in the list but no longer counts as
        // running.
        rig.Run((Counted, rig.Now, 3));
        var panel = Panel(rig);

        // Also fixes the order of the badges, and makes sure that the check of every badge below
        // does not pass on an empty panel.
        Assert.Equal(["skill_health", "skill_energy", "skill_earn"], panel.Boosters.Keys);
        Assert.All(panel.Boosters.Values, b =>
        {
            Assert.False(b.State);
            Assert.Equal(b.InactiveColor, b.Icon.Color);
            Assert.Equal(string.Empty, b.CounterText.Text + b.TimerText.Text);
        });
    }

    [Fact]
    public void A_timed_booster_running_out_turns_its_badge_idle_through_the_expiry_signal()
    {
        using var rig = new BoosterRig();
        // Leaves 2.5 s, which still reads 0:02 after the panel's first frames.
        rig.Run((Timed, rig.Now - 3_600_000 + 2_500, 0));
        var panel = Panel(rig);
        var badge = panel.Boosters["skill_earn"];
        Assert.Equal("0:02", badge.TimerText.Text);

        // Less than 0.3 s is left now, so the badge must still be on. The next 0.4 s passes the
        // end.
        rig.Seconds(2.2);
        Assert.True(badge.State);
        rig.Seconds(0.4);

        Assert.False(badge.State);
        Assert.Equal(string.Empty, badge.TimerText.Text);
        Assert.Equal(badge.InactiveColor, badge.Icon.Color);
    }

    [Fact]
    public void A_new_state_ends_the_previous_timer()
    {
        using var rig = new BoosterRig();
        rig.Run((Timed, rig.Now, 0));
        var panel = Panel(rig);
        var badge = panel.Boosters["skill_earn"];

        // Almost an hour is left on the timer. If it outlived this call, it would write its text
        // again within the 2 s that follow.
        badge.SetState(false, string.Empty);
        rig.Seconds(2);

        Assert.Equal(string.Empty, badge.TimerText.Text);
    }

    [Fact]
    public void Gaining_boosters_plays_the_fly_effect_once_the_icon_has_landed_and_spending_them_plays_nothing()
    {
        using var rig = new BoosterRig();
        rig.Hold(("booster_energy_drink", 1));
        var panel = Panel(rig);
        var badges = panel.Boosters.Values.ToList();

        // A drop from 1 to 0 must play nothing. The full second is longer than the landing time
        // measured below, so a late effect would be caught.
        rig.Hold(("booster_energy_drink", 0));
        rig.Seconds(1);
        Assert.All(badges, b => Assert.False(b.BoosterFlyFx.Played));

        // Going from 0 to 2 is a gain, and the gain of one booster makes all the badges play.
        rig.Hold(("booster_energy_drink", 2));
        // The icon is still flying at 0.75 s and has landed by 0.85 s, so the effect has to start
        // between the two.
        rig.Seconds(0.75);
        Assert.All(badges, b => Assert.False(b.BoosterFlyFx.Played));
        rig.Seconds(0.1);
        Assert.All(badges, b => Assert.True(b.BoosterFlyFx.Played));
        // The badge swells as the effect plays; 0.7 s later it must be back at its normal size, to
        // three decimals.
        Assert.All(badges, b => Assert.True(b.Scale.X > 1));
        rig.Seconds(0.7);
        Assert.All(badges, b => Assert.Equal(1, b.Scale.X, 3));
    }

    [Fact]
    public void The_badges_step_aside_while_the_pre_battle_window_is_on_top_and_come_back_with_the_next_window()
    {
        using var rig = new BoosterRig();
        var panel = Panel(rig);
        var badges = panel.Boosters.Values.ToList();

        // Another window on top must leave the badges alone: this rules out hiding for just any
        // window.
        rig.Solo.Windows.Open(rig.Solo.Resolver.GetStaminaPopupWindowModel(2));
        rig.Seconds(1.5);
        Assert.All(badges, b => Assert.Equal(1, b.Body.Alpha, 3));

        rig.Solo.Windows.Open(rig.Solo.Resolver.GetPreBattleWindowModel("level_easy_1", (_, _) => { }));
        // One badge after the other: the last waits for the others' fades.
        rig.Seconds(3.5);
        Assert.All(badges, b => Assert.Equal(0, b.Body.Alpha, 3));
        Assert.All(badges, b => Assert.True(b.HideFx.Played));
        // The show effect belongs to coming back after stepping aside, so the badges' first
        // appearance must not have played it.
        Assert.All(badges, b => Assert.False(b.ShowFx.Played));

        rig.Solo.Windows.Close();
        rig.Seconds(1);
        Assert.All(badges, b => Assert.Equal(1, b.Body.Alpha, 3));
        Assert.All(badges, b => Assert.True(b.ShowFx.Played));
    }

    [Fact]
    public void A_skill_whose_preset_fails_leaves_its_badge_without_icon_and_the_panel_still_follows_the_profile()
    {
        using var rig = new BoosterRig();
        // Has to be set before the panel is built, since the icons are loaded during its
        // initialisation.
        rig.Solo.Views.Broken.Add("skill_preset_earn");
        var panel = Panel(rig);

        Assert.True(panel.IsInitialized);
        Assert.Null(panel.Boosters["skill_earn"].IconSprite);
        Assert.NotNull(panel.Boosters["skill_health"].IconSprite);
        // The failed preset is reported with the skill's id, rather than thrown out of the panel.
        Assert.Contains(rig.Solo.Errors, e => e.Line.Contains("skill_earn", StringComparison.Ordinal));

        // A change after the failure shows that the panel still listens to the profile.
        rig.Run((Counted, rig.Now, 0));
        Assert.True(panel.Boosters["skill_health"].State);
    }

    [Fact]
    public void Before_the_tutorial_is_completed_there_are_no_badges()
    {
        using var rig = new BoosterRig(tutorialCompleted: false);

        var panel = Panel(rig);

        Assert.Empty(panel.Boosters);
        Assert.True(panel.IsInitialized);
    }

    [Fact]
    public void Disposing_the_panel_returns_its_badges_to_the_pool_and_the_next_initialisation_reuses_them()
    {
        using var rig = new BoosterRig();
        var anchor = rig.Solo.Canvas.Root.Add(new Widget("Anchor"));
        var panel = new BoosterActivePanel(anchor, rig.Solo.Views, rig.Pool);
        // The returned handle owns the badges: disposing it gives them back to the pool, while the
        // panel object can be initialised again.
        var group = panel.Init(Model(rig));
        rig.Frames(2);
        var badges = panel.Boosters.Values.ToList();

        group.Dispose();
        // Badges may stay under the anchor as long as they are inactive.
        Assert.DoesNotContain(anchor.Children, c => c.Active);
        using var again = panel.Init(Model(rig));
        rig.Frames(2);

        // Compared as sets, because the pool may hand the same badges out in another order.
        Assert.Equal(badges.ToHashSet(), panel.Boosters.Values.ToHashSet());
    }

    [Fact]
    public void In_the_battle_hud_the_running_entries_and_counters_come_from_the_battles_list()
    {
        using var rig = new BoosterRig();
        // One of three uses is spent in the battle's own list, which gives x2.
        IReadOnlyList<UserBoosterActiveModel.BoosterModel> battle = [new(Counted, rig.Now, 1)];
        var anchor = rig.Solo.Canvas.Root.Add(new Widget("Anchor"));
        var panel = new BoosterActivePanel(anchor, rig.Solo.Views, rig.Pool);
        // The last argument is null here: there is no window stream to step aside for.
        using var group = panel.Init(new BoosterActivePanel.Model(rig.Solo.Boosters, battle, rig.User, null));
        rig.Frames(2);

        // The live profile holds none: the badge still shows the battle's booster.
        Assert.Equal("x2", panel.Boosters["skill_health"].CounterText.Text);
        // Two uses spent in the profile would read x1, so an unchanged x2 shows that the panel
        // does not take its counters from there.
        rig.Run((Counted, rig.Now, 2));
        Assert.Equal("x2", panel.Boosters["skill_health"].CounterText.Text);
    }

    private static BoosterActivePanel.Model Model(BoosterRig rig) =>
        new(rig.Solo.Boosters, rig.User.BoosterActiveModel.Items, rig.User, rig.Solo.Windows.CurrentWindow);

    /// <summary>
    /// The handle from Init is dropped, so a test that has to dispose the panel must build it
    /// itself. The two frames let the badges write their first texts.
    /// </summary>
    private static BoosterActivePanel Panel(BoosterRig rig)
    {
        var anchor = rig.Solo.Canvas.Root.Add(new Widget("Anchor"));
        var panel = new BoosterActivePanel(anchor, rig.Solo.Views, rig.Pool);
        panel.Init(Model(rig));
        rig.Frames(2);
        return panel;
    }
}
