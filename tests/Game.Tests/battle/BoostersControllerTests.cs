using Battle;

namespace Tests.Battle;

public class BoostersControllerTests
{
    private sealed class Catalog : IBoosterCatalog
    {
        public Dictionary<string, BoosterInfo> Boosters { get; } = new();

        public HashSet<string> Expired { get; } = new();

        public BoosterInfo? GetBoosterContentById(string boosterId) => Boosters.GetValueOrDefault(boosterId);

        public bool CheckBoosterRestriction(BoosterInfo booster, IReadOnlyList<ActiveBoosterRecord> activeBoosters) => !Expired.Contains(booster.Id);
    }

    private static (BoostersController Controller, Catalog Catalog) Make(params BoosterInfo[] active)
    {
        var catalog = new Catalog();
        foreach (var booster in active)
        {
            catalog.Boosters[booster.Id] = booster;
        }

        var records = active.Select(b => new ActiveBoosterRecord(b.Id, 0, 0)).ToList();
        return (new BoostersController(() => records, catalog), catalog);
    }

    [Theory]
    [InlineData(0.5f, 15, 22)]
    [InlineData(0f, 15, 15)]
    [InlineData(1f, 7, 14)]
    [InlineData(0.1f, 9, 9)]
    public void money_box_multiplies_in_single_precision_and_truncates(float ratio, int points, int expected)
    {
        var (controller, _) = Make(new BoosterInfo("money", BoosterType.MoneyBox, EarnGestureRatio: ratio));

        Assert.Equal(expected, controller.EvaluateAsMoneyBox(points));
    }

    [Theory]
    [InlineData(9.99f, true)]
    [InlineData(10f, false)]
    [InlineData(10.01f, false)]
    public void invulnerability_protects_strictly_before_its_seconds(float seconds, bool expected)
    {
        var (controller, _) = Make(new BoosterInfo("shield", BoosterType.Invulnerability, InvulnerabilityTimeSec: 10));

        Assert.Equal(expected, controller.EvaluateAsInvulnerability(seconds));
        Assert.True(controller.IsInvulnerabilityActive(out var duration));
        Assert.Equal(10f, duration);
    }

    [Fact]
    public void each_kind_changes_only_its_own_value()
    {
        var (controller, _) = Make(
            new BoosterInfo("hp", BoosterType.Inspiration, HealthAmountIncrement: 2),
            new BoosterInfo("combo", BoosterType.Alacrity, ComboAmountIncrement: 4),
            new BoosterInfo("heal", BoosterType.Reinforcement, PerfectHealthRatio: 5),
            new BoosterInfo("free", BoosterType.Tirelessness));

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
        var (controller, _) = Make();

        Assert.Equal((3, 10, 0, false, 15), (controller.EvaluateAsInspiration(3), controller.EvaluateAsAlacrity(10), controller.EvaluateAsReinforcement(), controller.EvaluateAsTirelessness(), controller.EvaluateAsMoneyBox(15)));
    }

    [Fact]
    public void only_the_first_record_of_a_kind_counts_even_when_a_later_one_would_pass()
    {
        var (controller, catalog) = Make(
            new BoosterInfo("hp_small", BoosterType.Inspiration, HealthAmountIncrement: 1),
            new BoosterInfo("hp_big", BoosterType.Inspiration, HealthAmountIncrement: 5));
        Assert.Equal("hp_small", controller.GetActiveBoosterIdByType(BoosterType.Inspiration));
        Assert.Equal(4, controller.EvaluateAsInspiration(3));

        catalog.Expired.Add("hp_small");

        Assert.False(controller.IsBoosterActive(BoosterType.Inspiration));
        Assert.Equal(3, controller.EvaluateAsInspiration(3));
    }

    [Fact]
    public void an_energy_drink_is_answered_like_any_kind()
    {
        var (controller, _) = Make(new BoosterInfo("drink", BoosterType.EnergyDrink));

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
        var booster = new BoosterInfo("t", BoosterType.MoneyBox, BoosterRestrictionType.Timer, BoosterDurationSec: durationSec);
        var records = new[] { new ActiveBoosterRecord("t", creation, 0) };

        Assert.Equal(expected, BoosterRestriction.Check(booster, records, records, now));
    }

    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, false)]
    public void a_counted_booster_counts_while_uses_are_left(int counter, int used, bool expected)
    {
        var booster = new BoosterInfo("c", BoosterType.MoneyBox, BoosterRestrictionType.Counter, Counter: counter);
        var records = new[] { new ActiveBoosterRecord("c", 0, used), new ActiveBoosterRecord("c", 0, 0) };

        Assert.Equal(expected, BoosterRestriction.Check(booster, records, [], 0));
    }
}
