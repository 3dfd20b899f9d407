/*
 * Drives the skills window through its buttons and checks both what it shows and what reaches the
 * user model. Plus and minus change only a plan held by the window's aggregator; levels and tokens
 * stay as they are until the plan is bought through a message window. Tests therefore read planned
 * values from the skill views and owned ones from the user model. After a confirmation they run
 * the rig briefly before looking at the result.
 */
using UI.Windows;
using UserModels;

namespace Tests.Windows;

/// <summary>The skills window: planning with plus and minus, the plan's price, buying it, the blocked buttons and the reset.</summary>
public class AvatarSkillsWindowTests
{
    /// <summary>
    /// Both skills start at level 1, so the token amount alone decides which first steps are
    /// affordable. The caller disposes the rig.
    /// </summary>
    private static (MetaWindowRig Rig, AvatarSkillsWindow Window) Open(int tokens = 100)
    {
        var rig = new MetaWindowRig();
        rig.Services.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = tokens }] } });
        rig.Windows.Open(new AvatarSkillsWindow.Model(null, rig.Skills, rig.Services.User, rig.Services.Content, rig));
        return (rig, rig.Top<AvatarSkillsWindow>()!);
    }

    /// <summary>
    /// Single fails if a skill has no view or more than one. Tests call this again after a purchase
    /// or reset instead of trusting a view found earlier.
    /// </summary>
    private static AvatarSkillView View(AvatarSkillsWindow window, string skillId) => window.SkillViews.Single(v => v.SkillId == skillId);

    [Fact]
    public void A_plan_shows_its_values_and_price_and_is_bought_in_one_confirmation_leaving_an_empty_plan()
    {
        var (rig, window) = Open();
        using var _ = rig;
        var earn = View(window, "skill_earn");
        var energy = View(window, "skill_energy");
        // The two buy buttons stand in for each other: with an empty plan only the blocked one is
        // active.
        Assert.Equal((false, true), (window.BuyButton.Active, window.NoBuyButton.Active));
        Assert.False(window.MoneyAnchor.Active);

        // Earn goes from 1 to 3 for 10 + 5 tokens and energy from 1 to 2 for 10, which gives the
        // total of 25 checked below.
        earn.IncrementButton.Click();
        earn.IncrementButton.Click();
        energy.IncrementButton.Click();

        // The earn skill keeps its fraction; energy is cut to its whole part (2.5 shows 2).
        Assert.Equal(("3", "Earn x2", "<sprite=1>15"), (earn.RunningValueText.Text, earn.DescriptionText.Text, earn.RunningPriceText.Text));
        Assert.Equal(("2", "+2 stamina", "<sprite=1>10", "<sprite=1>20"), (energy.RunningValueText.Text, energy.DescriptionText.Text, energy.RunningPriceText.Text, energy.NextUpgradePriceText.Text));
        Assert.Equal((true, false), (window.BuyButton.Active, window.NoBuyButton.Active));
        Assert.True(window.GetCurrentSkillPricePair(out var price));
        Assert.Equal(("tokens", 25), (price.MoneyId, price.Amount));

        window.BuyButton.Click();
        var dialog = rig.Top<GenericMessageWindow>()!;
        Assert.Equal(("tokens", 25), (dialog.ActiveModel!.MoneyId, dialog.ActiveModel.MoneyAmount));
        dialog.ConfirmButton.Click();
        rig.Run(0.2);

        var user = rig.Services.User;
        Assert.Equal((3, 2, 75), (user.Skills.GetSkillLevel("skill_earn"), user.Skills.GetSkillLevel("skill_energy"), user.Moneys.GetMoneyAmount("tokens")));
        // The plan is emptied by the purchase, so the "3" read below is now the owned level and no
        // longer a planned one.
        Assert.Empty(window.Aggregator!.GetSkills());
        Assert.Equal((false, true), (window.BuyButton.Active, window.NoBuyButton.Active));
        Assert.Equal("3", View(window, "skill_earn").RunningValueText.Text);
    }

    [Fact]
    public void A_declined_plan_buys_nothing_and_minus_takes_a_planned_step_back()
    {
        var (rig, window) = Open();
        using var _ = rig;
        var earn = View(window, "skill_earn");
        // Two steps up and one down: 1 to 3, then back to 2.
        earn.IncrementButton.Click();
        earn.IncrementButton.Click();
        earn.DecrementButton.Click();
        Assert.Equal("2", earn.RunningValueText.Text);

        window.BuyButton.Click();
        // Closing the dialog counts as declining, so the planned level 2 never reaches the user
        // model.
        rig.Top<GenericMessageWindow>()!.GetCloseButton().Click();
        rig.Run(0.2);

        Assert.Equal((1, 100), (rig.Services.User.Skills.GetSkillLevel("skill_earn"), rig.Services.User.Moneys.GetMoneyAmount("tokens")));
    }

    [Theory]
    [InlineData(100, 2, true, "Unable to upgrade skill")] // at its last level
    [InlineData(100, 0, false, "Unable to degrade skill")] // nothing planned to take back
    [InlineData(5, 0, true, "Unable to upgrade skill")] // the next step costs 10
    public void A_blocked_button_stands_in_for_a_step_the_rules_refuse_and_says_why(int tokens, int planned, bool plus, string title)
    {
        var (rig, window) = Open(tokens);
        using var _ = rig;
        var earn = View(window, "skill_earn");
        // Planned steps count towards the limit: two of them take earn from 1 to 3, its last
        // level, without buying anything.
        for (var i = 0; i < planned; i++)
            earn.IncrementButton.Click();

        var (live, blocked) = plus ? (earn.IncrementButton, earn.IncrementBlockedButton) : (earn.DecrementButton, earn.DecrementBlockedButton);
        // The blocked button takes the live one's place but still accepts clicks, because it is
        // what opens the explanation.
        Assert.Equal((false, true), (live.Active, blocked.Active));
        blocked.Click();

        Assert.Equal(title, rig.Top<GenericMessageWindow>()!.TitleText.Text);
    }

    [Fact]
    public void A_step_of_one_skill_that_spends_the_money_blocks_the_plus_of_the_other()
    {
        // Ten tokens cover the first step of either skill but not of both. Planning earn uses them
        // up, so energy is blocked though nothing has been bought.
        var (rig, window) = Open(tokens: 10);
        using var _ = rig;
        var earn = View(window, "skill_earn");
        var energy = View(window, "skill_energy");
        Assert.True(energy.IncrementButton.Active);

        earn.IncrementButton.Click();

        Assert.Equal((false, true), (energy.IncrementButton.Active, energy.IncrementBlockedButton.Active));
    }

    [Fact]
    public void The_reset_says_the_share_given_back_and_once_confirmed_returns_every_skill_to_its_start()
    {
        var (rig, window) = Open();
        using var _ = rig;
        // Levels are set straight in the user model while the window is open, so no tokens are
        // spent and the balance is still 100 at the reset.
        rig.Services.Apply(new UserModelPatch { skills = Tests.Services.ServiceFixture.Skills(("skill_earn", 3), ("skill_energy", 2)) });

        window.ResetButton.Click();
        var dialog = rig.Top<GenericMessageWindow>()!;
        Assert.Equal(("Reset stats?", "You will get only 50% money back."), (dialog.TitleText.Text, dialog.DescriptionText.Text));
        dialog.ConfirmButton.Click();
        rig.Run(0.2);

        // The steps up to these levels cost 25 tokens, and half of that is 12.5. The fraction is
        // lost, so 12 come back and the balance ends at 112.
        var user = rig.Services.User;
        // Half of 10 + 5 and of 10 comes back.
        Assert.Equal((1, 1, 100 + 7 + 5), (user.Skills.GetSkillLevel("skill_earn"), user.Skills.GetSkillLevel("skill_energy"), user.Moneys.GetMoneyAmount("tokens")));
        Assert.Equal("1", View(window, "skill_earn").RunningValueText.Text);
    }
}
