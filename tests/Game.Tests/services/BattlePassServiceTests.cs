/*
 * Checks battle pass rules: the current level, the price of playing, claiming rewards, points for
 * results and the season's end. Create() builds a season with chosen thresholds and returns the
 * fixture, the service and a switchable tirelessness source; Pass() then sets the player's points,
 * next reward indexes and tier. A test queries the service and, for actions, subscribes through a
 * Recorder and compares the sent requests and log lines. Rule refusals deliver a value and log a
 * line, whereas invalid arguments arrive as an error on the observable.
 */
using R3;
using Tests.Data.Network;
using UserContent;
using UserModels;
using UserServices;
using static UserContent.BattlePassSettingsContent;
using RewardErrorReason = UserServices.BattlePassService.RewardErrorReason;

namespace Tests.Services;

public class BattlePassServiceTests
{
    /// <summary>
    /// Lets a test switch the waiver on after the service is built: the service holds this object,
    /// so setting Active later changes its answers.
    /// </summary>
    private sealed class Tirelessness : ITirelessnessSource
    {
        public bool Active { get; set; }

        public bool EvaluateAsTirelessness() => Active;
    }

    /// <summary>
    /// There is deliberately no Defeat entry and only the difficulty "easy", which lets tests show
    /// that a missing pair is worth 0.
    /// </summary>
    private static List<ExperienceData> Worth(int victory, int draw) =>
    [
        new() { battleResult = BattleResult.Victory, difficultyId = "easy", experienceAmount = victory },
        new() { battleResult = BattleResult.Draw, difficultyId = "easy", experienceAmount = draw },
    ];

    /// <summary>
    /// Premium is worth ten times free, so a result tells which tier was read. The draw is halved
    /// in whole numbers: a free victory of 2 gives a draw of 1, but a free victory of 1 gives 0.
    /// </summary>
    private static Reward Level(int threshold, int freeVictory) => new()
    {
        pointsAmount = threshold,
        freeTierExperiencePoints = Worth(freeVictory, freeVictory / 2),
        premiumTierExperiencePoints = Worth(freeVictory * 10, freeVictory * 5),
    };

    /// <summary>
    /// With no arguments the thresholds are 0, 100 and 250. Free victories are worth the list
    /// position plus one, so with { 100, 0, 250 } the level at 100 is worth 1 and the level at 0 is
    /// worth 2, which shows whether levels are picked by threshold or by position.
    /// </summary>
    private static (ServiceFixture Fixture, BattlePassService Service, Tirelessness Tirelessness) Create(params int[] thresholds)
    {
        var fixture = new ServiceFixture();
        // The season ends 90 seconds after the fixture's start time and is marked as UTC; the
        // time-left test depends on both.
        fixture.Content.BattlePassSettings = new BattlePassSettingsContent
        {
            difficultyPrices = [new DifficultyData { difficultyId = "easy", moneyAmount = 10, staminaAmount = 3 }],
            rewards = (thresholds.Length == 0 ? [0, 100, 250] : thresholds).Select((t, i) => Level(t, i + 1)).ToList(),
            finishTime = DateTime.SpecifyKind(DateTimeOffset.FromUnixTimeMilliseconds(ServiceFixture.Start + 90_000).UtcDateTime, DateTimeKind.Utc),
        };
        fixture.Requests.DiffTarget = fixture.User;
        var tirelessness = new Tirelessness();
        return (fixture, new BattlePassService(fixture.User, fixture.Content, fixture.Requests, fixture.Clock, tirelessness), tirelessness);
    }

    /// <summary>
    /// The defaults describe a player who has claimed nothing and has no premium tier. The next
    /// indexes are positions in the reward list, and a reward below its tier's index counts as
    /// claimed.
    /// </summary>
    private static void Pass(ServiceFixture fixture, int points, int nextFree = 0, int nextPremium = 0, bool premium = false) =>
        fixture.Apply(new UserModelPatch
        {
            battlePass = new UserBattlePassPatch
            {
                pointsAmount = points, nextFreeTierRewardIndex = nextFree, nextPremiumTierRewardIndex = nextPremium, isPremiumTierAvailable = premium,
            },
        });

