/*
 * Checks how active boosters change battle values and when a booster stops counting.
 * BoostersController picks a booster by type from the content records and the profile's active
 * items, relies on BoosterRestriction for whether it still has time or uses left, and then applies
 * its amount; without a valid booster the value stays neutral. Time comes from a function handed
 * in, so tests set the server clock themselves.
 */
using Battle;
using UserContent;
using static Tests.Battle.BoosterFixtures;

namespace Tests.Battle;

public class BoostersControllerTests
{
    /// <summary>
    /// Points times (1 + ratio), cut off, not rounded: 15 at 0.5 is 22.5 and gives 22, 9 at 0.1 is
    /// 9.9 and gives 9.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 15, 22)]
    [InlineData(0f, 15, 15)]
    [InlineData(1f, 7, 14)]
    [InlineData(0.1f, 9, 9)]
    public void money_box_multiplies_in_single_precision_and_truncates(float ratio, int points, int expected)
    {
        var booster = Booster("money", BoosterType.MoneyBox);
        booster.earnGestureRatio = ratio;

        Assert.Equal(expected, With(booster).EvaluateAsMoneyBox(points));
    }

    [Theory]
    [InlineData(9.99f, true)]
    [InlineData(10f, false)]
    [InlineData(10.01f, false)]
    public void invulnerability_protects_strictly_before_its_seconds(float seconds, bool expected)
    {
        var booster = Booster("shield", BoosterType.Invulnerability);
        booster.invulnerabilityTimeSec = 10;
        var controller = With(booster);

        Assert.Equal(expected, controller.EvaluateAsInvulnerability(seconds));
        // This asks whether the booster is held, not whether it still protects, so it is true with
        // the full 10 s even at 10.01.
        Assert.True(controller.IsInvulnerabilityActive(out var duration));
        Assert.Equal(10f, duration);
    }

    [Fact]
    public void each_kind_changes_only_its_own_value()
    {
        var hp = Booster("hp", BoosterType.Inspiration);
        hp.healthAmountIncrement = 2;
        var combo = Booster("combo", BoosterType.Alacrity);
        combo.comboAmountIncrement = 4;
        var heal = Booster("heal", BoosterType.Reinforcement);
        heal.perfectHealthRatio = 5;
        // One booster of each of four kinds, with no MoneyBox and no Invulnerability, so those two
        // rules must stay neutral below.
        var controller = With(hp, combo, heal, Booster("free", BoosterType.Tirelessness));

        Assert.Equal(5, controller.EvaluateAsInspiration(3));
        Assert.Equal(2, controller.GetInspirationAmount());
        Assert.Equal(14, controller.EvaluateAsAlacrity(10));
        Assert.Equal(4, controller.GetAlacrityAmount());
        Assert.Equal(5, controller.EvaluateAsReinforcement());
        Assert.True(controller.EvaluateAsTirelessness());
        Assert.Equal(15, controller.EvaluateAsMoneyBox(15));
        Assert.False(controller.EvaluateAsInvulnerability(0f));
        Assert.False(controller.IsInvulnerabilityActive(out var duration));
        Assert.Equal(0f, duration);
    }

    [Fact]
    public void with_no_active_booster_every_rule_is_neutral()
    {
        // Neutral means that the additive and money rules return their input, reinforcement
        // returns 0 and tirelessness false.
        var controller = With();

        Assert.Equal((3, 10, 0, false, 15), (controller.EvaluateAsInspiration(3), controller.EvaluateAsAlacrity(10), controller.EvaluateAsReinforcement(), controller.EvaluateAsTirelessness(), controller.EvaluateAsMoneyBox(15)));
    }

