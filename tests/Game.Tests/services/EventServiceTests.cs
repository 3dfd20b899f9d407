/*
 * Checks EventService: which goal can be claimed, how much time is left, when the reward is asked
 * for, and what the board calls send. A test usually adds an event to the fixture's content, gives
 * the user a participation in it through Join, and only then builds the service. Tests of the
 * end-of-event request also call Init and then move time with fixture.Step, since that request
 * comes from the passing of time and not from a call. Outgoing requests are read back as text
 * lines from Requests.Sent, and replies come from the On... callbacks that a test sets beforehand.
 */
using R3;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Services;

public class EventServiceTests
{
    /// <summary>
    /// One day before the fixture's start time, in UTC, so an event that starts here and finishes
    /// later is already running when a test begins.
    /// </summary>
    private static readonly DateTime EventStart = DateTimeOffset.FromUnixTimeMilliseconds(ServiceFixture.Start).UtcDateTime.AddDays(-1);

    /// <summary>
    /// Keeps the score thresholds in the order given, so a caller can pass them unsorted. There is
    /// no perfect goal at all, and the single track goal sits at 2; the track and perfect
    /// assertions depend on both.
    /// </summary>
    private static EventSettingsContent Event(DateTime start, DateTime finish, params int[] scoreThresholds) => new()
    {
        startTime = start,
        finishTime = finish,
        scoreRewards = scoreThresholds.Select(t => new EventSettingsContent.RewardData { threshold = t }).ToList(),
        perfectRewards = [],
        trackRewards = [new() { threshold = 2 }],
    };

    /// <summary>
    /// Gives the user one participation. The next argument is the index of the first unclaimed
    /// score goal, and each track gets its own id, track_0, track_1 and so on.
    /// </summary>
    private static void Join(ServiceFixture fixture, DateTime start, int score = 0, int next = 0, bool rewarded = false, int tracks = 0) =>
        fixture.Apply(new UserModelPatch
        {
            events = new UserEventPatch
            {
                events =
                [
                    new()
                    {
                        // The participation is linked to its content event through this time,
                        // stored as Unix milliseconds, so callers pass the same start they gave to
                        // Event.
                        time = ContentStorageExtensions.ToUnixMs(start),
                        score = score,
                        scoreNextRewardIndex = next,
                        rewarded = rewarded,
                        tracks = Enumerable.Range(0, tracks).Select(i => new UserEventPatch.EventItem.TrackItem { id = $"track_{i}" }).ToList(),
                    },
                ],
            },
        });

    private static EventService Service(ServiceFixture fixture) => new(fixture.User, fixture.Content, fixture.Requests, fixture.Clock, fixture.Time);

