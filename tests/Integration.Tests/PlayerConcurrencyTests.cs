/*
 * Sends HTTP requests to backends started inside the tests and checks which of them may overlap.
 * Two tests stop a board read inside the BeforeRule hook: one completion source reports that it
 * has arrived, another lets it go, and a queue records the order in which rules got their turn.
 * The other two send many level starts at once and compare the stamina left with the number sent,
 * which a lost update would upset. ProviderTokenAsync supplies the sign-in token that the link
 * test needs.
 */
using System.Collections.Concurrent;
using System.Net;
using LocalBackend;
using Newtonsoft.Json.Linq;
using static Tests.Integration.LocalBackendTests;

namespace Tests.Integration;

/// <summary>Requests of different players run at once; one player's requests run one at a time, in order.</summary>
public class PlayerConcurrencyTests
{
    /// <summary>
    /// Bounds the waits on requests that could block each other, so a deadlock fails the test and
    /// does not hang the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData(StoreUnderTest.Memory)]
    [InlineData(StoreUnderTest.File)]
    [PostgresRow]
    public async Task A_held_request_of_one_player_stalls_no_other_player_but_holds_that_players_next_one(string kind)
    {
        await using var store = StoreUnderTest.Of(kind);
        // Continuations run asynchronously, so SetResult does not carry on the held request on the
        // test's own thread.
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var entered = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The hook runs for several requests at once, so the record has to accept writes from more
        // than one thread.
        var ran = new ConcurrentQueue<(string Name, string Player)>();
        // Interlocked.Exchange sets this to 1 and returns the old value. The first board read gets
        // 0 and waits, while the other player's later one gets 1 and passes.
        var holding = 0;
        await using var host = await BackendHost.StartAsync(0, store.Options with
        {
            BeforeRule = async (name, player) =>
            {
                // The name is recorded before any waiting, so an entry means that the rule's turn
                // has come, not that it has finished.
                ran.Enqueue((name, player));
                // The first board read stands for a slow request: it waits, its player's locks held, until let go.
                if (name == "event_get_board" && Interlocked.Exchange(ref holding, 1) == 0)
                {
                    entered.TrySetResult(player);
                    await held.Task;
                }
            },
        });
        using var http = new HttpClient();
        var slow = await LoginAsync(http, host, "device-slow");
        var other = await LoginAsync(http, host, "device-other");

        // This is not awaited here, because it cannot finish before the test sets the held source.
        var board = PostAsync(http, host.ApiAddress, "event_get_board", "{}", slow);
        // The test knows only tokens, so the player's id is taken from the hook. Waiting for it
        // also makes sure that the board read is in progress before the next request is sent.
        var slowPlayer = await entered.Task.WaitAsync(Patience);
        var next = PostAsync(http, host.ApiAddress, "get_user_model", "{}", slow);

        // Meanwhile the other player reads, writes and reads a board.
        var (status, model) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", other).WaitAsync(Patience);
        Assert.Equal(HttpStatusCode.OK, status);
        // The model just read is written back unchanged. What matters is that a write gets through
        // too.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(http, host.ApiAddress, "set_user_model", new JObject { ["patch"] = model }.ToString(), other)).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(http, host.ApiAddress, "event_get_board", "{}", other)).Status);
        // Reading the time is answered even for the player whose request is held, so it does not
        // wait its turn behind that request.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(http, host.ApiAddress, "get_time", "{}", slow)).Status);
        Assert.False(board.IsCompleted);
        Assert.False(next.IsCompleted);
        // The hook records a rule as soon as it is called, so a missing entry shows that the
        // second request is still waiting ahead of its rule.
        Assert.DoesNotContain(ran, r => r.Player == slowPlayer && r.Name == "get_user_model");

        held.SetResult();
        Assert.Equal(HttpStatusCode.OK, (await board.WaitAsync(Patience)).Status);
        Assert.Equal(HttpStatusCode.OK, (await next.WaitAsync(Patience)).Status);
        // The list is compared in full, so it proves the order and also that the time request left
        // no entry under this player.
        Assert.Equal(["event_get_board", "get_user_model"], ran.Where(r => r.Player == slowPlayer).Select(r => r.Name));
    }

    /// <summary>
    /// Every player has a stored profile of their own, and the requests of one player compete for
    /// the same stamina.
    /// </summary>
    [Theory]
    [InlineData(StoreUnderTest.Memory)]
    [InlineData(StoreUnderTest.File)]
    [PostgresRow]
    public async Task Parallel_spending_requests_of_several_players_each_spend_from_their_own_stored_profile(string kind)
    {
        await using var store = StoreUnderTest.Of(kind);
        await using var host = await BackendHost.StartAsync(0, store.Options);
        using var http = new HttpClient();
        const int Players = 4;
        const int Starts = 6;
        const string Level = "level_newbie_1"; // costs one stamina
        var tokens = new List<string>();
        var before = new List<int>();
        for (var i = 0; i < Players; i++)
        {
            var token = await LoginAsync(http, host, $"device-{i}");
            var profile = await InNewbieEventAsync(http, host.ApiAddress, token);
            tokens.Add(token);
            // The amount is read after the player has joined the event, so only the level starts
            // lie between it and the final check.
            before.Add((int)profile["stamina"]!["amount"]!);
        }

        // Every player's starts at once, interleaved, with board reads among them.
        var replies = await Task.WhenAll(Enumerable.Range(0, Starts).SelectMany(_ => tokens)
            .SelectMany(token => new[]
            {
                PostAsync(http, host.ApiAddress, "level_start", $$"""{ "level_id": "{{Level}}" }""", token),
                PostAsync(http, host.ApiAddress, "event_get_board", "{}", token),
            }));

        // Six rounds over four players, with a level start and a board read each, make 48 replies.
        // One refused start would already spoil the sums below.
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        for (var i = 0; i < Players; i++)
        {
            var (_, after) = await PostAsync(http, host.ApiAddress, "get_user_model", "{}", tokens[i]);
            // Six starts at one stamina each must all show. If two starts read the same amount and
            // both wrote it back less one, the player would have too much left.
            Assert.Equal(before[i] - Starts, (int)after["stamina"]!["amount"]!);
        }
    }