    [Fact]
    public void only_the_first_record_of_a_kind_counts_even_when_a_later_one_would_pass()
    {
        var small = Booster("hp_small", BoosterType.Inspiration, counter: 1);
        small.healthAmountIncrement = 1;
        var big = Booster("hp_big", BoosterType.Inspiration, counter: 5);
        big.healthAmountIncrement = 5;
        var content = new ContentStorage { BoosterItems = [small, big] };

        var fresh = Profile(("hp_small", 0, 0), ("hp_big", 0, 0));
        // The one use of hp_small is spent here. The search stops at that record and does not go
        // on to hp_big, so health stays 3 instead of becoming 8.
        var spent = Profile(("hp_small", 0, 1), ("hp_big", 0, 0));
        var freshController = new BoostersController(fresh, content, new BoosterRestriction(fresh, () => 0));
        var spentController = new BoostersController(spent, content, new BoosterRestriction(spent, () => 0));

        Assert.Equal("hp_small", freshController.GetActiveBoosterIdByType(BoosterType.Inspiration));
        Assert.Equal(4, freshController.EvaluateAsInspiration(3));
        Assert.False(spentController.IsBoosterActive(BoosterType.Inspiration));
        Assert.Equal(3, spentController.EvaluateAsInspiration(3));
    }

    [Fact]
    public void an_energy_drink_is_answered_like_any_kind()
    {
        var controller = With(Booster("drink", BoosterType.EnergyDrink));

        Assert.True(controller.IsBoosterActive(BoosterType.EnergyDrink));
        Assert.False(controller.IsBoosterActive(BoosterType.MoneyBox));
    }

    [Theory]
    [InlineData(1_000L, 10, 10_999L, true)]
    [InlineData(1_000L, 10, 11_000L, false)]
    [InlineData(1_798_000_000_000L, 2_000_000, 1_799_999_999_999L, true)]
    [InlineData(1_798_000_000_000L, 2_000_000, 1_800_000_000_000L, false)]
    public void a_timed_booster_counts_while_time_is_left_in_64_bits(long creation, int durationSec, long now, bool expected)
    {
        var booster = Booster("t", BoosterType.MoneyBox, RestrictionType.Timer);
        booster.boosterDurationSec = durationSec;
        var live = Profile(("t", creation, 0));

        // The end is creation + seconds × 1000 and is itself excluded: 1,000 + 10,000 makes 10,999
        // the last valid millisecond. The long rows need 64 bits, as their timestamps do not fit
        // an int. The list passed is empty, so the active record has to come from the profile.
        Assert.Equal(expected, new BoosterRestriction(live, () => now).CheckBoosterRestriction(booster, []));
    }

    [Fact]
    public void a_timed_booster_that_runs_out_mid_battle_stops_at_once()
    {
        var booster = Booster("t", BoosterType.MoneyBox, RestrictionType.Timer);
        booster.boosterDurationSec = 60;
        booster.earnGestureRatio = 1f;
        // The clock lambda captures this variable, so raising it ages the booster. Validity is
        // checked at each evaluation: 60 s end at 60,000 ms, and the same controller goes from 20
        // points to 10.
        var now = 0L;
        var profile = Profile(("t", 0, 0));
        var controller = new BoostersController(profile, new ContentStorage { BoosterItems = [booster] }, new BoosterRestriction(profile, () => now));

        Assert.Equal(20, controller.EvaluateAsMoneyBox(10));
        now = 60_000;
        Assert.Equal(10, controller.EvaluateAsMoneyBox(10));
    }

    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, false)]
    public void a_counted_booster_counts_while_uses_are_left_on_its_first_record(int counter, int used, bool expected)
    {
        var booster = Booster("c", BoosterType.MoneyBox, RestrictionType.Counter, counter);
        // Both records share an id. Uses are taken from the first: with 3 of 3 spent there, the
        // untouched second record does not revive the booster.
        var profile = Profile(("c", 0, used), ("c", 0, 0));

        Assert.Equal(expected, new BoosterRestriction(profile, () => 0).CheckBoosterRestriction(booster, profile.BoosterActiveModel.Items));
    }
}
