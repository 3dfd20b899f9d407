/*
 * Checks how LevelsService turns a played level into money and level flags, and when it lets a
 * level start. Tests patch a fixture's user, build the service through the Levels helper, and read
 * the outcome from the user model or the returned values. The model changes during the call
 * itself, while FinishLevel's stream completes only on the next frame. The expected amounts lean
 * on fixture defaults: a balance of 100 tokens and a stamina cost of 3 for level_a.
 */
using R3;
using Tests.Data;
using UserContent;
using UserModels;
using Platform.UI;
using UI;
using UserServices;

namespace Tests.Services;

public class LevelsServiceTests
{

    /// <summary>
    /// Answers with a fixed value, so a test can switch tirelessness on or off without setting up
    /// anything that would grant it.
    /// </summary>
    private sealed class Tirelessness(bool active) : ITirelessnessSource
    {
        public bool EvaluateAsTirelessness() => active;
    }

    /// <summary>
    /// The reason is the translation template for a refused start: {0} becomes a line break, {1}
    /// the stamina held and {2} the stamina needed, the last two each preceded by a sprite tag. The
    /// template has to be in the content before LocalizationService is created from it here.
    /// </summary>
    private static LevelsService Levels(ServiceFixture fixture, bool tirelessness = false, string reason = "Need more{0}have {1} need {2}")
    {
        fixture.Content.Localizations = [new LocalizationContent { id = "not_enough_stamina_description", english = reason }];
        return new(fixture.User, fixture.Content, new LocalizationService(fixture.Content, SystemLanguage.English), fixture.Skills(), new Tirelessness(tirelessness), fixture.Frames);
    }

    /// <summary>
    /// The three factors are multiplied first and the product is rounded once. All the factors are
    /// exact in binary, so 2.5, 4.5 and 10.5 are true halves and the rows really test the midpoint
    /// rule, which differs from the to-even default of Math.Round.
    /// </summary>
    [Theory]
    [InlineData(1f, 5, 0.5f, 3)] // 2.5: away from zero, not to even (2) nor truncated (2)
    [InlineData(1f, 3, 0.5f, 2)] // 1.5
    [InlineData(1f, 9, 0.5f, 5)] // 4.5: to even would give 4
    [InlineData(1f, 3, 0.25f, 1)] // 0.75: truncating would give 0
    [InlineData(1f, 1, 0.25f, 0)] // 0.25
    [InlineData(1.5f, 7, 1f, 11)] // 10.5
    [InlineData(2f, 0, 1f, 0)]
    public void Level_money_rounds_half_away_from_zero(float modificator, int points, float multiplier, int expected) =>
        Assert.Equal(expected, LevelsService.ComputeLevelMoney(modificator, points, multiplier));

    [Theory]
    [InlineData(1, 5, 3)] // modificator 1.0 × 5 × 0.5 = 2.5
    [InlineData(2, 7, 5)] // modificator 1.5 × 7 × 0.5 = 5.25
    [InlineData(3, 5, 5)] // modificator 2.0 × 5 × 0.5 = 5
    public void Level_money_uses_the_earn_skill_at_the_players_level(int earnLevel, int points, int expected)
    {
        var fixture = new ServiceFixture();
        fixture.Apply(new UserModelPatch { skills = ServiceFixture.Skills(("skill_earn", earnLevel), ("skill_energy", 1)) });

        var bonus = Levels(fixture).GetLevelMoneyBonus("level_a", points);

        Assert.Equal(new MoneyPrice("tokens", expected), bonus);
    }

    /// <summary>
    /// The second call targets a level the profile already has: it must neither add a duplicate nor
    /// reset its finished and rewarded flags.
    /// </summary>
    [Fact]
    public void Unlocking_an_absent_level_appends_it_with_only_the_unlocked_flag()
    {
        var fixture = new ServiceFixture();
        fixture.Apply(new UserModelPatch { levels = new UserLevelsPatch { levels = [new() { id = "level_a", isUnlocked = true, isFinished = true, isRewarded = true }] } });
        var levels = Levels(fixture);

        levels.UnlockLevel("level_b");
        levels.UnlockLevel("level_a");

        Assert.Equal(
            [new UserLevelsModel.Level("level_a", true, true, true), new UserLevelsModel.Level("level_b", true, false, false)],
            fixture.User.Levels.Levels);
    }

