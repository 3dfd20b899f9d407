/*
 * Raises level and tutorial events and compares the analytics the hub's in-memory sink received,
 * each reduced to a short text by Entry.
 */
using Newtonsoft.Json.Linq;
using Presets;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class ProgressionAnalyticsTests
{
    /// <summary>
    /// Shortens an event to the parts under test: status Start, progression01 Easy and score 0 give
    /// "Start Easy 0". Other kinds, such as "initialize", come out as the kind alone.
    /// </summary>
    private static string Entry(JObject e) => e.Value<string>("kind") switch
    {
        "progression" => $"{e["status"]} {e["progression01"]} {e["score"]}",
        "design" => $"design {e["eventId"]}",
        var kind => kind!,
    };

    [Theory]
    [InlineData(DifficultyType.Easy)]
    [InlineData(DifficultyType.Hard)]
    public void A_level_reports_its_difficulty_and_a_failed_one_completes_with_the_passed_count(DifficultyType difficulty)
    {
        using var hub = new FeedbackHub();
        hub.Game.levelComponent!.difficulty = difficulty;

        GameContext.OnLevelStart.Raise();
        hub.Game.successMoves = 3;
        GameContext.OnLevelFailed.Raise();
        GameContext.OnLevelStart.Raise();
        hub.Game.successMoves = 7;
        GameContext.OnLevelFinish.Raise();

        // A failed level is also reported as Complete, with its count of 3, and the second start
        // carries 0 although successMoves was last set to 3.
        Assert.Equal(
            ["initialize", $"Start {difficulty} 0", $"Complete {difficulty} 3", $"Start {difficulty} 0", $"Complete {difficulty} 7"],
            hub.Analytics.Events.Select(Entry));
    }

    [Fact]
    public void The_tutorial_sends_its_start_and_end_as_design_events()
    {
        using var hub = new FeedbackHub();

        GameContext.OnTutorStart.Raise();
        GameContext.OnTutorEnd.Raise();

        Assert.Equal(["initialize", "design Tutor_Start", "design Tutor_End"], hub.Analytics.Events.Select(Entry));
    }

    [Fact]
    public void With_no_level_the_difficulty_reads_none()
    {
        using var hub = new FeedbackHub();
        hub.Game.levelComponent = null;

        GameContext.OnLevelStart.Raise();

        // Takes the last event, since the hub's first frame has already sent "initialize".
        Assert.Equal("Start None 0", Entry(hub.Analytics.Events[^1]));
    }
}
