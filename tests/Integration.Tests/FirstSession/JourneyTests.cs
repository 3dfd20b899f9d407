/*
 * Runs JourneyWalk over a freshly booted game and judges the milestones it reports, each a JSON
 * object with a "step" name and that step's figures. Walk supplies two ways of waiting:
 * RunUntilAsync for most of the road, and PacedUntilAsync, which ties game time to the wall clock.
 * The test compares milestones with the server's profile, starts the game again, and expects the
 * same tokens and battle pass points.
 */
using System.Diagnostics;
using Desktop;
using Newtonsoft.Json.Linq;
using Platform.Logging;

namespace Tests.Integration;

/// <summary>
/// A new player's whole road, pressed through the real windows against the embedded backend with nothing seeded: the
/// first session, two road-map levels, a match and the battle pass, then the program closed and opened again.
/// </summary>
public class JourneyTests
{
    // Guards against a hung step, not speed checks: battles run on fake time, the match at the wall clock's pace.
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan MatchStepLimit = TimeSpan.FromSeconds(240);

    /// <summary>
    /// The milestones in the order the walk must report them. The comparison is exact, so a step
    /// that is added, dropped, repeated or moved in the walk has to be changed here too.
    /// </summary>
    private static readonly string[] Steps =
    [
        "agreement", "nickname", "avatar", "hub_tour",
        "tutorial_1", "quest_1", "tutorial_2", "quest_2", "tutorial_3", "quest_3",
        "quests_complete", "newbie_event", "newbie_1", "newbie_2", "newbie_3", "box", "tutorial_complete", "hub",
        "pre_battle_level_easy_1", "booster", "level_easy_1", "hub_after_level_easy_1",
        "pre_battle_level_easy_2", "level_easy_2", "hub_after_level_easy_2",
        "match", "battle_pass",
    ];

    private static JourneyWalk Walk(BootHarness game, List<JObject> milestones) => new(game.Game, game.Host.Scenes,
        (condition, what) => game.RunUntilAsync(condition, what, StepLimit),
        (condition, what) => PacedUntilAsync(game, condition, what),
        milestones.Add);

    private static async Task PacedUntilAsync(BootHarness game, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (!condition())
        {
            if (clock.Elapsed > MatchStepLimit)
                throw new TimeoutException($"Still waiting for {what}.");
            var now = clock.Elapsed.TotalSeconds;
            // Each frame advances by the real time since the last one, capped at 0.1 s. After a
            // pause of 0.25 s the game moves only 0.1 s and the rest is dropped, because last is
            // set to now, so one slow frame cannot cause a large jump.
            game.Host.Loop.RunFrame((float)Math.Clamp(now - last, 0, 0.1));
            last = now;
            await Task.Delay(10);
        }
    }

    [Fact]
    public async Task A_new_player_walks_from_the_first_launch_through_the_road_map_and_a_match_and_finds_it_all_after_a_restart()
    {
        using var log = new LogCapture();
        var milestones = new List<JObject>();
        var game = await BootHarness.StartAsync();
        try
        {
            await Walk(game, milestones).WalkAsync("difficulty_easy");
            Assert.Equal(Steps, milestones.Select(m => (string?)m["step"]));
            JObject At(string step) => milestones.Single(m => (string?)m["step"] == step);

            foreach (var battle in new[] { "tutorial_1", "tutorial_2", "tutorial_3", "newbie_1", "newbie_2", "newbie_3", "level_easy_1", "level_easy_2" })
                Assert.Equal("Victory", (string?)At(battle)["result"]);
            // Each road-map level cost its stamina on the server and paid its level money.
            foreach (var level in JourneyWalk.RoadMapLevels)
            {
                Assert.Equal(2, (int)At(level)["staminaSpent"]!);
                Assert.True((int)At(level)["income"]! > 0, $"{level} paid nothing.");
            }
            Assert.Equal(12, (int)At("pre_battle_level_easy_1")["cards"]!);
            Assert.True((int)At("battle_pass")["points"]! > 0);

            var server = (await game.ServerProfileAsync())!;
            // Read from the server before the restart; these two values are what the reopened game
            // is measured against.
            var kept = (Tokens: server.moneys!.moneys!.Single(m => m!.id == "tokens")!.amount, Points: server.battlePass!.pointsAmount);
            Assert.Equal((game.Root.User!.Moneys.GetMoneyAmount("tokens"), (int)At("battle_pass")["points"]!), kept);
            Assert.True(server.tutorial!.isTutorialCompleted);
            Assert.Equal(2, server.events!.events!.Single().tracks!.Count);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

            // The variable is reassigned so that the finally block disposes the restarted game.
            game = await game.StartAgainAsync();
            var reopened = new List<JObject>();
            await Walk(game, reopened).ReopenedAsync();
            var again = Assert.Single(reopened);
            Assert.Equal((kept.Tokens, kept.Points), ((int)again["tokens"]!, (int)again["battlePassPoints"]!));
            Assert.Equal(1, game.Root.BootCount);
        }
        catch (JourneyStepException e)
        {
            // A failed step is reported with the milestones already passed, which shows how far
            // the walk came, and the last 25 warnings and errors. Other exceptions, including
            // failed assertions, leave unchanged.
            throw new Xunit.Sdk.XunitException(e.Message + "\nPassed: " + string.Join(", ", milestones.Select(m => (string?)m["step"])) + "\nThe last warnings and errors:\n" +
                string.Join("\n", log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Line).TakeLast(25)));
        }
        finally
        {
            await game.DisposeAsync();
        }
    }
}
