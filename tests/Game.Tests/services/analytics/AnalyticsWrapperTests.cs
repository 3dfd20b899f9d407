/*
 * Checks which analytics events leave the game, and in what exact form, for calls on
 * AnalyticsWrapper and for changes to the user model. Rig wires the real wrapper, service and both
 * SDKs to one MemoryAnalyticsSink, so design, progression, resource and attribution events land in
 * a single ordered list. Sent drops what start-up produced and turns the rest into short strings
 * that tests compare in full, order included. Goal events need one more step: Init must be called
 * and its result kept while the user model is patched.
 */
using Newtonsoft.Json.Linq;
using Platform.Sdk;
using Tests.Data.Network;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Content;

namespace Tests.Services.Analytics;

public class AnalyticsWrapperTests
{
    private sealed class Rig
    {
        /// <summary>
        /// The property initialisers run before this body, so Fixture, Run, Sink and Preferences
        /// already exist here. The user patch, the test devices and setUp come before the services,
        /// because AnalyticsService acts on that state as it is constructed.
        /// </summary>
        public Rig(bool tutorialCompleted = true, string? deviceId = null, Action<ServiceFixture>? setUp = null)
        {
            Fixture.Apply(new UserModelPatch { _id = "player-1", tutorial = new UserTutorialPatch { isTutorialCompleted = tutorialCompleted } });
            Fixture.Content.Settings!.testDeviceIds = [new TestDeviceData { deviceId = "tester" }];
            setUp?.Invoke(Fixture);
            Sdk = new GameAnalyticsSdk(Sink, Fixture.Time);
            Attribution = new AttributionSdk(Sink, Fixture.Time);
            Events = new EventService(Fixture.User, Fixture.Content, Fixture.Requests, Fixture.Clock, Fixture.Time);
            // Building the service already writes to the sink and sets values on the SDK, which is
            // why tests can check start-up without calling anything else.
            Service = new AnalyticsService(Run, "player-1", Fixture.Content, Attribution, Sdk, Fixture.User, "2.3.4", () => deviceId);
            Wrapper = new AnalyticsWrapper(Service, new AnalyticsStorage(Preferences), Fixture.User, Fixture.Content, Events);
            // Taken last, so that everything sent while the services were built stays out of Sent.
            // Moving it up would put start-up events into the expected lists.
            _startUp = Sink.Events.Count;
        }

        private readonly int _startUp;

        public ServiceFixture Fixture { get; } = new();

        public AnalyticsRun Run { get; } = new();

        public MemoryAnalyticsSink Sink { get; } = new();

        public GameAnalyticsSdk Sdk { get; }

        public AttributionSdk Attribution { get; }

        public EventService Events { get; }

        public AnalyticsService Service { get; }

        public AnalyticsWrapper Wrapper { get; }

        public InMemoryPreferences Preferences { get; } = new();

        /// <summary>The events after the start-up ones, each as kind and its defining values.</summary>
        public List<string> Sent() => Sink.Events.Skip(_startUp).Select(Describe).ToList();

        /// <summary>
        /// An event's value is printed only if it is present, so "design navigation_event:shop" has
        /// no "=" part. An attribution parameter with an empty value is printed as its bare name,
        /// which is how plain facts such as "earn,points_reward" appear. Any other kind throws, so
        /// a second initialize or start after start-up would fail the test instead of passing
        /// unseen.
        /// </summary>
        private static string Describe(JObject e) => e.Value<string>("kind") switch
        {
            "design" => $"design {e.Value<string>("eventId")}" + (e["value"] == null ? "" : $" = {e.Value<float>("value")}"),
            "progression" => $"progression {e.Value<string>("status")} {e.Value<string>("progression01")}|{e.Value<string>("progression02")}|{e.Value<string>("progression03")} {e.Value<int>("score")}",
            "resource" => $"resource {e.Value<string>("flow")} {e.Value<string>("currency")} {e.Value<float>("amount")} {e.Value<string>("itemType")}|{e.Value<string>("itemId")}",
            "event" => $"attribution {e.Value<string>("name")} {string.Join(",", ((JObject)e["parameters"]!).Properties().Select(p => p.Value.ToString() == "" ? p.Name : $"{p.Name}={p.Value}"))}",
            var kind => throw new InvalidOperationException($"unexpected kind {kind}"),
        };
    }

