/*
 * Checks the stats tab from pending skill steps to the stored profile. Each test sets a token
 * balance through Rig, and some also change content or skill levels, before opening the tab and
 * clicking its buttons. Plus and minus clicks only collect pending steps and their total price;
 * levels and tokens change once the dialog that opens on top is confirmed. Purchases and closing
 * dialogs need frames, so tests run some before reading the final state. Tests that edit content
 * do so on a fresh store, away from the shared one.
 */
using UI.Windows;
using UserContent;
using UserModels;

namespace Tests.Windows;

/// <summary>The stats tab: pending steps, their price, the purchase after a confirmation, and the reset.</summary>
public class EventStatsTests
{
    private const string Health = "skill_health";
    private const string Energy = "skill_energy";
    private const string Earn = "skill_earn";

    /// <summary>
    /// Without a change the rig uses the shared content; with one, the change is applied to a fresh
    /// copy before the rig builds its services on it.
    /// </summary>
    private static EventWindowRig Rig(int tokens, Action<ContentStorage>? change = null)
    {
        var rig = new EventWindowRig(content: change == null ? null : _ =>
        {
            var content = EventWindowRig.FreshContent();
            change(content);
            return content;
        });
        // Written after the rig has loaded the default user, so this amount is the balance the tab
        // sees on opening.
        rig.User.FillWithData(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = tokens }] } });
        return rig;
    }

    /// <summary>
    /// Needs the dialog to be the current window and of exactly this type; it fails if the event
    /// window is still on top.
    /// </summary>
    private static GenericMessageWindow Dialog(EventWindowRig rig) => Assert.IsType<GenericMessageWindow>(rig.Windows.CurrentWindow.CurrentValue);

    [Fact]
    public void Without_pending_steps_only_the_no_buy_button_shows_and_it_explains_itself()
    {
        using var rig = Rig(10_000);
        var tab = rig.Open(EventTabType.StatTab).StatsTab;

        Assert.Equal((false, true, false), (tab.BuyButton.Active, tab.NoBuyButton.Active, tab.BuyMoneyWidget.View.Active));
        // The buy button is inactive here, so the click must not open a dialog.
        tab.BuyButton.Click();
        Assert.IsType<EventWindow>(rig.Windows.CurrentWindow.CurrentValue);

        Assert.True(tab.NoBuyButton.Click());
        var dialog = Dialog(rig);
        Assert.Equal(rig.Localization.Translate(StatsTab.NoBuyTitleCode), dialog.ActiveModel!.Title);
        Assert.Equal(rig.Localization.Translate(StatsTab.NoBuyDescriptionCode), dialog.ActiveModel.Description);
        // The dialog only informs, so it offers nothing to confirm.
        Assert.False(dialog.ActiveModel.IsConfirmButtonUsed);
    }

    [Fact]
    public void Pending_steps_of_two_skills_are_priced_together_and_bought_one_after_another_once_confirmed()
    {
        using var rig = Rig(10_000);
        var tab = rig.Open(EventTabType.StatTab).StatsTab;
        // The clicks leave two pending health steps (+1, +1, −1, +1) and one earn step, which also
        // shows that a step taken back is no longer charged.
        tab.SkillView(Health)!.IncrementButton.Click();
        tab.SkillView(Health)!.IncrementButton.Click();
        tab.SkillView(Earn)!.IncrementButton.Click();
        tab.SkillView(Health)!.DecrementButton.Click();
        tab.SkillView(Health)!.IncrementButton.Click();

        // Health 1 → 3 costs 150 + 300, earn 1 → 2 costs 150.
        Assert.Equal(600, tab.Total);
        Assert.Equal((true, false, true), (tab.BuyButton.Active, tab.NoBuyButton.Active, tab.BuyMoneyWidget.View.Active));
        // Three points differ from the inactive colour: the one owned level plus the two pending
        // steps.
        Assert.Equal(3, tab.SkillView(Health)!.Slider.Points.Count(p => p.Color != tab.SkillView(Health)!.Slider.InactiveColor));

        // Cancelled: the profile is untouched and the steps stay.
        tab.BuyButton.Click();
        Dialog(rig).GetCloseButton().Click();
        // Lets the cancelled dialog finish closing before the state is read and the buy button is
        // clicked again.
        rig.Frames(2);
        Assert.Equal((1, 10_000, 600), (rig.User.Skills.GetSkillLevel(Health), rig.User.Moneys.GetMoneyAmount("tokens"), tab.Total));

        tab.BuyButton.Click();
        var dialog = Dialog(rig);
        Assert.Equal(("tokens", 600), (dialog.ActiveModel!.MoneyId, dialog.ActiveModel.MoneyAmount));
        // Health reaches level 3 within this click, while earn is still at 1 until frames have
        // run.
        dialog.ConfirmButton.Click();
        // The second purchase waits for the first to complete, a frame later.
        Assert.Equal((3, 1), (rig.User.Skills.GetSkillLevel(Health), rig.User.Skills.GetSkillLevel(Earn)));
        rig.Frames(3);

        Assert.Equal((3, 2, 1), (rig.User.Skills.GetSkillLevel(Health), rig.User.Skills.GetSkillLevel(Earn), rig.User.Skills.GetSkillLevel(Energy)));
        Assert.Equal(10_000 - 600, rig.User.Moneys.GetMoneyAmount("tokens"));
        // Bought steps must leave the aggregator; otherwise they would still be priced and the buy
        // button would stay visible.
        Assert.Empty(tab.Aggregator!.GetSkills());
        Assert.Equal((false, true), (tab.BuyButton.Active, tab.NoBuyButton.Active));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_step_the_player_cannot_afford_stays_grey_and_its_click_explains_why()
    {
        using var rig = Rig(200);
        var row = rig.Open(EventTabType.StatTab).StatsTab.SkillView(Health)!;

        // The first step costs 150 of the 200 tokens. A second would add 300 and bring the total
        // to 450, so plus turns grey while minus becomes usable.
        row.IncrementButton.Click();
        Assert.Equal((false, true), (row.IncrementButton.Active, row.IncrementBlockedButton.Active));
        Assert.Equal((true, false), (row.DecrementButton.Active, row.DecrementBlockedButton.Active));

        row.IncrementBlockedButton.Click();
        Assert.Equal(rig.Localization.Translate(StatsTab.UnableToUpgradeSkillCode), Dialog(rig).ActiveModel!.Title);
    }

    [Fact]
    public void A_skill_at_its_highest_level_shows_no_next_price_and_a_grey_plus()
    {
        using var rig = Rig(100_000);
        // Health is at its top level and earn one step below it. With 100000 tokens, price cannot
        // be the reason for the grey plus.
        rig.User.FillWithData(new UserModelPatch
        {
            skills = new UserSkillsPatch { skills = [new() { id = Health, level = 5 }, new() { id = Energy, level = 1 }, new() { id = Earn, level = 4 }] },
        });
        var tab = rig.Open(EventTabType.StatTab).StatsTab;

        Assert.Equal((false, true), (tab.SkillView(Health)!.NextLevelPrice.Active, tab.SkillView(Health)!.IncrementBlockedButton.Active));
        Assert.True(tab.SkillView(Earn)!.NextLevelPrice.Active);
        // Only the end of the text is compared, so whatever stands before the number is left open.
        Assert.EndsWith("1200", tab.SkillView(Earn)!.NextLevelPrice.Text);
    }

    [Fact]
    public void Health_and_energy_describe_whole_values_and_earn_its_fraction()
    {
        using var rig = Rig(0, content =>
        {
            foreach (var text in content.Localizations!.Where(l => l.id is "skill_health_description" or "skill_energy_description" or "skill_earn_description"))
                text.english = "value {0}";
            // 1.75 tells truncation from rounding: the description must read "value 1", where
            // rounding would give 2.
            content.Skills!.Single(s => s.id == Health).upgrades![0].modificator = 1.75f;
        });
        var tab = rig.Open(EventTabType.StatTab).StatsTab;

        Assert.Equal("value 1", tab.SkillView(Health)!.DescriptionText.Text);
        Assert.Equal("value 0", tab.SkillView(Energy)!.DescriptionText.Text);
        Assert.Equal("value 0.1", tab.SkillView(Earn)!.DescriptionText.Text);
    }

    /// <summary>
    /// The shares make 12.5, 37.5 and 75 percent. Half to even turns 12.5 into 12 and 37.5 into 38,
    /// so always rounding up or always rounding down would each fail one case.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12")]
    [InlineData(0.375f, "38")]
    [InlineData(0.75f, "75")]
    public void The_reset_dialog_names_the_refund_share_rounded_half_to_even_and_a_confirmed_reset_refunds_it(float share, string shown)
    {
        using var rig = Rig(10_000, content =>
        {
            content.Settings!.skillsResetProfitModificator = share;
            // The text is reduced to its placeholder, so the dialog's description is the number
            // alone.
            foreach (var text in content.Localizations!.Where(l => l.id == StatsTab.ResetDescriptionCode))
                text.english = "{0}";
        });
        rig.User.FillWithData(new UserModelPatch
        {
            skills = new UserSkillsPatch { skills = [new() { id = Health, level = 3 }, new() { id = Energy, level = 1 }, new() { id = Earn, level = 1 }] },
        });
        var tab = rig.Open(EventTabType.StatTab).StatsTab;

        tab.ResetButton.Click();
        Assert.Equal(shown, Dialog(rig).ActiveModel!.Description);
        Dialog(rig).ConfirmButton.Click();
        rig.Frames(2);

        Assert.Equal(1, rig.User.Skills.GetSkillLevel(Health));
        // Levels 1 → 3 cost 150 + 300 = 450. The refund uses the exact share and drops the
        // fraction: 0.125 gives 56, 0.375 gives 168 and 0.75 gives 337. It does not use the
        // rounded percentage, as 38 percent would give 171.
        Assert.Equal(10_000 + (int)(share * 450), rig.User.Moneys.GetMoneyAmount("tokens"));
    }

    [Fact]
    public void A_stored_level_without_an_upgrade_entry_shows_the_description_without_a_value_and_logs()
    {
        using var rig = Rig(0, content =>
        {
            foreach (var text in content.Localizations!.Where(l => l.id == "skill_health_description"))
                text.english = "value {0}";
        });
        // Level 0 has no upgrade entry, so there is no value to put into the health description.
        rig.User.FillWithData(new UserModelPatch
        {
            skills = new UserSkillsPatch { skills = [new() { id = Health, level = 0 }, new() { id = Energy, level = 1 }, new() { id = Earn, level = 1 }] },
        });

        var tab = rig.Open(EventTabType.StatTab).StatsTab;

        // The placeholder becomes empty text and the space before it stays.
        Assert.Equal("value ", tab.SkillView(Health)!.DescriptionText.Text);
        Assert.Contains(rig.Lines, l => l.Level == global::Platform.Logging.LogLevel.Warning && l.Line.Contains("skill_health shows no value"));
        // The missing value is a warning only; Errors collects the error level alone.
        Assert.Empty(rig.Errors);
    }
}
