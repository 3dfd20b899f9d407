/*
 * Runs the client's own services against a local backend and checks that client and server end
 * with the same numbers. Each test starts a `Rig`, which boots a signed-in client, gives the
 * backend two fake clocks and syncs the client's `TimeService` before the test goes on. A test
 * then acts through a service, or through the plain requests where it wants to get past the
 * client's own checks. `User` shows the client's copy and `ServerAsync` fetches the server's,
 * usually after `IdleAsync` has let pending traffic settle. Time and frames are mostly moved by
 * hand, so clock changes, syncs and frame steps have to come in the order the tests use.
 */
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using R3;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Integration;

/// <summary>The game-rule services against the local backend's rules over loopback; the server's copy must agree.</summary>
public class GameRulesBackendTests
{
    /// <summary>
    /// Both backend clocks start here. The expected event id and the later jump to 5 June depend on
    /// this date.
    /// </summary>
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Holds one booted client with its backend, clocks and frame source. It is built only through
    /// `StartAsync`, because booting and the first time sync have to be awaited.
    /// </summary>
    private sealed class Rig : IAsyncDisposable
    {
        private Rig(ClientHarness client, FakeTimeProvider serverTime)
        {
            Client = client;
            ServerTime = serverTime;
        }

        public ClientHarness Client { get; }

        /// <summary>
        /// The backend's calendar. After moving it a test has to call `Clock.SyncTime()`, or the
        /// client goes on with the time it learned earlier.
        /// </summary>
        public FakeTimeProvider ServerTime { get; }

        /// <summary>The clock the backend times results on; a level start moves it past the battle.</summary>
        public FakeTimeProvider Battles { get; private init; } = null!;

        /// <summary>
        /// Frames pass only when a test calls `Advance`, so the services given this provider do no
        /// frame work in between.
        /// </summary>
        public FakeFrameProvider Frames { get; } = new();

        /// <summary>
        /// Usable only after `BootAsync`, which `StartAsync` has awaited before it hands out the
        /// rig.
        /// </summary>
        public UserModel User => Client.User!;

        public NetworkRuleRequests Requests => new(Client.Network!);

        /// <summary>
        /// Null until `StartAsync` sets it, as it needs the booted client's network.
        /// </summary>
        public TimeService Clock { get; private set; } = null!;