    /// <summary>
    /// Zero is the edge: it sends nothing, just like a negative amount. A positive amount goes out
    /// twice, as a design event with the value and as an attribution event that carries only the
    /// two facts.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(-5, new string[0])]
    [InlineData(25, new[] { "design money_earned:earn:points_reward:earn = 25", "attribution money_earned earn,points_reward" })]
    public void A_money_reward_is_reported_only_when_it_is_positive(int amount, string[] expected)
    {
        var rig = new Rig();

        rig.Wrapper.SendMoneyRewardEvent("earn", "points_reward", amount);

        Assert.Equal(expected, rig.Sent());
    }

    [Fact]
    public void Equal_facts_make_one_attribution_key_and_standard_events_use_the_services_names()
    {
        var rig = new Rig();

        // Attribution facts are parameter names, so two equal ones collapse into a single "bonus",
        // while the design id repeats the text in each of its places.
        rig.Wrapper.SendMoneyRewardEvent("bonus", "bonus", 3);
        rig.Wrapper.SendEventProgressionEvent(ProgressionStatus.Complete, "level_a", 120);
        rig.Wrapper.SendTutorialCompleteEvent();

        // The comma before af_level comes from a parameter whose name and value are both empty. It
        // matches the empty middle part of "Event||level_a".
        Assert.Equal(
        [
            "design money_earned:bonus:bonus:bonus = 3",
            "attribution money_earned bonus",
            "progression Complete Event||level_a 120",
            "attribution af_level_achieved ,af_level=level_a,af_score=120",
            "attribution af_tutorial_completion Welcome ,af_success",
        ], rig.Sent());
    }

    [Fact]
    public void A_new_player_patches_the_first_launch_and_its_launch_event_is_dropped_before_attribution_starts()
    {
        var rig = new Rig(tutorialCompleted: false);

        Assert.True(rig.Fixture.User.AnalyticsModel.IsFirstLaunched.CurrentValue);
        Assert.False(rig.Attribution.IsStarted);
        Assert.Empty(rig.Sent());
        // Attribution has not started for this player, so the navigation event reaches the sink as
        // a design event alone.
        rig.Wrapper.SendNavigationEvent("shop");
        Assert.Equal(["design navigation_event:shop"], rig.Sent());
    }

    [Fact]
    public void A_player_past_the_tutorial_starts_attribution_once_per_run_and_later_boots_initialise_nothing_again()
    {
        var rig = new Rig();
        // The second service stands for a later boot within the same run. It shares the
        // AnalyticsRun and both SDKs with the first, and the single start event below shows that
        // the run remembers what was already done.
        _ = new AnalyticsService(rig.Run, "player-1", rig.Fixture.Content, rig.Attribution, rig.Sdk, rig.Fixture.User, "2.3.4", () => null);

        // Initialising has to come before starting, so the first two entries are checked in order
        // and not just for being there.
        Assert.Equal(["initialize", "start"], rig.Sink.Events.Select(e => e.Value<string>("kind")).Take(2));
        Assert.Single(rig.Sink.Events, e => e.Value<string>("kind") == "start");
        Assert.Equal(("2.3.4", "player-1"), (rig.Sdk.BuildVersion, rig.Sdk.CustomUserId));
        Assert.Contains(rig.Sink.Events, e => e.Value<string>("name") == "app_launch");
    }

    /// <summary>
    /// The dimension is set only if the device id is among testDeviceIds, which Rig fills with
    /// "tester". An unknown id and a missing one both leave it null.
    /// </summary>
    [Theory]
    [InlineData("tester", "Testers")]
    [InlineData("someone", null)]
    [InlineData(null, null)]
    public void Only_a_listed_test_device_gets_the_testers_dimension(string? deviceId, string? dimension)
    {
        var rig = new Rig(deviceId: deviceId);

        Assert.Equal(dimension, rig.Sdk.CustomDimension01);
    }