    /// <summary>
    /// The tutorial level adds 40 to the starting 100 and level_a adds nothing. The money model
    /// still signals exactly one change in both rows, so observers hear about a finished level even
    /// when the balance stays the same.
    /// </summary>
    [Theory]
    [InlineData("level_tutorial", 140)]
    [InlineData("level_a", 100)]
    public void Finishing_a_level_credits_its_tutorial_reward_or_nothing(string levelId, int tokens)
    {
        var fixture = new ServiceFixture();
        fixture.Apply(new UserModelPatch { levels = new UserLevelsPatch { levels = [new() { id = "level_a" }, new() { id = "level_tutorial" }] } });
        var moneyChanges = 0;
        using var _ = fixture.User.Moneys.ObserveChange().Subscribe(_ => moneyChanges++);

        using var done = new Tests.Data.Network.Recorder<Unit>(Levels(fixture).FinishLevel(levelId));

        Assert.Equal(tokens, fixture.User.Moneys.GetMoneyAmount("tokens"));
        Assert.Equal(1, moneyChanges);
        Assert.True(fixture.User.Levels.Levels.Single(l => l.Id == levelId).IsFinished);
        // The money and the finished flag are already in the model at this point; only the
        // completion waits for the frame.
        Assert.False(done.IsCompleted);
        fixture.Frames.Advance();
        Assert.True(done.IsCompleted);
    }

    [Fact]
    public void Finishing_a_newbie_level_credits_the_battle_money()
    {
        var fixture = new ServiceFixture();

        Levels(fixture).FinishLevelNewbie("level_a", 37);

        Assert.Equal(137, fixture.User.Moneys.GetMoneyAmount("tokens"));
        Assert.True(fixture.User.Levels.Levels.Single().IsFinished);
    }

    /// <summary>
    /// The exception comes straight from the call, not through a stream. The balance still at 100
    /// shows that no battle money is credited for a level that cannot be found.
    /// </summary>
    [Fact]
    public void Finishing_a_level_the_profile_lacks_fails_and_changes_nothing()
    {
        var fixture = new ServiceFixture();

        Assert.Throws<InvalidOperationException>(() => Levels(fixture).FinishLevelNewbie("level_missing", 10));

        Assert.Equal(100, fixture.User.Moneys.GetMoneyAmount("tokens"));
        Assert.DoesNotContain(fixture.User.Levels.Levels, l => l.Id == "level_missing");
    }

    /// <summary>
    /// The cost is 3, so 3 is just enough and 2 is refused. Under tirelessness the required amount
    /// drops to 0, which lets a player with no stamina start, while the move limit stays the same.
    /// </summary>
    [Theory]
    [InlineData(2, false, false)]
    [InlineData(3, false, true)]
    [InlineData(4, false, true)]
    [InlineData(0, true, true)]
    public void A_level_starts_when_stamina_covers_its_cost_or_tirelessness_runs(int stamina, bool tirelessness, bool starts)
    {
        var fixture = new ServiceFixture();
        fixture.SetStamina(stamina, ServiceFixture.Start);
        var levels = Levels(fixture, tirelessness);

        var canStart = levels.CanStartLevel("level_a", out var reason);

        Assert.Equal(starts, canStart);
        Assert.Equal(starts ? null : $"Need more\nhave <sprite=0>{stamina} need <sprite=0>3", reason);
        Assert.Equal(tirelessness ? 0 : 3, levels.GetStaminaRequiredAmount("level_a"));
        Assert.Equal(3, levels.GetMaxMoves("level_a"));
    }

    /// <summary>
    /// string.Format throws a FormatException on an unmatched brace, so the placeholders have to be
    /// filled in a way that leaves other text alone. A template without {0} must work as well.
    /// </summary>
    [Fact]
    public void The_reason_of_a_refused_start_keeps_a_stray_brace_of_its_translation()
    {
        var fixture = new ServiceFixture();
        fixture.SetStamina(1, ServiceFixture.Start);

        Assert.False(Levels(fixture, reason: "Need {1} of {2} {").CanStartLevel("level_a", out var reason));
        Assert.Equal("Need <sprite=0>1 of <sprite=0>3 {", reason);
    }
}