        public static async Task<Rig> StartAsync()
        {
            var serverTime = new FakeTimeProvider(DuringEvent);
            var battles = new FakeTimeProvider(DuringEvent);
            // The play clock is kept apart from the calendar, so a battle's length can pass
            // without bringing the end of the running event closer.
            var client = await ClientHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = serverTime, PlayClock = battles }));
            await client.BootAsync();
            var rig = new Rig(client, serverTime) { Battles = battles };
            rig.Clock = new TimeService(rig.Requests, client.Time);
            // The first sync is finished before the rig is returned, so services built from it
            // start with the server's time and not just the client's.
            await client.AwaitAsync(rig.Clock.SyncTime());
            return rig;
        }

        /// <summary>
        /// Brings the player into a wanted state by patching the client's model and waiting for the
        /// upload. Later requests are judged on it: with stamina uploaded as 2, a level start is
        /// refused.
        /// </summary>
        public async Task UploadAsync(UserModelPatch patch)
        {
            await Client.AwaitAsync(User.ApplyPatch(patch));
        }

        /// <summary>Awaits the request; the next one may follow at once, as the client orders it behind the upload its diff started.</summary>
        public Task<T> SendAsync<T>(Observable<T> request) => Client.AwaitAsync(request);

        /// <summary>
        /// Asks the backend for its own copy, so a change that exists only in the client's `User`
        /// does not show up here.
        /// </summary>
        public Task<UserModelPatch> ServerAsync() => Client.ServerProfileAsync();

        /// <summary>
        /// Builds a new service on each call. Tests that wait for `EventResult` must first call
        /// `Init` on the same instance and keep what it returns until the end.
        /// </summary>
        public EventService Events() => new(User, Client.Content!, Requests, Clock, Client.Time);

        public BoosterService Boosters() => new(User, Client.Content!, Clock, Requests, new Tests.Services.SilentServiceAnalytics(), Client.Time);

        public ValueTask DisposeAsync() => Client.DisposeAsync();
    }

    /// <summary>
    /// Gives no pins, so the expected amounts follow from the content and the skills alone.
    /// </summary>
    private sealed class NoPins : IRunningPinsSource
    {
        public IEnumerable<UserContent.PinContent> GetRunningPinsContent() => [];
    }


    /// <summary>
    /// Answers no every time, so tirelessness has no part in the expected money.
    /// </summary>
    private sealed class NoTirelessness : ITirelessnessSource
    {
        public bool EvaluateAsTirelessness() => false;
    }

    private sealed class NoWindow : IStaminaRecoveredWindow
    {
        public void Open()
        {
        }
    }

    /// <summary>
    /// Finds the tokens by id, and `Single` makes a missing or doubled entry fail the test.
    /// </summary>
    private static int Tokens(UserModelPatch profile) => profile.moneys!.moneys!.Single(m => m.id == "tokens").amount;

    [Fact]
    public async Task A_new_player_already_takes_part_in_the_running_event()
    {
        await using var rig = await Rig.StartAsync();
        var events = rig.Events();
        using var eventsGroup = events.Init();

        var settings = events.GetCurrentEventSettings();

        Assert.Contains(settings, rig.Client.Content!.Events!);
        // The shipped event comes round every fortnight from its first run: on the 1st of June the run of the 21st of May is on, days left.
        Assert.InRange(events.GetEventTimeLeft(), 1, (long)TimeSpan.FromDays(14).TotalMilliseconds);
        // The id carries the dates of the run, not of the first one: 21 May plus 14 days is 4
        // June, and 1 June lies between.
        Assert.Equal("event_21-05-2026_04-06-2026", events.GetEventId());
        // The entry is there although no result has been posted, so later tests can read the
        // player's entry with `Single`.
        Assert.Single((await rig.ServerAsync()).events!.events!);
    }

    [Fact]
    public async Task A_level_start_spends_stamina_on_the_server_and_a_shortfall_is_refused()
    {
        await using var rig = await Rig.StartAsync();

        await rig.Client.StartLevelAsync("level_normal_1");

        // A new player has 20 stamina, so this level costs 3. The client is checked first, then
        // the server's copy.
        Assert.Equal(17, rig.User.Stamina.Amount.CurrentValue);
        await rig.Client.IdleAsync();
        Assert.Equal(17, (await rig.ServerAsync()).stamina!.amount);

        // Sets the amount one below the cost of 3. No stamina service runs in this test, so
        // nothing refills it before the start is tried.
        await rig.UploadAsync(new UserModelPatch { stamina = new UserStaminaPatch { amount = 2, maxAmount = 20, lastRefillTime = 0 } });
        var refused = await rig.Client.AwaitFailureAsync(rig.Client.Network!.StartLevel("level_normal_1"));

        Assert.Contains("Not enough stamina", refused.Message);
        // A refused start takes nothing: both copies still hold 2, and the amount is not cut to
        // zero.
        Assert.Equal(2, rig.User.Stamina.Amount.CurrentValue);
        Assert.Equal(2, (await rig.ServerAsync()).stamina!.amount);
    }

    /// <summary>
    /// The server takes the stamina, while the refill is worked out by the client's service and
    /// uploaded. The test follows one point through both directions.
    /// </summary>
    [Fact]
    public async Task Stamina_spent_by_the_server_refills_on_the_client_and_the_server_agrees()
    {
        await using var rig = await Rig.StartAsync();
        var stamina = new StaminaService(rig.User, rig.Client.Content!, rig.Clock, new Tests.Services.SilentServiceAnalytics(), new NoPins(),
            new NoWindow(), rig.Frames, rig.Client.Time);
        using var staminaGroup = stamina.Init();
        // The service is driven by frames, so it is given one before its state is read.
        rig.Frames.Advance();
        Assert.True(stamina.IsStaminaMax);

        await rig.Client.StartLevelAsync("level_normal_1");
        rig.Frames.Advance();
        rig.Frames.Advance();
        await rig.Client.IdleAsync();
        var spentAt = rig.Clock.GetTimeMs();
        // The refill period counts from the moment of spending. The client's clock is moved by
        // hand, so the two times can be compared exactly.
        Assert.Equal(spentAt, rig.User.Stamina.LastRefillTime.CurrentValue);

        var period = rig.Client.Content!.Settings!.staminaRefillPeriodMs;
        // One millisecond short of the period must give nothing, and the next millisecond must
        // give exactly one point: 17, then 18.
        rig.Client.Time.Advance(TimeSpan.FromMilliseconds(period - 1));
        Assert.Equal(17, rig.User.Stamina.Amount.CurrentValue);
        rig.Client.Time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(18, rig.User.Stamina.Amount.CurrentValue);
        await rig.Client.IdleAsync();

        var server = (await rig.ServerAsync()).stamina!;
        // Amount and refill time are checked together: one point gained moves the stored time on
        // by one whole period.
        Assert.Equal((18, spentAt + period), (server.amount, server.lastRefillTime));
    }

    [Fact]
    public async Task An_applied_booster_leaves_the_inventory_and_each_level_start_spends_one_use()
    {
        await using var rig = await Rig.StartAsync();
        var boosters = rig.Boosters();
        using var boostersGroup = boosters.Init();
        var inspiration = rig.Client.Content!.BoosterItems!.Single(b => b.id == "booster_inspiration");

        await rig.SendAsync(boosters.ApplyBooster("booster_inspiration"));

        Assert.False(boosters.CanApplyBooster("booster_inspiration"));
        var active = rig.User.BoosterActiveModel.Items.Single();
        // The creation time is the server's calendar time, which stands still in this test, so it
        // can be compared to the millisecond. The use counter starts at 0.
        Assert.Equal(("booster_inspiration", DuringEvent.ToUnixTimeMilliseconds(), 0), (active.Id, active.CreationTime, active.Counter));
        Assert.True(boosters.CheckBoosterRestriction(inspiration, rig.User.BoosterActiveModel.Items));

        // The booster lasts three starts, so the uses left after them are 2, 1 and 0.
        for (var start = 1; start <= 3; start++)
        {
            // The copy freezes the booster list as it was before the start. On the third start
            // this matters: the copy still passes the check, while the live list no longer does.
            var before = rig.User.MakeACopy();
            await rig.SendAsync(rig.Client.Network!.StartLevel("level_easy_1"));
            // The battle's copy, taken before the start, still counts the use it spends.
            Assert.True(boosters.CheckBoosterRestriction(inspiration, before.BoosterActiveModel.Items));
            Assert.Equal(3 - start, boosters.GetCounterLeft("booster_inspiration", rig.User.BoosterActiveModel.Items));
        }
        Assert.False(boosters.CheckBoosterRestriction(inspiration, rig.User.BoosterActiveModel.Items));

        // Sent as a plain request, so it is the server that refuses and not the client's
        // `CanApplyBooster`.
        var refused = await rig.Client.AwaitFailureAsync(rig.Requests.BoosterApply("booster_inspiration"));
        Assert.Contains("No booster", refused.Message);
        await rig.Client.IdleAsync();
        var server = await rig.ServerAsync();
        // The two lists end differently: the inventory keeps the entry with an amount of 0, while
        // the active list drops the used-up booster.
        Assert.Equal(0, server.boosterInventory!.items!.Single(i => i.id == "booster_inspiration").amount);
        Assert.Empty(server.boosterActive!.items!);
    }

    /// <summary>
    /// The money box and alacrity share a slot and inspiration has another. Applying alacrity last
    /// removes the money box and puts the new entry at the end, which gives the order inspiration,
    /// alacrity.
    /// </summary>
    [Fact]
    public async Task A_booster_takes_its_skills_slot_from_the_one_running_there()
    {
        await using var rig = await Rig.StartAsync();
        await rig.UploadAsync(new UserModelPatch
        {
            boosterInventory = new UserBoosterInventoryPatch
            {
                items = [new() { id = "booster_money_box", amount = 1 }, new() { id = "booster_alacrity", amount = 1 }, new() { id = "booster_inspiration", amount = 1 }],
            },
        });

        await rig.SendAsync(rig.Requests.BoosterApply("booster_money_box"));
        await rig.SendAsync(rig.Requests.BoosterApply("booster_inspiration"));
        await rig.SendAsync(rig.Requests.BoosterApply("booster_alacrity"));

        Assert.Equal(["booster_inspiration", "booster_alacrity"], rig.User.BoosterActiveModel.Items.Select(b => b.Id));
        Assert.Equal(["booster_inspiration", "booster_alacrity"], (await rig.ServerAsync()).boosterActive!.items!.Select(b => b.id));
    }

    /// <summary>
    /// Sends hand-written JSON, as some rows hold values of a type the typed requests could not
    /// send. Rows with only two values go to `booster_apply` through the default of `name`.
    /// </summary>
    [Theory]
    [InlineData("""{"booster_id":"booster_missing"}""", "Unknown booster")]
    [InlineData("""{"booster_id":7}""", "booster_apply needs booster_id as a text")]
    [InlineData("""{}""", "Unknown booster")]
    [InlineData("""{"type":"stars"}""", "Unknown instant reward type", "event_get_instant_reward")]
    [InlineData("""{"score":"12","perfects":0,"level_id":"level_easy_1"}""", "event_set_result needs score as a whole number", "event_set_result")]
    public async Task Bad_rule_requests_get_an_error_reply(string body, string reason, string name = "booster_apply")
    {
        await using var rig = await Rig.StartAsync();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{rig.Client.Host!.ApiAddress}/{name}")
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        // Uses the token of the signed-in client, so the refusal is about the body and not about a
        // missing sign-in.
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", rig.Client.Network!.AccessToken);

        using var reply = await http.SendAsync(request);

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(reason, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task An_energy_drink_restores_a_share_of_the_maximum_instead_of_running()
    {
        await using var rig = await Rig.StartAsync();
        // Leaves room below the maximum, because the drink is refused when stamina is full.
        await rig.UploadAsync(new UserModelPatch { stamina = new UserStaminaPatch { amount = 6, maxAmount = 20, lastRefillTime = 0 } });

        await rig.Client.AwaitAsync(rig.Requests.BoosterApply("booster_energy_drink"));

        Assert.Equal(11, rig.User.Stamina.Amount.CurrentValue); // 6 + 0.25 × 20
        Assert.Empty(rig.User.BoosterActiveModel.Items);
        Assert.Equal(1, rig.User.BoosterInventoryModel.Items.Single(i => i.Id == "booster_energy_drink").Amount);
    }

    /// <summary>
    /// Each row's exact value ends in one half, where the ways of rounding differ. Rounding to the
    /// nearest even number would give 12 and 2 in the first two rows instead of 13 and 3.
    /// </summary>
    [Theory]
    [InlineData("level_normal_1", 20, 13)] // 0.5 × 20 × 1.25 = 12.5: away from zero
    [InlineData("level_normal_1", 4, 3)] // 2.5
    [InlineData("level_hard_1", 10, 8)] // 7.5
    [InlineData("level_easy_1", 7, 4)] // 3.5
    public async Task A_posted_result_credits_the_level_money_the_client_shows(string levelId, int score, int money)
    {
        await using var rig = await Rig.StartAsync();
        // The skill levels are uploaded before the battle, so client and server work out the money
        // from the same ones.
        await rig.UploadAsync(new UserModelPatch { skills = new UserSkillsPatch { skills = [new() { id = "skill_earn", level = 5 }, new() { id = "skill_energy", level = 1 }, new() { id = "skill_health", level = 1 }] } });
        var skills = new SkillsService(rig.User, rig.Client.Content!, new MoneyService(rig.User), new NoPins(), rig.Frames);
        var levels = new LevelsService(rig.User, rig.Client.Content!, new UI.LocalizationService(rig.Client.Content!, global::Platform.UI.SystemLanguage.English), skills, new NoTirelessness(), rig.Frames);
        var events = rig.Events();
        using var eventsGroup = events.Init();
        await rig.Client.StartLevelAsync(levelId);
        // Read after the start and before the result, so the difference below is the money of this
        // one result.
        var tokens = rig.User.Moneys.GetMoneyAmount("tokens");

        await rig.SendAsync(events.UpdateBoard(levelId, score, 2));

        // Three values must agree: the bonus the client computes, the change in the client's
        // balance and, after the wait, the server's balance.
        Assert.Equal(money, levels.GetLevelMoneyBonus(levelId, score).Amount);
        Assert.Equal(tokens + money, rig.User.Moneys.GetMoneyAmount("tokens"));
        var entry = events.GetEventRawData()!;
        Assert.Equal((score, 2, 1), (entry.score, entry.perfects, entry.tracks!.Count));
        Assert.True(events.GetEventTimeLeft() > 0);
        await rig.Client.IdleAsync();
        Assert.Equal(tokens + money, Tokens(await rig.ServerAsync()));
    }

    /// <summary>
    /// No level is started here, yet the refusals name the bad value and not a missing start, so
    /// these checks come before the one for an open start.
    /// </summary>
    [Theory]
    [InlineData("level_normal_1", -1, 0, "score")]
    [InlineData("level_normal_1", 10, 38, "perfects")] // the level has 37 gestures
    [InlineData("level_normal_1", 10, -1, "perfects")]
    [InlineData("level_missing", 10, 0, "Unknown level")]
    public async Task A_bad_result_is_refused_and_changes_nothing(string levelId, int score, int perfects, string reason)
    {
        await using var rig = await Rig.StartAsync();
        var before = Tokens(await rig.ServerAsync());

        var refused = await rig.Client.AwaitFailureAsync(rig.Requests.SetEventResult(score, perfects, levelId));

        Assert.Contains(reason, refused.Message);
        var server = await rig.ServerAsync();
        Assert.Equal(before, Tokens(server));
        // The player's only entry in the event keeps its score of 0, so a refused result does not
        // reach the event either.
        Assert.Equal(0, server.events!.events!.Single().score);
    }

    [Theory]
    [InlineData("unstarted")]
    [InlineData("repeated")]
    [InlineData("another level's start")]
    [InlineData("forged score")]
    public async Task A_forged_repeated_or_unstarted_result_is_refused_and_changes_no_money(string forgery)
    {
        await using var rig = await Rig.StartAsync();
        if (forgery == "repeated")
        {
            // An honest start and result come first. They use up the start, so the same result
            // sent again has none left.
            await rig.Client.StartLevelAsync("level_easy_1");
            await rig.SendAsync(rig.Requests.SetEventResult(100, 0, "level_easy_1"));
        }
        else if (forgery != "unstarted")
        {
            // Serves two cases: as the wrong level for the result in one, and as a valid start for
            // an impossible score in the other.
            await rig.Client.StartLevelAsync("level_normal_1");
        }
        await rig.Client.IdleAsync();
        // Taken after the honest part, so in the repeated case the money and score of the first
        // result are already in it.
        var before = await rig.ServerAsync();

        // The forged score goes to the level that was started, so only the score is wrong. The
        // other cases send a modest 100 for the easy level, so only the start can be at fault.
        var (score, levelId) = forgery == "forged score" ? (999_999, "level_normal_1") : (100, "level_easy_1");
        var refused = await rig.Client.AwaitFailureAsync(rig.Requests.SetEventResult(score, 0, levelId));

        Assert.Contains(forgery == "forged score" ? "more than level" : "No start of level", refused.Message);
        var after = await rig.ServerAsync();
        Assert.Equal(Tokens(before), Tokens(after));
        Assert.Equal(before.events!.events!.Single().score, after.events!.events!.Single().score);
    }

    [Fact]
    public async Task The_highest_score_a_level_can_give_is_accepted_and_a_refused_result_keeps_its_start()
    {
        await using var rig = await Rig.StartAsync();
        await rig.Client.StartLevelAsync("level_easy_1");
        // 30 gestures of reward 10 paid at combo x1, x1.5, x2, x3, then x4 (the cap 4, raised to 5 by alacrity, passes the
        // last record): 10 + 15 + 20 + 30 + 26 x 40, each raised by the money box's 1.5 and truncated: 15 + 22 + 30 + 45 +
        // 26 x 60 = 1672. Easy adds nothing; the event's clean 200, 25-perfect 150 and combo 100 add 450.
        const int Highest = 2122;

        // One point above the limit. The message must contain the limit in brackets, which checks
        // the backend's exact figure and not just that it refused.
        var over = await rig.Client.AwaitFailureAsync(rig.Requests.SetEventResult(Highest + 1, 0, "level_easy_1"));
        Assert.Contains($"({Highest})", over.Message);
        // Accepted on the same start that the refused result was sent for. The 30 perfects match
        // the level's 30 gestures.
        await rig.SendAsync(rig.Requests.SetEventResult(Highest, 30, "level_easy_1"));

        await rig.Client.IdleAsync();
        Assert.Equal(Highest, (await rig.ServerAsync()).events!.events!.Single().score);
    }

    [Fact]
    public async Task A_level_that_is_not_open_does_not_start_and_spends_nothing()
    {
        await using var rig = await Rig.StartAsync();
        // Read before the attempt. A start that went through would lower it, so an equal value on
        // the server shows that nothing was spent.
        var stamina = rig.User.Stamina.Amount.CurrentValue;

        // The newbie event has not begun for a new player.
        var refused = await rig.Client.AwaitFailureAsync(rig.Client.Network!.StartLevel("level_newbie_1"));

        Assert.Contains("is not open", refused.Message);
        Assert.Equal(stamina, (await rig.ServerAsync()).stamina!.amount);
        // Nor does the refused start open a result.
        var result = await rig.Client.AwaitFailureAsync(rig.Requests.SetEventResult(10, 0, "level_newbie_1"));
        Assert.Contains("No start of level", result.Message);
    }

    [Fact]
    public async Task An_energy_drink_at_full_stamina_is_refused_and_kept()
    {
        await using var rig = await Rig.StartAsync();
        // Checks the condition the test stands on: if a new player did not start full, the drink
        // would be accepted.
        Assert.Equal(rig.User.Stamina.MaxAmount.CurrentValue, rig.User.Stamina.Amount.CurrentValue);
        var owned = rig.User.BoosterInventoryModel.Items.Single(i => i.Id == "booster_energy_drink").Amount;

        var refused = await rig.Client.AwaitFailureAsync(rig.Requests.BoosterApply("booster_energy_drink"));

        Assert.Contains("already full", refused.Message);
        var server = await rig.ServerAsync();
        // Both sides of the exchange are checked: the drink is still owned and the stamina is
        // unchanged.
        Assert.Equal(owned, server.boosterInventory!.items!.Single(i => i.id == "booster_energy_drink").amount);
        Assert.Equal(20, server.stamina!.amount);
    }

    /// <summary>
    /// Json.NET by default reads text of this shape as a date and can write it back in another
    /// form, such as without the time or with other fractions. The names must pass through the
    /// profile and the board untouched.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01T10:00:00Z")]
    [InlineData("2026-06-01T12:00:00.5")]
    public async Task A_name_that_looks_like_a_date_comes_back_as_written(string name)
    {
        await using var rig = await Rig.StartAsync();
        var events = rig.Events();

        Assert.True(await rig.SendAsync(rig.Client.Network!.ChangeName(name)));
        await rig.Client.IdleAsync();

        Assert.Equal(name, (await rig.ServerAsync()).name);
        var board = await rig.Client.AwaitAsync(events.GetBoard());
        Assert.Equal(name, board.Single(u => u.self).name);
    }

    [Fact]
    public async Task A_reached_goal_is_granted_once_in_threshold_order()
    {
        await using var rig = await Rig.StartAsync();
        var events = rig.Events();
        using var eventsGroup = events.Init();
        await rig.Client.StartLevelAsync("level_hard_1");
        await rig.SendAsync(events.UpdateBoard("level_hard_1", 1200, 0));
        // Read after the result, because the result itself pays level money that must not be
        // counted as part of the goal's reward.
        var tokens = rig.User.Moneys.GetMoneyAmount("tokens");

        // With a score of 1200 the goal at 1000 is reached and is the next to claim.
        Assert.True(events.CheckEventInstantReward(EventInstantRewardType.Score, out var goal));
        Assert.Equal(1000, goal!.threshold);
        await rig.SendAsync(events.GetInstantReward(EventInstantRewardType.Score));

        Assert.Equal(tokens + 100, rig.User.Moneys.GetMoneyAmount("tokens"));
        // The index moves from 0 to 1 and now points at the next goal, which 1200 does not reach,
        // so the client's check turns false.
        Assert.Equal(1, events.GetEventRawData()!.scoreNextRewardIndex);
        Assert.False(events.CheckEventInstantReward(EventInstantRewardType.Score, out _));
        // Goes past the client's check to show that the server refuses a second claim by its own
        // rule.
        var refused = await rig.Client.AwaitFailureAsync(rig.Requests.GetEventInstantReward(EventInstantRewardType.Score));
        Assert.Contains("not reached", refused.Message);
        await rig.Client.IdleAsync();
        Assert.Equal(tokens + 100, Tokens(await rig.ServerAsync()));
    }

    [Fact]
    public async Task The_board_is_the_callers_room_every_player_of_the_event_and_rivals_up_to_its_size_the_same_on_every_call()
    {
        await using var rig = await Rig.StartAsync();
        // A second client that signs in to the same backend, so the board has a real other player
        // to show.
        await using var rival = ClientHarness.Detached();
        rival.UseBackend(rig.Client.Host!.ApiAddress);
        await rival.SignInAsync();
        await rival.StartLevelAsync("level_easy_1");
        // The rival's client knows nothing of the rig's backend: its battle is played here.
        rig.Battles.Advance(ClientHarness.PlayedBattle);
        await rival.AwaitAsync(rival.Network!.SetEventResult(300, 0, "level_easy_1"));
        await rival.IdleAsync();
        var events = rig.Events();
        await rig.Client.StartLevelAsync("level_easy_1");
        await rig.SendAsync(events.UpdateBoard("level_easy_1", 100, 0));
        var settings = rig.Client.Content!.Events![0];

        var board = await rig.Client.AwaitAsync(events.GetBoard());
        var again = await rig.Client.AwaitAsync(events.GetBoard());

        Assert.Equal(settings.roomSize, board.Count);
        Assert.Single(board, u => u.self);
        Assert.Equal(100, board.Single(u => u.self).score);
        Assert.Contains(board, u => !u.self && u.score == 300);
        Assert.Equal(board.Select(u => u.score).OrderByDescending(x => x), board.Select(u => u.score));
        // The highest goal is the upper limit for every row, generated rivals included.
        var top = settings.scoreRewards!.Max(g => g.threshold);
        Assert.All(board, u => Assert.InRange(u.score, 0, top));
        Assert.All(board, u => Assert.False(string.IsNullOrEmpty(u.name)));
        // The generated rivals never share a name: the rows are told apart by it.
        var generated = board.Where(u => !u.self && u.score != 300).Select(u => u.name).ToList();
        Assert.Equal(generated.Count, generated.Distinct().Count());
        // Compares the rows in order with name, score and own mark, so generated rivals that
        // changed between calls would fail here.
        Assert.Equal(board.Select(u => (u.name, u.score, u.self)), again.Select(u => (u.name, u.score, u.self)));
    }

    [Fact]
    public async Task An_ended_event_is_rewarded_once_by_place_among_its_rivals_and_the_service_keeps_the_result()
    {
        await using var rig = await Rig.StartAsync();
        var events = rig.Events();
        using var eventsGroup = events.Init();
        await rig.Client.StartLevelAsync("level_easy_1");
        await rig.SendAsync(events.UpdateBoard("level_easy_1", 100, 0));
        var tokens = rig.User.Moneys.GetMoneyAmount("tokens");
        var ended = events.GetCurrentEventSettings()!;
        // Taken while the event is still running, to be compared with the final board once it has
        // ended.
        var board = await rig.Client.AwaitAsync(events.GetBoard());

        // The run ends on 4 June, so this is past it. The order below matters: the sync brings the
        // new time to the client, `ForceUpdate` makes the event model report again, and the queue
        // is then pumped until the service has fetched the result.
        rig.ServerTime.SetUtcNow(new DateTimeOffset(2026, 6, 5, 0, 0, 0, TimeSpan.Zero));
        await rig.Client.AwaitAsync(rig.Clock.SyncTime());
        rig.User.EventModel.ForceUpdate();
        await rig.Client.Queue.PumpUntilAsync(() => events.EventResult.CurrentValue != null);
        await rig.Client.IdleAsync();

        var result = events.EventResult.CurrentValue!;
        Assert.Same(ended, result.EventContent);
        // The final board is the room the player saw, rivals included, and the place's rewards follow from it.
        Assert.Equal(board.Select(u => (u.name, u.score, u.self)), result.RewardData!.board!.users!.Select(u => (u!.name, u.score, u.self)));
        // The place counts from 0 and picks the entry of `finishRewards` directly. With three
        // entries, place 2 gets the last one and place 3 gets nothing.
        var place = board.ToList().FindIndex(u => u.self);
        var finish = ended.finishRewards!;
        var expected = place < finish.Count ? finish[place]!.impacts!.Select(i => i.impactId!).ToList() : [];
        Assert.Equal(expected, result.RewardData.rewardImpacts!);
        // No skill was raised in this test, so the reset has nothing to take back.
        Assert.Empty(result.RewardData.resetImpacts!);
        // The ended run is over; the next run of the event is on.
        Assert.NotSame(ended, events.GetCurrentEventSettings());
        Assert.True(events.GetCurrentEventSettings()!.startTime >= ended.finishTime);
        var server = await rig.ServerAsync();
        // The ended run's entry is settled; the run now on has a fresh one.
        Assert.True(server.events!.events!.MinBy(e => e.time)!.rewarded);
        Assert.Equal(rig.User.Moneys.GetMoneyAmount("tokens"), Tokens(server));
        // Not strictly greater, because a place beyond the reward list pays nothing.
        Assert.True(rig.User.Moneys.GetMoneyAmount("tokens") >= tokens);

        // The ended entry is settled by now, so asking again finds nothing to reward.
        var again = await rig.Client.AwaitFailureAsync(rig.Requests.GetEventReward());
        Assert.Contains("No ended event", again.Message);
    }

    [Fact]
    public async Task An_ended_events_reset_takes_each_skill_above_its_level_back_and_grants_that_entrys_rewards()
    {
        await using var rig = await Rig.StartAsync();
        var events = rig.Events();
        using var eventsGroup = events.Init();
        // Two skills stand above their reset level and one exactly at it, so both outcomes are
        // tested at once. No battle is played: the entry the player has from the start is enough
        // for the event to be settled.
        await rig.UploadAsync(new UserModelPatch
        {
            skills = new UserSkillsPatch { skills = [new() { id = "skill_health", level = 3 }, new() { id = "skill_energy", level = 1 }, new() { id = "skill_earn", level = 2 }] },
        });
        await rig.Client.IdleAsync();
        var ended = events.GetCurrentEventSettings()!;

        // Ends the event in the same order as the test above: calendar, sync, forced update, wait.
        rig.ServerTime.SetUtcNow(new DateTimeOffset(2026, 6, 5, 0, 0, 0, TimeSpan.Zero));
        await rig.Client.AwaitAsync(rig.Clock.SyncTime());
        rig.User.EventModel.ForceUpdate();
        await rig.Client.Queue.PumpUntilAsync(() => events.EventResult.CurrentValue != null);
        await rig.Client.IdleAsync();

        var reward = events.EventResult.CurrentValue!.RewardData!;
        // Health and earn were above their reset level of 1; energy was at it and keeps its entry's rewards.
        var resets = ended.resetSettings!.Where(r => r!.skillId is "skill_health" or "skill_earn").SelectMany(r => r!.impacts!).Select(i => i.impactId!);
        // The order counts: the impacts must come as the reset settings list them, not as the
        // skills were uploaded.
        Assert.Equal(resets, reward.resetImpacts!);
        // A skill goes straight to its reset level, however far above it was: health falls from 3
        // to 1 in one reset.
        Assert.All(rig.User.Skills.Skills, k => Assert.Equal(1, k.Level));
        var server = await rig.ServerAsync();
        Assert.All(server.skills!.skills!, k => Assert.Equal(1, k.level));
        Assert.Equal(rig.User.Moneys.GetMoneyAmount("tokens"), Tokens(server));
    }
}
