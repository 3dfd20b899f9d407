/*
 * Checks skill prices, upgrades, resets and the upgrade plan against the fixture's two skills.
 * Level n of a skill is its upgrade step n - 1, so skill_earn costs 10 and 5 for levels 2 and 3,
 * and skill_energy costs 10 and 20. The tests patch levels or tokens into the profile first, then
 * call the skills service and read the outcome back from the profile. AvatarSkillsAggregator sits
 * on top of the service and plans several upgrades against one shared balance.
 */
using Tests.Data;
using UserModels;
using UserServices;

namespace Tests.Services;

public class SkillsServiceTests
{
    /// <summary>
    /// The price covers the levels after from, up to and including to: 1 to 3 is 10 + 5 = 15. From
    /// 2 to 9 only the step for level 3 exists, so it costs 5.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 15)]
    [InlineData(1, 2, 10)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(2, 9, 5)] // levels beyond the last step cost nothing
    public void Range_prices_sum_the_steps_above_the_start(int from, int to, int tokens)
    {
        var fixture = new ServiceFixture();

        var prices = fixture.Skills().GetSkillPrices("skill_earn", from, to);

        // A range that costs nothing gives an empty list, not a price of 0.
        Assert.Equal(tokens == 0 ? [] : [new MoneyPrice("tokens", tokens)], prices);
    }

