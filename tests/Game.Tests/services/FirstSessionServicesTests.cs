/*
 * Checks when the first-session services let an action through and what they then store or send.
 * Each test builds a fresh fixture, patches the user, creates one service and records the returned
 * stream with a Recorder. A refused quest or review still delivers its value and shows up as a log
 * line, whereas an invalid quest index arrives as a stream error. Tutorial and review writes
 * deliver on the next frame, so those tests call Frames.Advance before they read the recorder.
 */
using R3;
using Tests.Data.Network;
using UserContent;
using UserModels;
using UserServices;

namespace Tests.Services;

/// <summary>The quest, tutorial, special-offer and review services.</summary>
public class FirstSessionServicesTests
{
    /// <summary>
    /// Two quests priced at 100 and 150 tokens, so valid quest indexes are 0 and 1, and two
    /// tutorial levels, which is the number the closing reward is measured against.
    /// </summary>
    private static ServiceFixture Fixture()
    {
        var fixture = new ServiceFixture();
        fixture.Content.TutorialSettings!.quests =
        [
            new Quest { moneyId = "tokens", moneyAmount = 100 },
            new Quest { moneyId = "tokens", moneyAmount = 150 },
        ];
        fixture.Content.TutorialSettings.levels = [new() { levelId = "level_a" }, new() { levelId = "level_b" }];
        return fixture;
    }

    /// <summary>
    /// Writes all four tutorial values at once: an argument left out is stored as 0 or false, not
    /// left as it was.
    /// </summary>
    private static void Tutorial(ServiceFixture fixture, int step = 0, int quest = 0, bool completed = false, bool newbie = false) =>
        fixture.Apply(new UserModelPatch
        {
            tutorial = new UserTutorialPatch { nextTutorialStepIndex = step, nextQuestIndex = quest, isTutorialCompleted = completed, isNewbieEventsStarted = newbie },
        });

