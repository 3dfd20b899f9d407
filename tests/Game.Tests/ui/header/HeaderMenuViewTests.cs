/*
 * Drives the header through a HeaderRig, which supplies the canvas, profile, services and a
 * recorded list of shop openings. A typical test sets profile values, calls Init, runs frames for
 * a while and then reads texts, fills and scales from the views. Most expectations are about time:
 * counters hold their old number until a flight lands, and countdowns follow the fake clock. Init
 * returns a disposable group, and the header can be initialised again once that has been disposed.
 */
using Platform.Logging;
using Tests.Services;
using UI;
using UserModels;

namespace Tests.ui.header;

/// <summary>The lobby header: counters timed by the flights, the window watcher, the taps, the event timer and its warning.</summary>
public class HeaderMenuViewTests
{
    [Fact]
    public void The_money_counter_counts_to_a_new_amount_only_once_the_coins_have_landed()
    {
        using var rig = new HeaderRig();
        rig.SetMoney(100);
        rig.Init();
        rig.Run(2);
        var money = rig.Header.MoneyView;
        Assert.Equal("100", money.AmountText.Text);
        // A baseline, because the first count up to 100 may have played a burst of its own.
        var bursts = money.Particles.PlayCount;

        rig.SetMoney(250);
        // After 0.85 s the coins are still flying, so the text holds at 100. At 1.05 s the count
        // is under way, and by 1.45 s it has reached 250 with the button back at its normal scale.
        rig.Run(0.85);
        Assert.Equal("100", money.AmountText.Text);
        rig.Run(0.2);
        var midway = int.Parse(money.AmountText.Text);
        Assert.InRange(midway, 101, 249);
        Assert.Equal(bursts + 1, money.Particles.PlayCount);
        rig.Run(0.4);
        Assert.Equal("250", money.AmountText.Text);
        Assert.Equal(System.Numerics.Vector2.One, money.Button.Scale);

        // Spending counts down to 200 but plays no burst, so the particle count stays where the
        // gain left it.
        rig.SetMoney(200);
        rig.Run(1.5);
        Assert.Equal("200", money.AmountText.Text);
        Assert.Equal(bursts + 1, money.Particles.PlayCount);
    }

    [Fact]
    public void The_money_shake_runs_thirty_random_turns_a_second_at_full_strength_and_ends_at_rest()
    {
        using var rig = new HeaderRig();
        rig.SetMoney(100);
        rig.Init();
        rig.Run(2);
        var money = rig.Header.MoneyView;

        rig.SetMoney(250);
        rig.Run(1.0);
        // Copied so that the path of this shake can be compared with that of the next one.
        var first = money.ShakePath.ToArray();
        var duration = money.MoneyFxDuration;
        Assert.Equal((int)MathF.Round(MoneyView.ShakeVibrato * duration) + 1, first.Length);
        // The limit holds for each axis separately, so a turn's length may exceed ShakeStrength
        // when both axes swing.
        Assert.All(first, p => Assert.True(MathF.Abs(p.X) <= MoneyView.ShakeStrength && MathF.Abs(p.Y) <= MoneyView.ShakeStrength));
        // No fade-out: the last turns swing as wide as the first ones.
        Assert.True(first[^3..^1].Max(p => p.Length()) > MoneyView.ShakeStrength * 0.5f);
        // Read one second after the gain, while the shake is still running; a second later the
        // scale has to be exactly one again.
        Assert.NotEqual(System.Numerics.Vector2.One, money.Button.Scale);
        rig.Run(1);
        Assert.Equal(System.Numerics.Vector2.One, money.Button.Scale);

        rig.SetMoney(400);
        rig.Run(1.0);
        // The turns are random, so a second gain must not repeat the first path.
        Assert.NotEqual(first, money.ShakePath.ToArray());
    }

