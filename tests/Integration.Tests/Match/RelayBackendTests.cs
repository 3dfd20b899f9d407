/*
 * Tests the backend's relay over real HTTP and UDP: who may join an allocation, how a link stands
 * up to intruders, loss and silence, when an allocation ends, and who may sign in; a last test
 * covers the standalone program's options. StartAsync has to come first in a relay test, since it
 * starts the backend and signs in the two players. LinkAsync then lets the shared RelayRig connect
 * them, and the tests watch driver events while the rig runs its rounds.
 */
using System.Diagnostics;
using System.Net;
using LocalBackend;
using Newtonsoft.Json.Linq;
using Platform.Http;
using Platform.Relay;

namespace Tests.Integration.Match;

public sealed class RelayBackendTests : IAsyncDisposable
{
    private readonly PumpTrackingQueue _queue = new();
    private readonly HttpTransport _http = new();
    private readonly RelayRig _rig;
    /// <summary>
    /// Stays null in the test of the command-line options, which never calls StartAsync;
    /// DisposeAsync allows for that.
    /// </summary>
    private BackendHost? _host;

    /// <summary>
    /// UDP arrives in real time, so the rig is given a short real delay to wait with.
    /// </summary>
    public RelayBackendTests() => _rig = new RelayRig(_queue, new LiteNetRelayDriverFactory(), () => Task.Delay(5));

    public async ValueTask DisposeAsync()
    {
        // Connections are let go before the backend they lead to, and the HTTP transport, which
        // the relay clients share, goes last.
        _rig.Dispose();
        if (_host != null)
            await _host.DisposeAsync();
        _http.Dispose();
    }

    private async Task<(MatchBackendUser Host, MatchBackendUser Client)> StartAsync(BackendOptions? options = null)
    {
        _host = await BackendHost.StartAsync(0, options ?? new BackendOptions());
        return (await MatchBackendUser.SignInAsync(_host, "relay-host"), await MatchBackendUser.SignInAsync(_host, "relay-client"));
    }

    private RelayServiceClient Service(MatchBackendUser user) => new(_http, _queue, _host!.RelayAddress, () => user.Token);

    /// <summary>
    /// The callback pairs the host's code with the client, standing in for matchmaking; without a
    /// pairing the relay refuses the join.
    /// </summary>
    private Task<RelayLink> LinkAsync(MatchBackendUser host, MatchBackendUser client) =>
        _rig.LinkAsync(Service(host), Service(client), code => _host!.Relay.Pair(code, client.UserId));

    [Fact]
    public async Task A_join_by_a_user_not_paired_with_the_codes_owner_is_refused_and_the_paired_one_still_joins()
    {
        var (host, client) = await StartAsync();
        var stranger = await MatchBackendUser.SignInAsync(_host!, "stranger");
        var (_, _, code) = await host.HostAllocationAsync();
        _host!.Relay.Pair(code, client.UserId);

        // Three ways to be refused: a stranger with a valid relay session, the host joining its
        // own code, and a game token where a relay session is needed. The first two callers are
        // known but not allowed (403), the third is not recognised (401). They run before the
        // paired join to show that failed attempts do not use up the code.
        var refusals = new[]
        {
            await MatchBackendUser.PostAsync($"{_host.RelayAddress}/join", new JObject { ["join_code"] = code }, await stranger.RelaySessionAsync()),
            await MatchBackendUser.PostAsync($"{_host.RelayAddress}/join", new JObject { ["join_code"] = code }, await host.RelaySessionAsync()),
            await MatchBackendUser.PostAsync($"{_host.RelayAddress}/join", new JObject { ["join_code"] = code }, stranger.Token),
        };
        var joined = await MatchBackendUser.PostAsync($"{_host.RelayAddress}/join", new JObject { ["join_code"] = code }, await client.RelaySessionAsync());

        Assert.Equal([HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.Unauthorized], refusals.Select(r => r.Status));
        Assert.Contains("not paired", (string?)refusals[0].Body["error"]);
        Assert.Equal(HttpStatusCode.OK, joined.Status);
    }

