/*
 * Runs matchmaking against a local backend over real sockets and HTTP: who may connect, which
 * match requests are refused, how two searchers are paired and when a queue entry ends. xUnit
 * makes a new instance for each test case, so InitializeAsync and DisposeAsync give each one its
 * own backend, queue and sockets. The usual path is to sign users in, get a join code with
 * HostAllocationAsync, open a socket with ConnectAsync and then post through RequestAsync; that
 * order matters, because a request without a connected socket is refused. Tests about pings talk
 * over a bare ClientWebSocket instead, so that they decide whether a ping is answered.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using LocalBackend;
using Newtonsoft.Json.Linq;
using Platform.Socket;

namespace Tests.Integration.Match;

public sealed class MatchmakingBackendTests : IAsyncLifetime
{
    private readonly PumpTrackingQueue _queue = new();
    private readonly List<ISocketClient> _sockets = [];
    private BackendHost _host = null!;

    /// <summary>
    /// A silent socket is given up about 600 ms after its last sign of life (300 ms to the ping,
    /// 300 ms for the answer), which keeps the ping tests to a few seconds.
    /// </summary>
    public async Task InitializeAsync() => _host = await BackendHost.StartAsync(0, new BackendOptions
    {
        SocketPingInterval = TimeSpan.FromMilliseconds(300),
        SocketPingTimeout = TimeSpan.FromMilliseconds(300),
    });

    public async Task DisposeAsync()
    {
        // The sockets go first, while the backend is still there to close against. The list holds
        // what ConnectAsync made; a test that builds its own socket disposes it itself.
        foreach (var socket in _sockets)
            socket.Dispose();
        await _host.DisposeAsync();
    }

    /// <summary>A socket of the user, connected with its own token; the match messages it gets go to <paramref name="matches"/>.</summary>
    private async Task<ISocketClient> ConnectAsync(MatchBackendUser user, List<JObject>? matches = null)
    {
        // The socket joins the list before it connects, so it is disposed even when the wait below
        // fails.
        var socket = new SocketComponent(_queue);
        _sockets.Add(socket);
        // The handler is set before Connect, so no match message can slip past it. Without a list
        // the message is dropped, and the null-conditional call does not even convert it.
        socket.On(Matchmaker.MatchEvent, e => matches?.Add(e.DataAs<JObject>()!));
        socket.Connect(user.SocketAddress(), new Dictionary<string, string> { ["token"] = user.Token });
        // Both ends are awaited because they learn of the connection at different moments, and a
        // match request is judged by the server's view.
        await _queue.PumpUntilAsync(() => socket.IsConnected && _host.Sockets.IsConnected(user.UserId));
        return socket;
    }

    /// <summary>
    /// A refusal comes back as a status and a body, not as an exception, so tests can check both.
    /// Callers who name no difficulty all land on the same one and can therefore meet.
    /// </summary>
    private static Task<(HttpStatusCode Status, JObject Body)> RequestAsync(MatchBackendUser user, string code, string difficulty = "difficulty_normal") =>
        user.ApiAsync("matchmaker_request", new JObject { ["code"] = code, ["difficulty_id"] = difficulty });

    /// <summary>
    /// These names are also the switch keys in the test. The last one is served by the default arm,
    /// so a new name without its own arm would quietly repeat that case.
    /// </summary>
    public static TheoryData<string> SocketRefusals => ["no token", "unknown token", "another user's token", "another user's id"];

    [Theory]
    [MemberData(nameof(SocketRefusals))]
    public async Task A_socket_not_vouched_for_by_its_own_token_is_refused_and_changes_nothing(string how)
    {
        var alice = await MatchBackendUser.SignInAsync(_host, "alice");
        var bob = await MatchBackendUser.SignInAsync(_host, "bob");
        // Alice holds a live code of her own, so the refused request further down can only be due
        // to the missing socket.
        var (_, _, code) = await alice.HostAllocationAsync();
        // The first three cases ask for alice's socket with no token or a wrong one; the last
        // turns it round and asks for bob's with alice's token.
        var (address, auth) = how switch
        {
            "no token" => (alice.SocketAddress(), (Dictionary<string, string>?)null),
            "unknown token" => (alice.SocketAddress(), new Dictionary<string, string> { ["token"] = "not-a-token" }),
            "another user's token" => (alice.SocketAddress(), new Dictionary<string, string> { ["token"] = bob.Token }),
            _ => (alice.SocketAddress(bob.UserId), new Dictionary<string, string> { ["token"] = alice.Token }),
        };
        var seen = new List<string>();
        using var socket = new SocketComponent(_queue);
        // All three outcomes are recorded, so a connection that opened after all, or a refusal
        // followed by a disconnect, would break the check for one single entry.
        foreach (var name in new[] { SocketEvents.Connect, SocketEvents.ConnectError, SocketEvents.Disconnect })
            socket.On(name, e => seen.Add(e.Name + " " + e.Text));

        socket.Connect(address, auth);
        await _queue.PumpUntilAsync(() => seen.Count > 0);
        var (status, body) = await RequestAsync(alice, code);

        Assert.Single(seen);
        Assert.StartsWith(SocketEvents.ConnectError, seen[0]);
        // Token and address may name different users, so neither of the two may end up connected.
        Assert.False(_host.Sockets.IsConnected(alice.UserId) || _host.Sockets.IsConnected(bob.UserId));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("Connect the match-making socket", (string?)body["error"]);
        Assert.Empty(_host.Matchmaker.Waiting);
    }

    /// <summary>
    /// The second value is a fragment of the expected error. A live code of someone else and a code
    /// nobody holds must give the same answer.
    /// </summary>
    public static TheoryData<string, string> RequestRefusals => new()
    {
        { "another user's code", "not a live join code" },
        { "an unknown code", "not a live join code" },
        { "an unknown difficulty", "Unknown difficulty" },
        { "no code", "needs code" },
    };

    [Theory]
    [MemberData(nameof(RequestRefusals))]
    public async Task A_match_request_with_a_code_not_the_callers_or_an_unknown_difficulty_is_refused_and_changes_nothing(string how, string error)
    {
        var alice = await MatchBackendUser.SignInAsync(_host, "alice");
        var bob = await MatchBackendUser.SignInAsync(_host, "bob");
        var (_, _, aliceCode) = await alice.HostAllocationAsync();
        var (_, _, bobCode) = await bob.HostAllocationAsync();
        // Bob waits with a valid request on the normal difficulty, so a request of alice's
        // accepted by mistake would show: it would pair with him or join him in the queue.
        var bobMatches = new List<JObject>();
        await ConnectAsync(alice);
        await ConnectAsync(bob, bobMatches);
        Assert.Equal(HttpStatusCode.OK, (await RequestAsync(bob, bobCode)).Status);

        var body = how switch
        {
            "another user's code" => new JObject { ["code"] = bobCode, ["difficulty_id"] = "difficulty_normal" },
            "an unknown code" => new JObject { ["code"] = "ZZZZZZ", ["difficulty_id"] = "difficulty_normal" },
            "an unknown difficulty" => new JObject { ["code"] = aliceCode, ["difficulty_id"] = "difficulty_nightmare" },
            _ => new JObject { ["difficulty_id"] = "difficulty_normal" },
        };
        // The body is posted directly because RequestAsync always writes a code, and one case must
        // leave it out.
        var (status, reply) = await alice.ApiAsync("matchmaker_request", body);
        // A message that should not come cannot be awaited. The pause gives a stray one time to
        // arrive, and the pump then hands it to bob's list before the checks.
        await Task.Delay(100);
        _queue.Pump();

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(error, (string?)reply["error"]);
        Assert.Equal([bob.UserId], _host.Matchmaker.Waiting);
        Assert.Empty(bobMatches);
    }

    [Fact]
    public async Task Two_searchers_on_one_difficulty_get_one_match_message_naming_the_earlier_ones_code()
    {
        var alice = await MatchBackendUser.SignInAsync(_host, "alice");
        var bob = await MatchBackendUser.SignInAsync(_host, "bob");
        var carol = await MatchBackendUser.SignInAsync(_host, "carol");
        var (_, _, aliceCode) = await alice.HostAllocationAsync();
        var (_, _, bobCode) = await bob.HostAllocationAsync();
        var (_, _, carolCode) = await carol.HostAllocationAsync();
        List<JObject> atAlice = [], atBob = [], atCarol = [];
        await ConnectAsync(alice, atAlice);
        await ConnectAsync(bob, atBob);
        await ConnectAsync(carol, atCarol);

        // The order decides the result: alice asks first, so the match must carry her code, and
        // carol's request in between shows that another difficulty is passed over.
        await RequestAsync(alice, aliceCode, "difficulty_easy");
        await RequestAsync(carol, carolCode, "difficulty_hard");
        await RequestAsync(bob, bobCode, "difficulty_easy");
        await _queue.PumpUntilAsync(() => atAlice.Count == 1 && atBob.Count == 1);
        // Both messages are in by now; the extra time is for a stray one to carol or a second one
        // to just one side, either of which fails the checks below.
        await Task.Delay(100);
        _queue.Pump();

        // The comparer looks at the JSON content, so two separately parsed messages count as equal
        // when they say the same.
        Assert.Equal(atAlice, atBob, JToken.EqualityComparer);
        Assert.Equal(aliceCode, (string?)atAlice[0]["code"]);
        // The backend picks the level, so the test accepts the whole set for the easy difficulty,
        // which includes the newbie levels.
        Assert.Contains((string?)atAlice[0]["level_id"], new[] { "level_easy_1", "level_easy_2", "level_easy_3", "level_easy_4", "level_newbie_1", "level_newbie_2", "level_newbie_3" });
        Assert.Empty(atCarol);
        Assert.Equal([carol.UserId], _host.Matchmaker.Waiting);
        // The pairing is what lets the second searcher join the first one's allocation.
        var joined = await MatchBackendUser.PostAsync($"{_host.RelayAddress}/join", new JObject { ["join_code"] = aliceCode }, await bob.RelaySessionAsync());
        Assert.Equal(HttpStatusCode.OK, joined.Status);
    }

    [Fact]
    public async Task A_second_request_replaces_the_callers_entry_so_nobody_meets_themselves_and_cancel_always_succeeds()
    {
        var alice = await MatchBackendUser.SignInAsync(_host, "alice");
        // Two live codes of one user make both requests valid, so the second is not turned down
        // for its code.
        var (_, _, first) = await alice.HostAllocationAsync();
        var (_, _, second) = await alice.HostAllocationAsync();
        var matches = new List<JObject>();
        await ConnectAsync(alice, matches);

        await RequestAsync(alice, first);
        await RequestAsync(alice, second);
        // One entry after two requests means the second took the first one's place. Had alice been
        // paired with herself, the queue would be empty here.
        Assert.Equal([alice.UserId], _host.Matchmaker.Waiting);
        // The second cancel finds no entry left and must still answer OK.
        var cancels = new[] { await alice.ApiAsync("matchmaker_cancel", new JObject()), await alice.ApiAsync("matchmaker_cancel", new JObject()) };
        _queue.Pump();

        Assert.All(cancels, c => Assert.Equal(HttpStatusCode.OK, c.Status));
        Assert.Empty(_host.Matchmaker.Waiting);
        Assert.Empty(matches);
    }

    [Theory]
    [InlineData("dropped")]
    [InlineData("closed by the client")]
    [InlineData("silent past the ping timeout")]
    public async Task A_socket_that_goes_away_loses_its_queue_entry(string how)
    {
        var alice = await MatchBackendUser.SignInAsync(_host, "alice");
        var bob = await MatchBackendUser.SignInAsync(_host, "bob");
        var (_, _, aliceCode) = await alice.HostAllocationAsync();
        var (_, _, bobCode) = await bob.HostAllocationAsync();
        var bobMatches = new List<JObject>();
        // Only the silent case connects this socket; it is declared out here so that it stays open
        // until the test ends.
        using var raw = new ClientWebSocket();
        if (how == "silent past the ping timeout")
            await RawConnectAsync(raw, alice);
        else
        {
            var socket = await ConnectAsync(alice);
            await RequestAsync(alice, aliceCode);
            if (how == "dropped")
                _host.Sockets.Drop(alice.UserId);
            else
                socket.Disconnect();
        }
        // The request has to go out before the ping timeout ends the raw socket. Its status is
        // checked because a refused request would leave no entry, and the test would then pass
        // without proving anything.
        if (how == "silent past the ping timeout")
            Assert.Equal(HttpStatusCode.OK, (await RequestAsync(alice, aliceCode)).Status);

        await _queue.PumpUntilAsync(() => !_host.Sockets.IsConnected(alice.UserId), TimeSpan.FromSeconds(5));
        // Bob searches on the same difficulty once alice is gone. Had her entry outlived the
        // socket, he would be paired with it and not be left waiting.
        await ConnectAsync(bob, bobMatches);
        await RequestAsync(bob, bobCode);

        Assert.Equal([bob.UserId], _host.Matchmaker.Waiting);
        Assert.Empty(bobMatches);
    }

    [Fact]
    public async Task A_socket_that_answers_pings_stays_connected()
    {
        var alice = await MatchBackendUser.SignInAsync(_host, "alice");
        using var raw = new ClientWebSocket();
        await RawConnectAsync(raw, alice);

        var pings = 0;
        // Two seconds is over three times the 600 ms or so that a silent socket lasts. About six
        // pings fit in, and asking for just two leaves room for a slow machine.
        var until = DateTime.UtcNow.AddMilliseconds(2000);
        while (DateTime.UtcNow < until)
        {
            var packet = await ReceiveAsync(raw, TimeSpan.FromSeconds(1));
            // In Engine.IO 4 the server pings with "2" and the client answers "3"; other packets
            // are passed over.
            if (packet != "2")
                continue;
            pings++;
            await raw.SendAsync(Encoding.UTF8.GetBytes("3"), WebSocketMessageType.Text, true, default);
        }

        Assert.True(pings >= 2);
        Assert.True(_host.Sockets.IsConnected(alice.UserId));
    }

    /// <summary>
    /// Each query has one thing wrong: the first has the right version with polling, the second the
    /// right transport with version 3. A plain GET is enough, as the refusal is an ordinary HTTP
    /// reply with a JSON body.
    /// </summary>
    [Theory]
    [InlineData("?EIO=4&transport=polling", 0, "polling is not served")]
    [InlineData("?EIO=3&transport=websocket", 5, "Engine.IO 4")]
    public async Task Polling_and_other_protocol_versions_are_refused_with_engine_io_errors(string query, int code, string message)
    {
        using var http = new HttpClient();
        using var reply = await http.GetAsync($"{_host.ApiAddress}/socket.io/{query}");
        var body = JObject.Parse(await reply.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal(code, (int?)body["code"]);
        Assert.Contains(message, (string?)body["message"]);
    }

    /// <summary>Opens a socket by hand and connects the namespace, answering nothing afterwards.</summary>
    private async Task RawConnectAsync(ClientWebSocket raw, MatchBackendUser user)
    {
        // ClientWebSocket needs a ws address. The user's address already carries a query, so the
        // protocol parameters are added with "&".
        var address = user.SocketAddress().Replace("http://", "ws://", StringComparison.Ordinal) + "&EIO=4&transport=websocket";
        await raw.ConnectAsync(new Uri(address), default);
        // The handshake has a fixed order: the server opens with "0" and its JSON, the client asks
        // for the namespace with "40" and its token, and the server confirms with "40" and JSON.
        Assert.StartsWith("0{", await ReceiveAsync(raw, TimeSpan.FromSeconds(5)));
        await raw.SendAsync(Encoding.UTF8.GetBytes("40" + new JObject { ["token"] = user.Token }), WebSocketMessageType.Text, true, default);
        Assert.StartsWith("40{", await ReceiveAsync(raw, TimeSpan.FromSeconds(5)));
        Assert.True(_host.Sockets.IsConnected(user.UserId));
    }

    /// <summary>
    /// Gives one text packet, or null on a close, a timeout or a socket error, so a caller fails on
    /// its own assertion. It makes a single receive of at most 4096 bytes, which fits the short
    /// packets read here.
    /// </summary>
    private static async Task<string?> ReceiveAsync(ClientWebSocket raw, TimeSpan limit)
    {
        var buffer = new byte[4096];
        // A cancelled receive also aborts a ClientWebSocket, so the limit must be longer than any
        // expected quiet spell: one second against a ping every 300 ms.
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            var part = await raw.ReceiveAsync(buffer, timeout.Token);
            return part.MessageType == WebSocketMessageType.Close ? null : Encoding.UTF8.GetString(buffer, 0, part.Count);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            return null;
        }
    }
}
