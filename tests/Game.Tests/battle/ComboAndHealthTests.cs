/*
 * Checks the combo and health rules in isolation: no track runs and no motion is recognised. A
 * fixture subscribes a health controller and a combo controller to one shared battle model, and
 * its Judge method turns a string of letters into judged gestures published on that model. The
 * tests then read points, combo, misses and health back from the model. Boosters, content settings
 * and the clock are passed to the fixture first, because the controllers receive them when they
 * are built.
 */
using Battle;
using Presets;
using R3;

namespace Tests.Battle;

/// <summary>The combo and health rules on judged gestures published straight to the model.</summary>
public class ComboAndHealthTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Holds the handles returned by both Init calls, so that Dispose can end the two
        /// controllers together.
        /// </summary>
        private readonly CompositeDisposable _group = new();

        public Fixture(int health = 3, int missesPerOneHp = 1, IBattleBoosterRules? boosters = null, FakeBattleContent? content = null, float seconds = 0f)
        {
            Content = content ?? new FakeBattleContent();
            Model = new BattleModel(health);
            // The level supplies the misses-per-health-point rule. Its single gesture is not the
            // one being judged: Judge makes its own.
            var level = BattleHarness.MakeLevel(missesPerOneHp, (GestureType.Left, 1f));
            Seconds = seconds;
            // The clock is passed as a lambda over the property, so the controller reads the value
            // of Seconds at the moment it asks.
            Health = new BattleHealthController(level, Model, Model, boosters, () => Seconds);
            _group.Add(Health.Init());
            Combo = new BattleComboController(Model, Model, boosters, Content);
            _group.Add(Combo.Init());
        }

        public FakeBattleContent Content { get; }

        public BattleModel Model { get; }

        public BattleHealthController Health { get; }

        public BattleComboController Combo { get; }

        public float Seconds { get; set; }

        /// <summary>
        /// Publishes one judged gesture per letter, in order: p is perfect, g is good, m is a miss,
        /// and any other letter stays in the pre zone.
        /// </summary>
        public void Judge(string states, GestureType type = GestureType.Left)
        {
            foreach (var c in states)
            {
                // The current list length serves as both runtime id and beat, so it has to be read
                // before the gesture is added: the first gets 0, the second 1.
                var gesture = new LevelGestureModel(Model.LevelGestures.Count, new GestureLink { type = type, beatIndex = Model.LevelGestures.Count });
                gesture.SetState(c switch { 'p' => GestureState.InPerfectZone, 'g' => GestureState.InCommonZone, 'm' => GestureState.InPostZone, _ => GestureState.InPreZone });
                gesture.SetAsHandled();
                Model.LevelGestures.Add(gesture);
                // Publishing comes last, so observers meet a gesture that already has its final
                // state, is marked handled and is in the model's list.
                Model.PublishHandled(gesture);
            }
        }

        public void Dispose()
        {
            // The controllers let go of the model before the model itself is disposed.
            _group.Dispose();
            Model.Dispose();
        }
    }

    /// <summary>
    /// Four of the rows land exactly on a half and go to the even neighbour: 7.5 gives 8, 12.5
    /// gives 12, 1.5 gives 2 and 3.5 gives 4. The last row reaches 12.5 from another reward.
    /// </summary>
    [Theory]
    [InlineData(5, 1.5f, 8)]
    [InlineData(5, 2.5f, 12)]
    [InlineData(3, 0.5f, 2)]
    [InlineData(7, 0.5f, 4)]
    [InlineData(10, 1.25f, 12)]
    public void points_are_rounded_half_to_even(int reward, float multiplier, int expected)
    {
        var content = new FakeBattleContent();
        content.Combos.Clear();
        // A single row at order 0 replaces the table, so the multiplier under test applies to the
        // very first gesture.
        content.Combos.Add((0, multiplier, "x"));
        content.Rewards[GestureType.Jump] = reward;
        using var f = new Fixture(content: content);

        f.Judge("g", GestureType.Jump);

        Assert.Equal(expected, f.Model.BattleScoreModel.PointScore.CurrentValue);
    }

    [Fact]
    public void perfect_perfect_good_pays_the_third_at_index_two_and_drops_the_combo()
    {
        using var f = new Fixture();

        f.Judge("ppg");

        // 5x1 + 5x1.5 (7.5 -> 8) + 5x2.5 (12.5 -> 12)
        Assert.Equal(5 + 8 + 12, f.Model.BattleScoreModel.PointScore.CurrentValue);
        // The good gesture is paid at the index it finds, which is 2, and resets the index
        // afterwards. The maximum keeps the 2 reached before the reset.
        Assert.Equal(0, f.Model.BattleScoreModel.ComboIndex.CurrentValue);
        Assert.Equal(2, f.Model.BattleScoreModel.MaxCombo.CurrentValue);
    }

    /// <summary>
    /// Eight perfects are more than either limit: 3 + 0 stops at 3 and 3 + 2 stops at 5. A clamp of
    /// 0 means no limit, so all eight count.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(3, 2, 5)]
    [InlineData(0, 0, 8)]
    public void the_combo_stops_at_the_clamp_raised_by_alacrity(int clamp, int alacrity, int expectedCombo)
    {
        var content = new FakeBattleContent { Settings = new FakeBattleContent().Settings with { ComboModifierClampIndex = clamp } };
        using var f = new Fixture(content: content, boosters: new FakeBoosterRules { AlacrityAmount = alacrity });

        f.Judge("pppppppp");

        Assert.Equal(expectedCombo, f.Model.BattleScoreModel.ComboIndex.CurrentValue);
    }

    [Fact]
    public void a_combo_index_beyond_the_table_pays_the_last_multiplier()
    {
        // With a clamp of 0 the index keeps growing and can run past the end of the multiplier
        // table.
        var content = new FakeBattleContent { Settings = new FakeBattleContent().Settings with { ComboModifierClampIndex = 0 } };
        using var f = new Fixture(content: content);

        f.Judge("pppppp");

        // Indices 0..5 with multipliers 1, 1.5, 2.5, 3, 3, 3 on reward 5.
        Assert.Equal(5 + 8 + 12 + 15 + 15 + 15, f.Model.BattleScoreModel.PointScore.CurrentValue);
    }

    [Fact]
    public void the_money_box_multiplies_points_and_truncates()
    {
        var content = new FakeBattleContent();
        content.Rewards[GestureType.Left] = 15;
        using var f = new Fixture(content: content, boosters: new FakeBoosterRules { MoneyRatio = 0.5f });

        f.Judge("g");

        // The ratio is added to one: 15 x (1 + 0.5) = 22.5, of which 22 is paid.
        Assert.Equal(22, f.Model.BattleScoreModel.PointScore.CurrentValue);
    }

    [Fact]
    public void dropping_a_combo_that_is_already_zero_tells_no_observer()
    {
        using var f = new Fixture();
        var seen = new List<int>();
        // Subscribing delivers the current 0 at once. The first three judgements leave the combo
        // at 0 and add nothing, and the closing perfect adds the 1.
        f.Model.BattleScoreModel.ComboIndex.Subscribe(seen.Add);

        f.Judge("mgmp");

        Assert.Equal([0, 1], seen);
    }

    /// <summary>
    /// The third perfect heals one point and restarts the counter, so six perfects heal twice, from
    /// 1 to 3. A good gesture breaks the row, which leaves "ppgp" at 1. At full health the counter
    /// still restarts but health stays at 3.
    /// </summary>
    [Theory]
    [InlineData("ppp", 2, 3, 0)]
    [InlineData("ppgp", 2, 2, 1)]
    [InlineData("pppppp", 1, 3, 0)]
    [InlineData("ppp", 3, 3, 0)]
    [InlineData("pp", 2, 2, 2)]
    public void reinforcement_heals_on_every_third_perfect_in_a_row(string states, int startHealth, int expectedHealth, int expectedCounter)
    {
        using var f = new Fixture(health: 3, boosters: new FakeBoosterRules { Reinforcement = 3 });
        // Health is lowered after the model was built with 3, which leaves room to heal up to that
        // maximum.
        f.Model.PlayerHealth.Value = startHealth;

        f.Judge(states);

        Assert.Equal(expectedHealth, f.Model.PlayerHealth.Value);
        Assert.Equal(expectedCounter, f.Health.PerfectCounter);
    }

    /// <summary>
    /// A perfect clears the misses gathered so far: "mpm" counts 1, 0, 1 and costs nothing. With
    /// two misses per point, "mmm" spends two on a health point and keeps one. A setting of 0
    /// behaves like 1.
    /// </summary>
    [Theory]
    [InlineData("mpm", 2, 3, 1)]
    [InlineData("mm", 2, 2, 0)]
    [InlineData("mmm", 2, 2, 1)]
    [InlineData("m", 1, 2, 0)]
    [InlineData("m", 0, 2, 0)]
    public void misses_cost_a_health_point_per_misses_per_one_hp(string states, int missesPerOneHp, int expectedHealth, int expectedMisses)
    {
        using var f = new Fixture(health: 3, missesPerOneHp: missesPerOneHp);

        f.Judge(states);

        Assert.Equal(expectedHealth, f.Model.PlayerHealth.Value);
        Assert.Equal(expectedMisses, f.Model.MissesCount.Value);
    }

    /// <summary>
    /// The end of the invulnerable time is exclusive: at 9.99 of 10 seconds the miss is free, at
    /// exactly 10 it costs a point. The miss count is 0 in both rows, since a miss that costs a
    /// point is spent with it.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 3)]
    [InlineData(10f, 2)]
    public void a_miss_inside_the_invulnerability_costs_nothing_but_still_breaks_streaks(float seconds, int expectedHealth)
    {
        // Reinforcement is 2 so that the single perfect raises the counter without healing; the 0
        // read later therefore comes from the miss.
        using var f = new Fixture(health: 3, boosters: new FakeBoosterRules { InvulnerableSec = 10, Reinforcement = 2 }, seconds: seconds);
        f.Model.PlayerHealth.Value = 3;

        f.Judge("pm");

        Assert.Equal(expectedHealth, f.Model.PlayerHealth.Value);
        Assert.Equal(0, f.Model.MissesCount.Value);
        Assert.Equal(0, f.Health.PerfectCounter);
        Assert.Equal(0, f.Model.BattleScoreModel.ComboIndex.CurrentValue);
    }

    [Fact]
    public void after_death_health_stays_while_combo_still_counts()
    {
        using var f = new Fixture(health: 1);
        var deaths = 0;
        f.Model.ObserveDead().Subscribe(_ => deaths++);

        // The first miss takes the last health point. The second changes neither health nor the
        // miss count and reports no second death, while the two perfects still raise the combo to
        // 2.
        f.Judge("mmpp");

        Assert.Equal(0, f.Model.PlayerHealth.Value);
        Assert.Equal(0, f.Model.MissesCount.Value);
        Assert.Equal(1, deaths);
        Assert.Equal(2, f.Model.BattleScoreModel.ComboIndex.CurrentValue);
    }
}