    [Theory]
    [InlineData("the client's token again")]
    [InlineData("the host's token again")]
    [InlineData("a made-up token")]
    public async Task A_third_connection_to_an_allocation_is_refused_and_the_link_stays(string how)
    {
        var (host, client) = await StartAsync();
        var link = await LinkAsync(host, client);
        var token = how switch
        {
            "the client's token again" => link.ClientData.ConnectToken,
            "the host's token again" => link.HostData.ConnectToken,
            _ => "made-up",
        };
        // The driver is built by hand, without a join, so that only the token differs between the
        // cases. It claims to be a client even with the host's token. Track leaves its disposal to
        // the rig.
        var third = _rig.Track(new LiteNetRelayDriverFactory().Create(new RelayDriverSettings(
            RelayServerData.Create(link.ClientData.Host, link.ClientData.Port, RelayServerData.Udp, token, isHost: false))));
        // Binding and connecting succeed locally; the refusal only arrives later, as an event.
        Assert.Equal(RelayDriverResult.Ok, third.Bind());
        var thirdSide = third.Connect();

        var events = new List<RelayEventType>();
        await _rig.RunUntilAsync(() =>
        {
            RelayRig.Drain(third, thirdSide, events);
            return events.Count > 0;
        });
        // Messages in both directions after the refusal show that the existing link was not
        // disturbed.
        var (atClient, atHost) = await _rig.ExchangeAsync(link, [[1, 2, 3]], [[3]]);

        Assert.Equal([RelayEventType.Disconnect], events);
        Assert.True(third.Send(thirdSide, [3]) < 0);
        Assert.Equal([[1, 2, 3]], atClient);
        Assert.Equal([[3]], atHost);
    }