    /// <summary>
    /// The request here belongs to one player but changes the profile of another, so it has to wait
    /// for both.
    /// </summary>
    [Fact]
    public async Task Taking_a_link_from_another_player_waits_for_that_players_request_in_flight()
    {
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var ran = new ConcurrentQueue<string>();
        var holding = 0;
        await using var host = await BackendHost.StartAsync(0, new BackendOptions
        {
            SignInHashIterations = 1000,
            BeforeRule = async (name, _) =>
            {
                ran.Enqueue(name);
                // As in the first test, only the first board read is held and later ones pass.
                if (name == "event_get_board" && Interlocked.Exchange(ref holding, 1) == 0)
                {
                    entered.TrySetResult();
                    await held.Task;
                }
            },
        });
        using var http = new HttpClient();
        var owner = await LoginAsync(http, host, "device-owner");
        var taker = await LoginAsync(http, host, "device-taker");
        var link = new JObject { ["auth_type"] = "discord", ["auth_id"] = "discord-alice", ["auth_name"] = "alice" };
        // The same link, with the same provider token, is used first by the owner and then by the
        // taker.
        link[BackendApi.ProviderTokenMember] = await ProviderTokenAsync(host, "alice", "secret");
        // The owner must hold the link first, or the taker would have nobody to take it from.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(http, host.ApiAddress, "bind_social_user", link.ToString(), owner)).Status);

        var board = PostAsync(http, host.ApiAddress, "event_get_board", "{}", owner);
        await entered.Task.WaitAsync(Patience);
        var apply = PostAsync(http, host.ApiAddress, "apply_social_user", link.ToString(), taker);
        // This gives the request 300 milliseconds in which it could wrongly finish. WhenAny does
        // not throw when the delay ends first, so the checks below decide.
        await Task.WhenAny(apply, Task.Delay(TimeSpan.FromMilliseconds(300)));
        // The taker unlinks the owner's profile: it waits while the owner's request runs.
        Assert.False(apply.IsCompleted);
        // Its rule has not been reached either, so it is waiting before any of its work is done.
        Assert.DoesNotContain("apply_social_user", ran);

        held.SetResult();
        Assert.Equal(HttpStatusCode.OK, (await apply.WaitAsync(Patience)).Status);
        Assert.Equal(HttpStatusCode.OK, (await board.WaitAsync(Patience)).Status);
        // An unlinked profile keeps the member with an empty text, so the comparison is with that
        // and not with null.
        Assert.Equal("", (string?)(await PostAsync(http, host.ApiAddress, "get_user_model", "{}", owner)).Body["social"]!["discordId"]);
        Assert.Equal("discord-alice", (string?)(await PostAsync(http, host.ApiAddress, "get_user_model", "{}", taker)).Body["social"]!["discordId"]);
    }

    [PostgresFact]
    public async Task Two_backends_over_one_postgres_store_keep_one_players_requests_apart()
    {
        await using var store = StoreUnderTest.Of(StoreUnderTest.Postgres);
        await using var first = await BackendHost.StartAsync(0, store.Options);
        await using var second = await BackendHost.StartAsync(0, store.Options);
        using var http = new HttpClient();
        const int Starts = 8;
        const string Level = "level_newbie_1"; // costs one stamina
        // One device signs in on both: the second backend finds the profile the first one made.
        var onFirst = await LoginAsync(http, first, "device-1");
        // Each backend gives out its own token, and the matching profile id below proves that both
        // tokens lead to the same stored player.
        var onSecond = await LoginAsync(http, second, "device-1");
        var profile = await InNewbieEventAsync(http, first.ApiAddress, onFirst);
        Assert.Equal((string?)profile["_id"], (string?)(await PostAsync(http, second.ApiAddress, "get_user_model", "{}", onSecond)).Body["_id"]);

        // Even numbers go to the first backend and odd ones to the second, so each gets four of
        // the eight starts while the other is working on the same profile.
        var replies = await Task.WhenAll(Enumerable.Range(0, Starts).Select(i => i % 2 == 0
            ? PostAsync(http, first.ApiAddress, "level_start", $$"""{ "level_id": "{{Level}}" }""", onFirst)
            : PostAsync(http, second.ApiAddress, "level_start", $$"""{ "level_id": "{{Level}}" }""", onSecond)));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        var (_, after) = await PostAsync(http, second.ApiAddress, "get_user_model", "{}", onSecond);
        // The starts made through both backends must add up: eight starts leave eight stamina
        // fewer.
        Assert.Equal((int)profile["stamina"]!["amount"]! - Starts, (int)after["stamina"]!["amount"]!);
    }

    /// <summary>The stand-in provider's whole code flow, walked by the game's own browser sign-in.</summary>
    private static async Task<string> ProviderTokenAsync(BackendHost host, string account, string password)
    {
        // The browser carries the password and the settings carry the account, so the flow runs
        // with nobody at the keyboard.
        using var browser = new FollowingBrowser { Password = password };
        using var transport = new Platform.Http.HttpTransport();
        var settings = UserServices.ProviderSettings.StandIn(host.SignInAddress, UserServices.AuthType.Discord, "motion-battle-desktop", account);
        return (await new Platform.Auth.LoopbackOAuthFlow(browser, transport).SignInAsync(settings.OAuth)).AccessToken;
    }
}