    /// <summary>
    /// In the last row the next quest index is 2, equal to the number of quests, so none is next
    /// and 1,000 tokens make no difference. The other rows pit the tokens held against the price at
    /// the index: 100 meets 100, 99 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, true)] // exactly the price
    [InlineData(0, 0, 99, false)]
    [InlineData(1, 1, 150, true)]
    [InlineData(2, 1, 1_000, false)] // every quest done, whatever the money
    public void A_quest_completes_while_one_is_next_and_its_price_is_held(int nextQuest, int index, int tokens, bool completes)
    {
        var fixture = Fixture();
        Tutorial(fixture, quest: nextQuest);
        fixture.Apply(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = tokens }] } });
        var service = new QuestService(fixture.User, fixture.Content, fixture.Requests);
        using var log = new LogRecorder();

        using var complete = new Recorder<Unit>(service.CompleteQuest(index));

        // One value arrives whether or not the quest completes, so a caller that waits on the
        // stream goes on after a refusal too. Only the sent line and the log tell the two apart.
        Assert.Single(complete.Values);
        Assert.Equal(completes ? ["quest_complete"] : [], fixture.Requests.Sent);
        Assert.Equal(completes ? [] : ["[QuestService] Unable to complete quest."], log.Lines);
    }

    /// <summary>
    /// -1 and 2 are the nearest values on either side of the valid range 0 to 1. The exception is
    /// delivered through the stream instead of being thrown at the caller.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_quest_index_outside_the_list_fails(int index)
    {
        var fixture = Fixture();
        var service = new QuestService(fixture.User, fixture.Content, fixture.Requests);

        using var complete = new Recorder<Unit>(service.CompleteQuest(index));

        Assert.IsType<ArgumentOutOfRangeException>(complete.Error);
        Assert.Empty(fixture.Requests.Sent);
    }

    [Fact]
    public void Steps_count_in_memory_until_a_checkpoint_stores_them()
    {
        var fixture = Fixture();
        Tutorial(fixture, step: 7, quest: 1, newbie: true);
        var service = new TutorialService(fixture.User, fixture.Content, fixture.Requests, fixture.Frames);

        // Counting goes on from the stored step, 7, so the first increment returns 8. The battle
        // steps have a counter of their own that begins at 0, and the model still holds 7 after
        // all five calls.
        Assert.Equal([8, 9, 10], new[] { service.IncrementStep(), service.IncrementStep(), service.IncrementStep() });
        Assert.Equal([1, 2], new[] { service.IncrementBattleStep(), service.IncrementBattleStep() });
        Assert.Equal(7, fixture.User.Tutorial.NextTutorialStepIndex.CurrentValue);

        using var checkpoint = new Recorder<Unit>(service.SetCheckPoint());
        Assert.Empty(checkpoint.Values);
        // The checkpoint's value is held until this frame passes.
        fixture.Frames.Advance();
        Assert.Single(checkpoint.Values);
        var tutorial = fixture.User.Tutorial;
        // The checkpoint stores the counted step 10 and leaves the quest index at 1. The newbie
        // flag was patched in as true and is false afterwards, so a checkpoint ends that state
        // too.
        Assert.Equal((10, 1, false, false), (tutorial.NextTutorialStepIndex.CurrentValue, tutorial.NextQuestIndex.CurrentValue,
            tutorial.IsTutorialCompleted.CurrentValue, tutorial.IsNewbieEventStarted.CurrentValue));
    }

    [Fact]
    public void Completion_keeps_the_stored_indexes_and_clears_the_newbie_event()
    {
        var fixture = Fixture();
        Tutorial(fixture, step: 40, quest: 2, newbie: true);
        var service = new TutorialService(fixture.User, fixture.Content, fixture.Requests, fixture.Frames);
        // Moves the in-memory step to 41 while the model keeps 40, so the final assertion can tell
        // which of the two completion writes back. It must be the stored one.
        service.IncrementStep();

        using var battle = new Recorder<Unit>(service.MarkBattleTutorialAsCompleted());
        // Finishing the battle tutorial must not mark the whole tutorial as completed; that is
        // left to the next call.
        Assert.False(fixture.User.Tutorial.IsTutorialCompleted.CurrentValue);
        using var done = new Recorder<Unit>(service.MarkTutorialAsCompleted());
        fixture.Frames.Advance();

        Assert.Single(done.Values);
        var tutorial = fixture.User.Tutorial;
        Assert.Equal((40, 2, true, false), (tutorial.NextTutorialStepIndex.CurrentValue, tutorial.NextQuestIndex.CurrentValue,
            tutorial.IsTutorialCompleted.CurrentValue, tutorial.IsNewbieEventStarted.CurrentValue));
    }

    [Theory]
    [InlineData(new[] { true, true }, true)]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new[] { true }, false)]
    [InlineData(new[] { true, true, true }, false)] // one level more than the tutorial's, all finished
    public void The_closing_reward_waits_for_exactly_the_tutorial_levels_finished(bool[] finished, bool active)
    {
        var fixture = Fixture();
        // The ids level_0 and level_1 match neither level_a nor level_b of the tutorial, yet the
        // first row is active. What counts is the number of levels in the profile and their
        // finished flags, not the ids.
        fixture.Apply(new UserModelPatch { levels = new UserLevelsPatch { levels = finished.Select((f, i) => new UserLevelsPatch.Level { id = $"level_{i}", isFinished = f }).ToList() } });
        var service = new TutorialService(fixture.User, fixture.Content, fixture.Requests, fixture.Frames);

        Assert.Equal(active, service.IsRewardActive);
    }

    [Fact]
    public void The_closing_reward_is_claimed_with_its_impact()
    {
        var fixture = Fixture();
        var service = new TutorialService(fixture.User, fixture.Content, fixture.Requests, fixture.Frames);

        // The impact id is passed on unchanged as the argument of the request, and the value
        // arrives without a frame being advanced.
        using var claim = new Recorder<Unit>(service.SendCompleteTutorialEvent("impact_finish"));

        Assert.Single(claim.Values);
        Assert.Equal(["tutorial_complete impact_finish"], fixture.Requests.Sent);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)] // exactly the start
    [InlineData(1, true)]
    [InlineData(59_999, true)]
    [InlineData(60_000, false)] // exactly the end
    public void The_special_offer_runs_strictly_between_its_start_and_end(long sinceStart, bool running)
    {
        var fixture = Fixture();
        // Starting the offer ten seconds in leaves room for the case just before it: -1 becomes an
        // advance of 9,999 ms, so the clock never has to go backwards.
        var start = ServiceFixture.Start + 10_000;
        fixture.Content.ShopOfferSettings = new ShopOfferSettingsContent
        {
            startTime = DateTimeOffset.FromUnixTimeMilliseconds(start).UtcDateTime,
            endTime = DateTimeOffset.FromUnixTimeMilliseconds(start + 60_000).UtcDateTime,
        };
        var service = new SpecialOfferService(fixture.Content, fixture.Clock);
        fixture.Time.Advance(TimeSpan.FromMilliseconds(10_000 + sinceStart));

        Assert.Equal(running, service.IsOfferRequired());
    }

    /// <summary>
    /// The period is 86,400,000 ms, one day, counted from the stored review time. One millisecond
    /// less is refused and the exact period is allowed, so the comparison includes its boundary.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)] // never prompted
    [InlineData(ServiceFixture.Start, 86_399_999, false)]
    [InlineData(ServiceFixture.Start, 86_400_000, true)]
    public void A_review_prompt_waits_out_the_attempt_period(long reviewTime, long elapsed, bool allowed)
    {
        var fixture = Fixture();
        fixture.Content.Settings!.reviewAttemptPeriodMs = 86_400_000;
        fixture.Apply(new UserModelPatch { review = new UserReviewPatch { reviewTime = reviewTime } });
        var service = new ReviewService(fixture.User, fixture.Content, fixture.Clock, fixture.Frames);
        fixture.Time.Advance(TimeSpan.FromMilliseconds(elapsed));
        using var log = new LogRecorder();

        Assert.Equal(allowed, service.CanReviewGame());
        // TouchReview applies the same check itself: when allowed it stores the current time,
        // which starts a new waiting period, and when refused it keeps the old time and logs a
        // line. Its value arrives after a frame in both cases.
        using var touch = new Recorder<Unit>(service.TouchReview());
        fixture.Frames.Advance();

        Assert.Single(touch.Values);
        Assert.Equal(allowed ? fixture.Now : reviewTime, fixture.User.Review.ReviewTime.CurrentValue);
        Assert.Equal(allowed ? [] : ["[ReviewService] Unable to review game."], log.Lines);
        // This info message is written whether or not the review is allowed. It is looked up in
        // Entries because Lines, which must be empty in the allowed case, does not carry it.
        Assert.Contains((global::Platform.Logging.LogLevel.Info, "[REVIEW] [ReviewService] TouchReview called."), log.Entries);
    }
}