    // The hub lights the tag while the coins are new, which is just when they shake the counter.
    [Theory]
    [InlineData(1)]
    [InlineData(1 + MoneyView.ShakeStrength)]
    [InlineData(1 - MoneyView.ShakeStrength)]
    public void The_new_tag_stays_on_the_screen_and_readable_through_the_counters_swell(float scale)
    {
        using var rig = new HeaderRig();
        rig.SetMoney(100);
        rig.Init();
        rig.Run(2);
        var money = rig.Header.MoneyView;

        // Badge and scale are set by hand, so the layout is checked in one still pose at normal
        // size or at either extreme of the shake, not at whatever moment a running shake happens
        // to reach.
        money.NewBadge.Active = true;
        money.Button.Scale = new System.Numerics.Vector2(scale);

        Tests.ui.LayoutCheck.AssertReadable(rig.Ui.Canvas, $"the header at a swell of {scale}");
    }

    /// <summary>
    /// The views outlive each Init. The second one counts to 100 and is disposed; money and stamina
    /// then change while no header is listening. The next Init must still show 100 at first and
    /// count from there to 300, not jump. Stamina 8 of 10 fills the bar to 0.8.
    /// </summary>
    [Fact]
    public void A_header_initialised_again_after_its_disposal_counts_on_from_the_number_it_showed()
    {
        using var rig = new HeaderRig(stamina: 4);
        rig.SetMoney(100);
        rig.Init().Dispose();
        rig.Init();
        rig.Run(2);
        rig.Init().Dispose();

        rig.SetMoney(300);
        rig.Services.SetStamina(8, ServiceFixture.Start);
        rig.Init();
        Assert.Equal("100", rig.Header.MoneyView.AmountText.Text);
        rig.Run(2);

        Assert.Equal("300", rig.Header.MoneyView.AmountText.Text);
        Assert.Equal("8", rig.Header.StaminaView.AmountText.Text);
        Assert.Equal(0.8f, rig.Header.StaminaView.IndicatorImage.FillAmount, 3);
    }

    [Fact]
    public void The_counters_count_for_the_flights_fixed_times()
    {
        using var rig = new HeaderRig();
        rig.Init();

        Assert.Equal(0.45f, rig.Header.MoneyView.MoneyFxDuration, 4);
        // The particles must last exactly as long as the count, so that both end together.
        Assert.Equal(0.45f, rig.Header.MoneyView.Particles.Duration, 4);
        Assert.Equal(StaminaView.FxDuration, rig.Header.StaminaView.StaminaAddFx.Duration);
    }

    [Fact]
    public void Increment_shows_the_profile_amount_plus_the_number_at_once()
    {
        using var rig = new HeaderRig();
        rig.SetMoney(100);
        rig.Init();

        rig.Header.MoneyView.IncrementAmount(40);

        Assert.Equal("140", rig.Header.MoneyView.AmountText.Text);
        // Nothing may count the shown 140 back to 100 afterwards.
        rig.Run(2);
        Assert.Equal("140", rig.Header.MoneyView.AmountText.Text);
    }

    [Theory]
    [InlineData(nameof(HubMainWindow), true, true)]
    [InlineData(nameof(ShopWindow), true, true)]
    [InlineData(nameof(BattlePassWindow), true, false)]
    [InlineData(nameof(QuestionDialog), false, false)]
    [InlineData(null, false, false)]
    public void The_watcher_shows_the_header_and_its_timer_by_the_top_window(string? top, bool header, bool timer)
    {
        using var rig = new HeaderRig();
        rig.Init();
        using var watcher = new MenuWatcherController(rig.Ui.Windows, rig.Header.View, rig.Header.TimerView).Init(new MenuWatcherController.Model());
        // The hub is opened in every case and stays on top when no switch branch matches. The
        // dialog case therefore shows that only the top window decides: the header hides although
        // the hub is still open beneath it.
        rig.Open<HubMainWindow.Model>();

        switch (top)
        {
            case nameof(ShopWindow): rig.Open<ShopWindow.Model>(); break;
            case nameof(BattlePassWindow): rig.Open<BattlePassWindow.Model>(); break;
            case nameof(QuestionDialog): rig.Open<QuestionDialog.Model>(); break;
            case null: rig.Ui.Windows.CloseAllWindows(); break;
        }

        Assert.Equal(header, rig.Header.View.Active);
        Assert.Equal(timer, rig.Header.TimerView.Active);
    }