    [Fact]
    public async Task With_a_fifth_of_datagrams_dropped_every_message_still_arrives_whole_and_in_order()
    {
        var (host, client) = await StartAsync(new BackendOptions { RelayLoss = 0.2, RelayLossSeed = 21 });
        var link = await LinkAsync(host, client);
        // Each message depends on its index, so a lost, doubled or swapped one shows up in the
        // comparison. Those to the host also vary in length, from 40 to 99 bytes, which would
        // reveal a cut one.
        var toClient = Enumerable.Range(0, 60).Select(i => new[] { (byte)1, (byte)i, (byte)(i * 3) }).ToList();
        var toHost = Enumerable.Range(0, 60).Select(i => Enumerable.Repeat((byte)i, 40 + i).ToArray()).ToList();

        var (atClient, atHost) = await _rig.ExchangeAsync(link, toClient, toHost, rounds: 4000);

        Assert.Equal(toClient, atClient);
        Assert.Equal(toHost, atHost);
        // Without a single dropped datagram the test would have proved nothing about loss.
        Assert.True(_host!.Relay.DroppedDatagrams > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_silenced_player_is_a_disconnect_for_the_other_side_within_the_disconnect_timeout(bool silenceHost)
    {
        var (host, client) = await StartAsync();
        var link = await LinkAsync(host, client);
        // The side that was not silenced is the one to watch, as it has to notice on its own.
        var (other, otherSide) = silenceHost ? (link.Client, link.ClientSide) : (link.Host, link.HostSide);
        // Started before the silence, so the measured time can only be too long, never too short.
        var clock = Stopwatch.StartNew();

        _host!.Relay.Silence(silenceHost ? host.UserId : client.UserId);
        var events = new List<RelayEventType>();
        await _rig.RunUntilAsync(() =>
        {
            RelayRig.Drain(other, otherSide, events);
            return events.Count > 0;
        }, rounds: 1600);

        Assert.Equal([RelayEventType.Disconnect], events);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"The other side heard of it after {clock.Elapsed}.");
    }

    [Fact]
    public async Task An_allocation_ends_with_its_host_or_after_the_idle_time_with_nobody_connected()
    {
        var (host, client) = await StartAsync(new BackendOptions { RelayIdleTimeout = TimeSpan.FromMilliseconds(1500) });
        // The client's own allocation, left behind when it joins another: nobody ever connects to it.
        var (_, _, abandoned) = await client.HostAllocationAsync();
        var link = await LinkAsync(host, client);

        await _rig.RunUntilAsync(() => !_host!.Relay.IsLiveCodeOf(abandoned, client.UserId), rounds: 1000);
        // The idle time ends only the allocation nobody connected to; the linked one has to
        // outlive it.
        Assert.True(_host!.Relay.IsLiveCodeOf(link.Code, host.UserId));
        // Dropping the host's driver is enough to end the allocation, although the client is still
        // connected.
        link.Host.Dispose();
        await _rig.RunUntilAsync(() => !_host.Relay.IsLiveCodeOf(link.Code, host.UserId), rounds: 1000);
    }

    [Fact]
    public async Task The_empty_player_id_hook_signs_in_without_a_player_id()
    {
        var (host, _) = await StartAsync(new BackendOptions { RelayEmptyPlayerId = true });
        var service = Service(host);

        await _rig.SignInAsync(service);

        Assert.True(service.IsSignedIn);
        Assert.Equal("", service.PlayerId);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task Relay_sign_in_needs_the_games_access_token(string? token)
    {
        // Only the running backend is needed here, so the signed-in players are ignored.
        await StartAsync();
        var service = new RelayServiceClient(_http, _queue, _host!.RelayAddress, () => token);
        // Initialize works without a good token; the sign-in is the step that must fail.
        await _rig.AwaitAsync(service.Initialize());

        await Assert.ThrowsAsync<RelayServiceException>(() => _rig.AwaitAsync(service.SignInAnonymously()));
        Assert.False(service.IsSignedIn);
        // The same token sent straight to the server shows that the refusal is the server's own
        // and not just the client's.
        var unsigned = await MatchBackendUser.PostAsync($"{_host.RelayAddress}/allocations", new JObject { ["max_connections"] = 2 }, token);
        Assert.Equal(HttpStatusCode.Unauthorized, unsigned.Status);
    }

    /// <summary>
    /// Exit code 2 is the default for a bad option. The last case expects 1: its option is well
    /// formed, but the data folder cannot be used.
    /// </summary>
    [Theory]
    [InlineData("--relay-loss 1.5", "--relay-loss takes a share from 0 to 1")]
    [InlineData("--relay-loss -0.1", "--relay-loss takes a share from 0 to 1")]
    [InlineData("--relay-loss a_fifth", "--relay-loss takes a share from 0 to 1")]
    [InlineData("--relay-loss NaN", "--relay-loss takes a share from 0 to 1")]
    [InlineData("--port eighty", "--port takes a port number from 0 to 65535")]
    [InlineData("--port -1", "--port takes a port number from 0 to 65535")]
    [InlineData("--port 65536", "--port takes a port number from 0 to 65535")]
    [InlineData("--port", "Option '--port' needs a value")]
    [InlineData("--data-dir", "Option '--data-dir' needs a value")]
    [InlineData("--content-dir /no/such/content", "The content folder '/no/such/content' holds no collections folder.")]
    [InlineData("--data-dir /dev/null", "Unable to start: the data folder '/dev/null' is a file.", 1)]
    public async Task The_standalone_backend_refuses_a_bad_option_with_one_clear_line(string arguments, string message, int code = 2)
    {
        var error = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts it back even when
        // the assertion fails.
        Console.SetError(error);
        try
        {
            // The text is split at spaces, so "--port eighty" becomes two arguments; a value
            // containing a space cannot be tested this way.
            Assert.Equal(code, await LocalBackend.Program.Main(["--in-memory", .. arguments.Split(' ')]));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Contains(message, error.ToString());
        // Exactly one line means the user sees the message alone, with no stack trace after it.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