    [Theory]
    [InlineData(0, 1)]
    [InlineData(50, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(120, 2)]
    [InlineData(300, 2)] // every threshold reached: the last index
    public void The_current_level_is_the_first_threshold_above_the_points(int points, int index)
    {
        var (fixture, service, _) = Create();
        Pass(fixture, points);

        // At 0 points the threshold 0 is not above the points, so index 1 (100) is the answer. At
        // exactly 100 that level is passed and index 2 (250) follows.
        Assert.Equal(index, service.GetCurrentLevelIndex());
    }

    [Theory]
    [InlineData(3, 10, false, true)]
    [InlineData(2, 10, false, false)]
    [InlineData(3, 9, false, false)]
    [InlineData(0, 10, true, true)] // Tirelessness waives the stamina
    [InlineData(0, 9, true, false)] // but never the tokens
    public void Playing_needs_the_difficultys_stamina_and_tokens(int stamina, int tokens, bool tireless, bool canPlay)
    {
        var (fixture, service, tirelessness) = Create();
        // Set after the service exists, so the service has to ask the source when it needs the
        // answer and not at construction.
        tirelessness.Active = tireless;
        fixture.SetStamina(stamina, ServiceFixture.Start);
        fixture.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = tokens }] } });
        using var log = new LogRecorder();

        using var play = new Recorder<string>(service.PlayLevel("easy"));

        // Asked after the play request, so it holds only while the recorded request leaves the
        // balances alone: with 3 stamina and a price of 3, a deduction would turn the first row
        // false.
        Assert.Equal(canPlay, service.CanPlayLevel("easy"));
        // A refused play still delivers a value, the empty string, where an accepted one delivers
        // the difficulty id.
        Assert.Equal([canPlay ? "easy" : ""], play.Values);
        Assert.Equal(canPlay ? ["battle_pass_start_level easy"] : [], fixture.Requests.Sent);
        Assert.Equal(canPlay ? [] : ["[BattlePassService] Unable to play level."], log.Lines);
        // The waiver shows in the returned price data itself: stamina is 0 under tirelessness and
        // the content's 3 otherwise.
        Assert.Equal(tireless ? 0 : 3, service.GetDifficultyData("easy")!.staminaAmount);
    }

    [Fact]
    public void An_unknown_difficulty_has_no_price_and_fails_to_play()
    {
        var (fixture, service, _) = Create();

        Assert.Null(service.GetDifficultyData(""));
        Assert.Null(service.GetDifficultyData("hard"));
        // A difficulty without a price is an error on the observable, unlike a price the player
        // cannot pay, which is logged and delivers an empty string.
        using var play = new Recorder<string>(service.PlayLevel("hard"));
        Assert.IsType<InvalidOperationException>(play.Error);
        Assert.Empty(fixture.Requests.Sent);
    }

    [Theory]
    [InlineData(2, true, 3, 0, 50, false, false, RewardErrorReason.AlreadyClaimed)] // claimed, even with the points short
    [InlineData(2, true, 1, 0, 300, false, true, RewardErrorReason.AlreadyClaimed)] // a reached later level claims the row's next one
    [InlineData(2, true, 1, 0, 249, false, false, RewardErrorReason.PointsDeficit)] // a later level not reached
    [InlineData(1, true, 1, 0, 99, false, false, RewardErrorReason.PointsDeficit)]
    [InlineData(1, true, 1, 0, 100, false, true, RewardErrorReason.PointsDeficit)]
    [InlineData(1, false, 0, 1, 99, false, false, RewardErrorReason.PointsDeficit)] // points checked before the premium tier
    [InlineData(1, false, 0, 1, 100, false, false, RewardErrorReason.PremiumRequired)]
    [InlineData(1, false, 0, 1, 100, true, true, RewardErrorReason.PremiumRequired)]
    public void A_reward_is_claimable_when_next_reached_and_unlocked(
        int index, bool free, int nextFree, int nextPremium, int points, bool premium, bool can, RewardErrorReason reason)
    {
        var (fixture, service, _) = Create();
        Pass(fixture, points, nextFree, nextPremium, premium);
        using var log = new LogRecorder();

        Assert.Equal(can, service.CanGetReward(index, free, out var why));
        // The reason has meaning only for a refusal; in the rows that allow the claim the last
        // argument is filler and is not compared.
        if (!can)
            Assert.Equal(reason, why);
        using var claim = new Recorder<Unit>(service.GetReward(index, free));
        Assert.Single(claim.Values);
        // The request names the tier but no index, so the level asked for decides whether a claim
        // may go out, not which reward is requested.
        Assert.Equal(can ? [$"battle_pass_get_reward {(free ? "free" : "premium")}"] : [], fixture.Requests.Sent);
        Assert.Equal(can ? [] : [$"[BattlePassService] Unable to get reward. Reason: {reason}."], log.Lines);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_claim_outside_the_reward_levels_fails(int index)
    {
        var (fixture, service, _) = Create();
        // With 1,000 points and the next index equal to the index asked for, the reward is neither
        // claimed nor short of points, so only the range can stop it. Valid indexes are 0 to 2.
        Pass(fixture, 1_000, nextFree: index);

        // The query throws to its caller, while GetReward below passes the same exception type
        // through the observable, so a subscriber needs an error handler.
        Assert.Throws<ArgumentOutOfRangeException>(() => service.CanGetReward(index, true, out _));
        using var claim = new Recorder<Unit>(service.GetReward(index, true));
        Assert.IsType<ArgumentOutOfRangeException>(claim.Error);
        Assert.Empty(fixture.Requests.Sent);
    }

    [Theory]
    [InlineData(new[] { 50, 100 }, 0, false, "easy", BattleResult.Victory, 1)] // below every threshold: the first level's list
    [InlineData(new[] { 50, 100 }, 0, true, "easy", BattleResult.Victory, 10)]
    [InlineData(new[] { 0, 100 }, 150, false, "easy", BattleResult.Draw, 1)] // 2 / 2
    [InlineData(new[] { 100, 0, 250 }, 120, false, "easy", BattleResult.Victory, 1)] // sorted by threshold, not list order
    [InlineData(new[] { 100, 0, 250 }, 99, false, "easy", BattleResult.Victory, 2)]
    [InlineData(new[] { 0, 100 }, 150, false, "easy", BattleResult.Defeat, 0)] // no entry
    [InlineData(new[] { 0, 100 }, 150, false, "", BattleResult.Victory, 0)]
    public void A_results_points_come_from_the_reached_level_and_the_players_tier(
        int[] thresholds, int points, bool premium, string difficulty, BattleResult result, int worth)
    {
        var (fixture, service, _) = Create(thresholds);
        Pass(fixture, points, premium: premium);

        // With { 100, 0, 250 }, 120 points reach the level at 100, listed first and worth 1, while
        // 99 points reach only the level at 0, listed second and worth 2. With { 50, 100 } and 0
        // points nothing is reached, and the lowest level is used.
        Assert.Equal(worth, service.GetDifficultyReward(difficulty, result));
    }

    [Theory]
    [InlineData(BattleResult.Victory, "victory")]
    [InlineData(BattleResult.Defeat, "defeat")]
    [InlineData(BattleResult.Draw, "draw")]
    public void A_match_result_is_sent_by_its_lower_case_name(BattleResult result, string status)
    {
        var (fixture, service, _) = Create();

        using var add = new Recorder<Unit>(service.AddPoints(12, result));

        Assert.Single(add.Values);
        Assert.Equal([$"battle_pass_add_points 12 {status}"], fixture.Requests.Sent);
    }

    [Fact]
    public void An_undefined_result_fails_without_a_request()
    {
        var (fixture, service, _) = Create();

        // A cast lets any number into an enum variable. The call sits in the Recorder's argument,
        // so an exception thrown directly by AddPoints would fail the test; it has to come through
        // the observable.
        using var add = new Recorder<Unit>(service.AddPoints(12, (BattleResult)7));

        Assert.IsType<ArgumentOutOfRangeException>(add.Error);
        Assert.Empty(fixture.Requests.Sent);
    }

    [Theory]
    [InlineData(0, 120, 0)]
    [InlineData(1, 120, 100)]
    [InlineData(2, 120, null)]
    [InlineData(3, 1_000, null)]
    public void The_current_reward_is_the_first_reached_from_the_next_index(int next, int points, int? threshold)
    {
        var (fixture, service, _) = Create();
        Pass(fixture, points, nextFree: next);

        // From index 1 at 120 points the threshold 100 is reached and returned. From index 2 the
        // next threshold is 250, so there is none, and index 3 lies past the end and gives null
        // instead of throwing.
        Assert.Equal(threshold, service.GetCurrentReward(true)?.pointsAmount);
    }

    [Fact]
    public void The_season_time_left_follows_the_server_clock_and_the_context_is_kept_until_cleared()
    {
        var (fixture, service, _) = Create();

        Assert.Equal(90_000, service.GetTimeLeft());
        fixture.Time.Advance(TimeSpan.FromSeconds(100));
        // Time left is not held at zero: 90 seconds minus the 100 that passed gives -10,000 ms, so
        // callers must treat zero and below as finished.
        Assert.Equal(-10_000, service.GetTimeLeft());

        service.SetContext(new BattlePassService.Context { PreviousPointsAmount = 40 });
        Assert.Equal(40, service.ActiveContext?.PreviousPointsAmount);
        service.ClearContext();
        Assert.Null(service.ActiveContext);
    }
}