    /// <summary>
    /// Both sides are sorted, so the order of the lists is free, but a missing, extra or repeated
    /// name fails. The timer list is the eighteen names less three, which leaves fifteen. Adding a
    /// window to the watcher means changing this list too.
    /// </summary>
    [Fact]
    public void The_header_shows_over_its_eighteen_windows_and_the_timer_over_all_but_the_match_and_battle_pass_ones()
    {
        string[] header =
        [
            "AvatarSkillsWindow", "AvatarShopWindow", "GameSettingsWindow", "HubMainWindow", "HubCustomizationWindow", "CharacterCustomizationWindow",
            "BoosterInventoryWindow", "PreBattleWindow", "ShopWindow", "EventWindow", "DropInfoWindow", "ShopBoosterInfoWindow", "ShopBoostBoxInfoWindow",
            "ShopItemInfoWindow", "ShopKitInfoWindow", "PvPPreBattleWindow", "PvPSearchWindow", "BattlePassWindow",
        ];
        Assert.Equal(header.Order(), MenuWatcherController.ShowHeaderInWindows.Order());
        Assert.Equal(header.Except(["PvPPreBattleWindow", "PvPSearchWindow", "BattlePassWindow"]).Order(), MenuWatcherController.ShowTimerInWindows.Order());
    }

    [Theory]
    [InlineData(nameof(HubMainWindow), false, "Bank top_money_view False")]
    [InlineData(nameof(ShopWindow), false, null)]
    [InlineData(nameof(HubMainWindow), true, "Boosters top_stamina_view True")]
    [InlineData(nameof(ShopWindow), true, null)]
    public void A_counter_tap_opens_the_shop_unless_the_shop_is_on_top(string top, bool stamina, string? expected)
    {
        using var rig = new HeaderRig();
        rig.Init();
        rig.Open<HubMainWindow.Model>();
        if (top == nameof(ShopWindow))
            rig.Open<ShopWindow.Model>();

        (stamina ? rig.Header.StaminaView.Button : rig.Header.MoneyView.Button).Click();

        // Each opening is flattened to category, source and displacing flag. A money tap gives
        // "Bank top_money_view False", while a stamina tap opens another category and displaces
        // the stack. Null expects no opening at all.
        Assert.Equal(expected == null ? [] : [expected], rig.ShopOpenings.Select(o => $"{o.Category} {o.Source} {o.Displacing}"));
    }

    [Fact]
    public void Without_a_shop_a_counter_tap_writes_a_log_line()
    {
        // WithShop is set before Init, where the header is wired up.
        using var rig = new HeaderRig { WithShop = false };
        rig.Init();
        rig.Open<HubMainWindow.Model>();

        rig.Header.MoneyView.Button.Click();
        rig.Header.StaminaView.Button.Click();
        rig.Header.EventButton.Click();

        Assert.Contains(rig.Ui.LogLines, l => l.Line.StartsWith("[MoneyView]", StringComparison.Ordinal) && l.Level == LogLevel.Info);
        Assert.Contains(rig.Ui.LogLines, l => l.Line.StartsWith("[StaminaView]", StringComparison.Ordinal) && l.Level == LogLevel.Info);
        Assert.Contains(rig.Ui.LogLines, l => l.Line.StartsWith("[HeaderMenuView]", StringComparison.Ordinal) && l.Level == LogLevel.Info);
    }

    /// <summary>
    /// Amount 5 of 10 fills half the bar; with a maximum of 20 the same 5 fills a quarter. The bar
    /// still stands at 0.5 after 0.7 s and has reached 0.25 by 1.9 s, so the change is delayed like
    /// a gain.
    /// </summary>
    [Fact]
    public void A_higher_stamina_maximum_keeps_the_amount_and_shrinks_the_bar()
    {
        using var rig = new HeaderRig(stamina: 5);
        rig.Init();
        rig.Run(2);
        var view = rig.Header.StaminaView;
        Assert.Equal(0.5f, view.IndicatorImage.FillAmount, 3);

        // The maximum is raised in both the settings and the stamina state, so the two agree.
        rig.Services.Content.Settings!.staminaMaxAmount = 20;
        rig.Services.SetStamina(5, ServiceFixture.Start, maxAmount: 20);
        rig.Run(0.7);
        Assert.Equal(0.5f, view.IndicatorImage.FillAmount, 3);
        rig.Run(1.2);

        Assert.Equal("5", view.AmountText.Text);
        Assert.Equal(0.25f, view.IndicatorImage.FillAmount, 3);
    }