    [Fact]
    public void A_battle_pass_event_is_sent_once_per_level_and_device_and_level_minus_one_never()
    {
        var rig = new Rig();

        rig.Wrapper.SendBattlePassStartEvent(false, 3, 10);
        // This call is dropped although the premium flag and the score differ, because the stored
        // key holds only the status and the level: START_3 was written by the call before.
        // Completion has its own key, so it still goes out for level 3.
        rig.Wrapper.SendBattlePassStartEvent(true, 3, 20);
        rig.Wrapper.SendBattlePassCompletedEvent(true, 3, 30);
        rig.Wrapper.SendBattlePassCompletedEvent(true, -1, 40);

        Assert.Equal(["progression Start dance_pass|free|3 10", "progression Complete dance_pass|premium|3 30"], rig.Sent());
        Assert.True(rig.Preferences.HasKey("LOCAL_ANALYTICS__START_3"));
        Assert.True(rig.Preferences.HasKey("LOCAL_ANALYTICS__COMPLETED_3"));
        // Level -1 must leave no key behind either, so it is turned away before anything is
        // stored.
        Assert.False(rig.Preferences.HasKey("LOCAL_ANALYTICS__COMPLETED_-1"));
    }

    [Theory]
    [InlineData(ProgressionStatus.Fail)]
    [InlineData((ProgressionStatus)7)]
    public void A_status_without_a_name_is_the_callers_error_and_sends_nothing(ProgressionStatus status)
    {
        var rig = new Rig();
        // The level has to be listed as a tutorial level. For any other level the progress call
        // returns quietly, and the bad status would never be looked at.
        rig.Fixture.Content.TutorialSettings!.levels = [new LevelTutorialLinkData { levelId = "level_tutorial" }];

        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Wrapper.SendFirstBattleLevelEvent(status));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Wrapper.SendTutorialRailLevelProgress(status, "level_tutorial"));
        // Start is valid for the other calls but has no name for a quest, so the same error is
        // expected here.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Wrapper.SendTutorialQuestProgress(ProgressionStatus.Start, 3));
        Assert.Empty(rig.Sent());
    }

    [Fact]
    public void Tutorial_levels_report_by_their_place_and_other_levels_not_at_all()
    {
        var rig = new Rig();
        // The place in this list picks the name: t0 at index 0 is reported as the first level and
        // t1 at index 1 as the second. The level_a call below matches no entry and so leaves no
        // trace in the result.
        rig.Fixture.Content.TutorialSettings!.levels = [new LevelTutorialLinkData { levelId = "t0" }, new LevelTutorialLinkData { levelId = "t1" }];

        rig.Wrapper.SendTutorialRailLevelProgress(ProgressionStatus.Complete, "t1");
        rig.Wrapper.SendTutorialRailLevelProgress(ProgressionStatus.Start, "level_a");
        rig.Wrapper.SendTutorialLevelGestureEvent(global::Battle.Recognition.GestureProgressStatus.Fail, "t0", 4, "Jump");

        Assert.Equal(
        [
            "progression Complete Tutorial|Onboarding|TutorialSecondLevelCompleted 0",
            "attribution tutorial_SecondtLevelCompleted ",
            "progression Fail TutorialFirstLevel|4|Jump 0",
        ], rig.Sent());
    }

    [Fact]
    public void Resource_events_name_the_currency_and_flow_by_the_services_values()
    {
        var rig = new Rig();

        rig.Wrapper.SendResourceEvent(ResourceCurrencyType.Stamina, ResourceFlowType.Sink, "play_level", "level_a", 3);
        rig.Wrapper.SendResourceEvent(ResourceCurrencyType.Currency, ResourceFlowType.Source, "earn", "level_a", 40);

        Assert.Equal(["resource Sink stamina 3 play_level|level_a", "resource Source currency 40 earn|level_a"], rig.Sent());
    }

    /// <summary>
    /// Returns a set-up step for Rig that prepares one event with four score goals, of which the
    /// goal at index next is the one to reach next. The event runs from a day before to a day after
    /// the fixture's start, so it is active during the test. Only the goal at index 1 gives both a
    /// booster and money; the last two give nothing.
    /// </summary>
    private static Action<ServiceFixture> EventWithScoreGoals(int next) => fixture =>
    {
        fixture.Content.GameImpacts =
        [
            new GameImpactContent { id = "tokens_50", ImpactType = ImpactType.Money, money_moneyId = "tokens", money_moneyAmount = 50 },
            new GameImpactContent { id = "boost", ImpactType = ImpactType.Booster, booster_boosterId = "booster_money_box" },
        ];
        fixture.Content.BoosterItems = [new BoosterContent { id = "booster_money_box", boosterType = BoosterType.MoneyBox, tier = "2" }];
        var start = DateTimeOffset.FromUnixTimeMilliseconds(ServiceFixture.Start).UtcDateTime;
        fixture.Content.Events!.Add(new EventSettingsContent
        {
            startTime = start.AddDays(-1),
            finishTime = start.AddDays(1),
            scoreGoalTitleCode = "goal_score",
            scoreRewards =
            [
                new() { threshold = 100, impacts = [new ImpactData { impactId = "tokens_50" }] },
                new() { threshold = 200, impacts = [new ImpactData { impactId = "boost" }, new ImpactData { impactId = "tokens_50" }] },
                new() { threshold = 300 },
                new() { threshold = 400 },
            ],
        });
        fixture.Apply(new UserModelPatch { events = new UserEventPatch { events = [new() { time = ServiceFixture.Start, scoreNextRewardIndex = next }] } });
    };

    [Fact]
    public void A_goal_tier_reached_reports_that_tier_its_threshold_its_boosters_and_its_money()
    {
        var rig = new Rig(setUp: EventWithScoreGoals(1));
        using var group = rig.Wrapper.Init();

        // The index rises from 1 to 2, so the goal at index 1 was reached. It is reported as tier
        // 2 with its threshold of 200, not with the score of 250. Its booster comes next, then the
        // 50 tokens as earned money and as a resource.
        rig.Fixture.Apply(new UserModelPatch { events = new UserEventPatch { events = [new() { time = ServiceFixture.Start, score = 250, scoreNextRewardIndex = 2 }] } });

        Assert.Equal(
        [
            "design event_task_performed:goal_score:2 = 200",
            "attribution event_task_performed goal_score,2,200",
            $"design boostbox_drop:task_performed:{BoosterType.MoneyBox}:2:booster_money_box",
            $"attribution boostbox_drop task_performed,{BoosterType.MoneyBox},2,booster_money_box",
            "design money_earned:event_task_reward:N_points_scored:event_task_reward = 50",
            "attribution money_earned event_task_reward,N_points_scored",
            "resource Source currency 50 reward|event_task_reward",
        ], rig.Sent());
    }

    [Fact]
    public void A_change_that_raises_no_index_or_without_an_event_entry_reports_nothing()
    {
        var rig = new Rig(setUp: EventWithScoreGoals(1));
        using var group = rig.Wrapper.Init();

        rig.Fixture.Apply(new UserModelPatch { events = new UserEventPatch { events = [new() { time = ServiceFixture.Start, score = 150, scoreNextRewardIndex = 1 }] } });
        rig.Fixture.Apply(new UserModelPatch { events = new UserEventPatch { events = [] } });
        // The index is now 3, above the earlier 1, yet nothing may be sent: the patch before
        // removed the entry, so there is no previous index to compare with.
        rig.Fixture.Apply(new UserModelPatch { events = new UserEventPatch { events = [new() { time = ServiceFixture.Start, scoreNextRewardIndex = 3 }] } });

        Assert.Empty(rig.Sent());
    }
}