    /// <summary>
    /// Thresholds go in as 100, 300, 200. Index 1 of that raw order is 300, which a score of 250
    /// has not reached; index 1 of the sorted order is 200, which it has. Index 3 lies past the
    /// last goal, so even a score of 5000 claims nothing.
    /// </summary>
    [Theory]
    [InlineData(250, 1, true, 200)] // sorted 100, 200, 300: reached index 1
    [InlineData(199, 1, false, 200)]
    [InlineData(300, 2, true, 300)]
    [InlineData(5000, 3, false, 300)] // every goal claimed: the last sorted goal, never claimable
    [InlineData(99, 0, false, 100)]
    public void The_goal_reward_comes_from_the_same_sorted_order_as_the_reached_check(int score, int next, bool claimable, int rewardThreshold)
    {
        var fixture = new ServiceFixture();
        fixture.Content.Events!.Add(Event(EventStart, EventStart.AddDays(7), 100, 300, 200));
        Join(fixture, EventStart, score, next);
        var service = Service(fixture);

        var answer = service.CheckEventInstantReward(EventInstantRewardType.Score, out var reward);

        Assert.Equal(claimable, answer);
        // The reward is filled in even when the answer is false: a score of 199 with index 1 still
        // reports the goal of 200 that the player is working towards.
        Assert.Equal(rewardThreshold, reward?.threshold);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Track_goals_count_the_tracks_played(int tracks, bool claimable)
    {
        var fixture = new ServiceFixture();
        fixture.Content.Events!.Add(Event(EventStart, EventStart.AddDays(7), 100));
        Join(fixture, EventStart, tracks: tracks);
        var service = Service(fixture);

        Assert.Equal(claimable, service.CheckEventInstantReward(EventInstantRewardType.Track, out _));
        // With an empty perfect list there is no goal to show, so the answer is false and the
        // reward is null, unlike a score goal that is merely not reached.
        Assert.False(service.CheckEventInstantReward(EventInstantRewardType.Perfect, out var none));
        Assert.Null(none);
    }

    [Theory]
    [InlineData(false)] // no participation at all
    [InlineData(true)] // a participation that no content event holds
    public void Without_a_current_event_nothing_is_sent_and_nothing_throws(bool orphanParticipation)
    {
        var fixture = new ServiceFixture();
        if (orphanParticipation)
            Join(fixture, EventStart.AddYears(-3));
        var service = Service(fixture);

        using var serviceGroup = service.Init();
        // The forced update and the minute of time come after Init, so whatever it subscribed to
        // or scheduled gets a chance to run while there is no event.
        fixture.User.EventModel.ForceUpdate();
        fixture.Step(60_000);

        Assert.Empty(fixture.Requests.Sent);
        Assert.Null(service.GetCurrentEventSettings());
        Assert.Equal(0, service.GetEventTimeLeft());
        Assert.Equal("", service.GetEventId());
        Assert.False(service.CheckEventInstantReward(EventInstantRewardType.Score, out _));
        Assert.Null(service.EventResult.CurrentValue);
    }

    [Fact]
    public void An_event_ending_in_two_seconds_asks_for_its_reward_once_when_it_ends()
    {
        var fixture = new ServiceFixture();
        var finish = DateTimeOffset.FromUnixTimeMilliseconds(ServiceFixture.Start + 2000).UtcDateTime;
        var ended = Event(EventStart, finish, 100);
        fixture.Content.Events!.Add(ended);
        Join(fixture, EventStart);
        var reward = new NetworkProtocol.EventRewardResponse.RewardData { rewardImpacts = ["impact_tokens_100"], resetImpacts = [] };
        // A Subject holds the reply back, which opens a gap between the request and its answer. In
        // that gap EventResult must stay null and the model can be updated.
        var reply = new Subject<NetworkProtocol.EventRewardResponse.RewardData?>();
        fixture.Requests.OnGetEventReward = () => reply;
        var service = Service(fixture);
        using var serviceGroup = service.Init();

        Assert.Equal(2000, service.GetEventTimeLeft());
        // Steps of 1999 ms and then 1 ms pin the request to the exact end at 2000 ms: nothing a
        // millisecond early, one line on time.
        fixture.Step(1999);
        Assert.Empty(fixture.Requests.Sent);
        fixture.Step(1);
        Assert.Equal(["event_get_reward"], fixture.Requests.Sent);
        Assert.Null(service.EventResult.CurrentValue);

        // The reply's diff leaves the event unrewarded: the service must not ask again.
        fixture.User.EventModel.ForceUpdate();
        reply.OnNext(reward);
        reply.OnCompleted();
        fixture.Step(10_000);

        Assert.Equal(["event_get_reward"], fixture.Requests.Sent);
        // Both halves are compared by reference: the result pairs the very reward object of the
        // reply with the content event that ended.
        Assert.Same(reward, service.EventResult.CurrentValue?.RewardData);
        Assert.Same(ended, service.EventResult.CurrentValue?.EventContent);
        Assert.True(service.EventResult.CurrentValue!.HasAnyRewards);
        // The result stays available until it is dropped explicitly.
        service.DropEventResult();
        Assert.Null(service.EventResult.CurrentValue);
    }

    /// <summary>
    /// Four years are about 126,000,000,000 ms, while a .NET timer accepts a due time of at most
    /// 4,294,967,294 ms, roughly 49.7 days. Arming one timer with the whole remaining time would
    /// therefore throw inside Init.
    /// </summary>
    [Fact]
    public void An_event_ending_years_ahead_arms_its_timer_without_failing()
    {
        var fixture = new ServiceFixture();
        fixture.Content.Events!.Add(Event(EventStart, EventStart.AddYears(4), 100));
        Join(fixture, EventStart);
        var service = Service(fixture);

        using var serviceGroup = service.Init();
        fixture.Step(60_000);

        Assert.Empty(fixture.Requests.Sent);
        // The L suffix makes the whole product a long; 94,608,000,000 does not fit an int.
        Assert.True(service.GetEventTimeLeft() > 3L * 365 * 24 * 3600 * 1000);
    }

    /// <summary>
    /// The fifth of March tells day-first from month-first order: the id must read 05-03-2024. It
    /// is available without calling Init.
    /// </summary>
    [Fact]
    public void The_event_id_joins_the_start_and_finish_dates()
    {
        var fixture = new ServiceFixture();
        var start = new DateTime(2024, 3, 5, 9, 0, 0, DateTimeKind.Utc);
        fixture.Content.Events!.Add(Event(start, new DateTime(2024, 3, 12, 0, 0, 0, DateTimeKind.Utc), 100));
        Join(fixture, start);

        Assert.Equal("event_05-03-2024_12-03-2024", Service(fixture).GetEventId());
    }

    [Fact]
    public void The_board_and_the_result_go_to_the_server()
    {
        var fixture = new ServiceFixture();
        var rows = new List<NetworkProtocol.EventUser> { new() { name = "Player", self = true, score = 40 } };
        fixture.Requests.OnGetEventBoard = () => Observable.Return<NetworkProtocol.EventBoard?>(new NetworkProtocol.EventBoard { users = rows });
        var service = Service(fixture);

        using var board = new Tests.Data.Network.Recorder<IReadOnlyList<NetworkProtocol.EventUser>>(service.GetBoard());
        // The level id and the two numbers must reach the request in this same order, as the sent
        // line "event_set_result level_a 120 7" shows.
        using var update = new Tests.Data.Network.Recorder<Unit>(service.UpdateBoard("level_a", 120, 7));

        Assert.Same(rows, board.Values.Single());
        Assert.True(update.IsCompleted);
        Assert.Equal(["event_get_board", "event_set_result level_a 120 7"], fixture.Requests.Sent);
    }
}