    [Fact]
    public void The_stamina_countdown_runs_while_below_the_maximum_and_clears_when_full()
    {
        using var rig = new HeaderRig(stamina: 9);
        rig.Init();
        // Runs one frame without moving the clock, so the text is written while the full period is
        // still left.
        rig.Step(0);
        var timer = rig.Header.StaminaView.TimerText;
        // A minute's period, just started.
        Assert.Equal("1:00", timer.Text);
        rig.Run(2);
        Assert.Equal("0:58", timer.Text);

        rig.Services.SetStamina(10, ServiceFixture.Start);
        rig.Step(0.02);
        Assert.Equal(string.Empty, timer.Text);
    }

    /// <summary>
    /// Each forced update may start a timer, so the previous one has to end first. Only 20 ms pass,
    /// so the text must be that of 3,599,980 ms.
    /// </summary>
    [Fact]
    public void Ten_event_changes_in_a_row_leave_one_event_timer_running()
    {
        using var rig = new HeaderRig(eventLeftMs: 3_600_000);
        rig.Init();

        for (var i = 0; i < 10; i++)
            rig.User.EventModel.ForceUpdate();
        rig.Step(0.02);

        Assert.Equal(1, rig.Header.RunningEventTimers);
        Assert.Equal(TextExtensions.FormatDuration(3_600_000 - 20), rig.Header.EventTimerText.Text);
    }

    [Fact]
    public void The_event_warning_blinks_within_a_second_of_crossing_the_threshold_and_stops_fully_visible()
    {
        using var rig = new HeaderRig(eventLeftMs: HeaderRig.Threshold + 1_500);
        rig.Init();
        var warning = rig.Header.EventWarningView;

        // The event starts 1,500 ms above the threshold. After 1.1 s it is still 400 ms above, so
        // no warning shows; after 2.1 s it is 600 ms below, so the warning must be on.
        rig.Run(1.1);
        Assert.False(warning.IsWarningActive);
        rig.Run(1);
        Assert.True(warning.IsWarningActive);
        rig.Run(0.5);
        // An alpha strictly between the ends shows a blink in progress, not a warning that is
        // merely switched on.
        Assert.InRange(warning.CanvasGroup.Alpha, 0.01f, 0.99f);

        // The finish time is changed in place without announcing an event change, so the header
        // has to notice by itself that the event is above the threshold again. Stopping must also
        // restore full alpha, or the view would stay half faded.
        rig.Event!.finishTime = rig.Event.finishTime.AddHours(1);
        rig.Run(1);

        Assert.False(warning.IsWarningActive);
        Assert.Equal(1, warning.CanvasGroup.Alpha);
    }

    [Fact]
    public void No_current_event_warns_of_nothing()
    {
        using var rig = new HeaderRig();
        rig.Init();

        // Three seconds give a warning check that runs once a second time to fire without an
        // event.
        rig.Run(3);

        Assert.False(rig.Header.EventWarningView.IsWarningActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_header_shows_once_the_tutorial_is_completed(bool completed)
    {
        using var rig = new HeaderRig(tutorialCompleted: completed);
        rig.Init();

        Assert.Equal(completed, rig.Header.View.Active);
    }

    [Fact]
    public void Disposing_the_header_ends_its_timers_and_taps()
    {
        using var rig = new HeaderRig(stamina: 9, eventLeftMs: 3_600_000);
        var group = rig.Init();
        // With the hub on top a money tap would normally open the shop, so the empty list at the
        // end can only come from the disposal.
        rig.Open<HubMainWindow.Model>();
        // One frame lets the countdowns start, so there is something for the disposal to end.
        rig.Step(0.02);

        group.Dispose();
        var stamina = rig.Header.StaminaView.TimerText.Text;
        // Two seconds would move a live countdown by two, so an unchanged text means it has
        // stopped.
        rig.Run(2);
        rig.Header.MoneyView.Button.Click();

        Assert.Equal(stamina, rig.Header.StaminaView.TimerText.Text);
        Assert.Equal(0, rig.Header.RunningEventTimers);
        Assert.Empty(rig.ShopOpenings);
    }
}