    /// <summary>
    /// Three conditions must hold together: the target is above the current level 1, a step exists
    /// for it, and the tokens cover the sum. Level 3 costs 15, so 15 tokens pass and 14 do not.
    /// </summary>
    [Theory]
    [InlineData(3, 1000, true)]
    [InlineData(4, 1000, false)] // one above the number of steps
    [InlineData(3, 14, false)]
    [InlineData(3, 15, true)]
    [InlineData(1, 1000, false)] // the current level
    [InlineData(0, 1000, false)] // a downgrade would be free
    [InlineData(-1, 1000, false)]
    public void An_upgrade_needs_a_higher_level_with_a_step_and_its_price(int toLevel, int tokens, bool allowed)
    {
        var fixture = new ServiceFixture();
        fixture.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = tokens }] } });

        Assert.Equal(allowed, fixture.Skills().CanUpgradeSkill("skill_earn", toLevel));
    }

    [Fact]
    public void Two_plans_affordable_alone_are_refused_together()
    {
        var fixture = new ServiceFixture();
        fixture.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 15 }] } });
        var skills = fixture.Skills();

        // Each plan fits the 15 tokens alone, at 15 and 10, but together they need 25. The check
        // has to add up all ranges before comparing with the balance.
        Assert.True(skills.CanUpgradeSkills([new SkillRange("skill_earn", 1, 3)]));
        Assert.True(skills.CanUpgradeSkills([new SkillRange("skill_energy", 1, 2)]));
        Assert.False(skills.CanUpgradeSkills([new SkillRange("skill_earn", 1, 3), new SkillRange("skill_energy", 1, 2)]));
    }

    [Fact]
    public void Upgrading_the_energy_skill_pays_and_raises_the_stamina_maximum_by_its_whole_part()
    {
        var fixture = new ServiceFixture();
        var skills = fixture.Skills();
        var stamina = fixture.Stamina();

        // Jumps two levels in one call and pays for both: 10 + 20 = 30 of the 100 tokens.
        skills.UpgradeSkill("skill_energy", 3);

        Assert.Equal(3, fixture.User.Skills.GetSkillLevel("skill_energy"));
        Assert.Equal(70, fixture.User.Moneys.GetMoneyAmount("tokens"));
        // The content maximum of 10 plus the level 3 modificator of 5. The upgrade writes it to
        // the profile, and it must agree with what the stamina service works out.
        Assert.Equal(15, fixture.User.Stamina.MaxAmount.CurrentValue);
        Assert.Equal(stamina.MaxStaminaAmount, fixture.User.Stamina.MaxAmount.CurrentValue);
        // A higher maximum does not refill: the amount stays at 10 of 15.
        Assert.Equal(10, fixture.User.Stamina.Amount.CurrentValue);
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 0)] // a downgrade: refused before the profile could hold a level without a step
    [InlineData(2, 2)]
    public void A_refused_upgrade_logs_and_changes_nothing(int level, int toLevel)
    {
        var fixture = new ServiceFixture();
        // Setting the level by patch costs nothing, so the balance is still 100 and a wrong charge
        // would show.
        fixture.Apply(new UserModelPatch { skills = ServiceFixture.Skills(("skill_earn", level), ("skill_energy", 1)) });
        using var log = new LogRecorder();
        var skills = fixture.Skills();

        skills.UpgradeSkill("skill_earn", toLevel);

        Assert.Contains($"[SkillsService] Unable to upgrade skill with id skill_earn to level {toLevel}.", log.Lines);
        Assert.Equal(level, fixture.User.Skills.GetSkillLevel("skill_earn"));
        Assert.Equal(100, fixture.User.Moneys.GetMoneyAmount("tokens"));
        // The modificator still comes from the step of the old level, for example 1.5 at level 2.
        Assert.Equal(fixture.Content.Skills![0].upgrades![level - 1].modificator, skills.GetSkillModificator("skill_earn"));
    }

    /// <summary>
    /// The share is 0.5 of the spent tokens, cut down to a whole number and not rounded, so 7.5
    /// adds 7 to the 100 already held.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 107)] // 15 spent above the start, half of it is 7.5: 7 back
    [InlineData(1, 1, 100)] // nothing spent, nothing back, levels still reset
    public void A_reset_returns_the_truncated_share_of_what_the_levels_above_the_start_cost(int earnLevel, int energyLevel, int tokens)
    {
        var fixture = new ServiceFixture();
        fixture.Apply(new UserModelPatch { skills = ServiceFixture.Skills(("skill_earn", earnLevel), ("skill_energy", energyLevel)) });
        // Makes level 2 of skill_energy free, so only skill_earn counts towards the refund. At its
        // usual price of 10 the sum would be 25 and the refund 12. The content belongs to this
        // fixture alone, so other tests are not affected.
        fixture.Content.Skills![1].upgrades![1].moneyAmount = 0;

        fixture.Skills().ResetSkills();

        Assert.Equal(tokens, fixture.User.Moneys.GetMoneyAmount("tokens"));
        Assert.Equal(1, fixture.User.Skills.GetSkillLevel("skill_earn"));
        Assert.Equal(1, fixture.User.Skills.GetSkillLevel("skill_energy"));
    }

    [Fact]
    public void The_plan_adds_steps_only_while_all_of_them_stay_affordable()
    {
        var fixture = new ServiceFixture();
        fixture.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 20 }] } });
        // The plan gets the real levels through a delegate and keeps its own virtual levels on top
        // of them.
        using var plan = new AvatarSkillsAggregator(fixture.Skills(), fixture.User.Skills.GetSkillLevel);

        plan.IncrementSKillLevel("skill_earn");
        plan.IncrementSKillLevel("skill_earn");
        plan.IncrementSKillLevel("skill_energy"); // 15 + 10 > 20: refused

        // The refused step leaves no trace: skill_energy does not appear in the plan.
        Assert.Equal([new SkillRange("skill_earn", 1, 3)], plan.GetSkills());
        Assert.Equal(3, plan.GetSkillVirtualLevel("skill_earn"));
        Assert.False(plan.CanIncrementSkillLevel("skill_energy"));
        // Lowers skill_earn to level 2, which frees 5 tokens: 10 + 10 = 20 is exactly the balance,
        // so skill_energy fits again.
        plan.DecrementSkillLevel("skill_earn");
        Assert.True(plan.CanIncrementSkillLevel("skill_energy"));
        plan.DecrementSkillLevel("skill_earn");
        // Back at the profile's own level the skill drops out of the plan, and it cannot be
        // lowered below that level.
        Assert.Empty(plan.GetSkills());
        Assert.False(plan.CanDecrementSkillLevel("skill_earn"));
    }
}
