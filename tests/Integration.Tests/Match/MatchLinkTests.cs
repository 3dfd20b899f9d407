/*
 * Checks the relay service with one or two players against a backend started by the test itself.
 * ConnectedAsync queues the first player, then the second, and returns once both hold an opponent.
 * SendBattleAsync then plays a fixed burst from one side and compares what the other side saw, in
 * order. Players advance only when their frames are run, so waits name the players to run. A
 * LogCapture has to be opened before the steps whose lines a test reads.
 */
using Battle;
using LocalBackend;
using Presets;
using R3;
using UserServices.Relay;

namespace Tests.Integration.Match;

/// <summary>Two players on one machine over the local backend: real loopback HTTP, Socket.IO and UDP through the relay.</summary>
public class MatchLinkTests
{
    private const string Difficulty = "difficulty_normal";
    /// <summary>
    /// Applies to each wait on its own, not to a test as a whole.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Owns both players and their backend, and disposes the players first, while the backend they
    /// are connected to is still up.
    /// </summary>
    private sealed class Pair : IAsyncDisposable
    {
        public required BackendHost Backend { get; init; }

        public required MatchPlayer First { get; init; }

        public required MatchPlayer Second { get; init; }

        /// <summary>
        /// Worked out anew on each read: First counts as host only while it is in the connect state
        /// with a connection recorded, and otherwise the answer is Second. Read it only once the
        /// pair is linked, and keep the result in a local if the link may break.
        /// </summary>
        public MatchPlayer Host => First.StateName == "RelayConnectState" && First.Service.RelayMachine!.RelayHost.FirstConnectionId != null ? First : Second;

        public MatchPlayer Joiner => Host == First ? Second : First;

        /// <summary>
        /// Runs both players together, since a link needs frames on each side to move forward.
        /// </summary>
        public Task RunUntilAsync(Func<bool> condition, TimeSpan? limit = null) =>
            MatchPlayer.RunUntilAsync(condition, limit ?? Limit, First, Second);

        public async ValueTask DisposeAsync()
        {
            await First.DisposeAsync();
            await Second.DisposeAsync();
            await Backend.DisposeAsync();
        }
    }

    // Both search on one difficulty, with a matching time long enough that the bot never comes first.
    private static async Task<Pair> ConnectedAsync(BackendOptions? options = null)
    {
        var backend = await BackendHost.StartAsync(0, options ?? new BackendOptions());
        var pair = new Pair
        {
            Backend = backend,
            First = await MatchPlayer.StartAsync(backend, matchingTime: 600f),
            Second = await MatchPlayer.StartAsync(backend, matchingTime: 600f),
        };
        pair.First.Start(Difficulty);
        // The second player starts only when the first is seen in the queue. This fixes who waits
        // and who joins, and the pairing test relies on it by expecting First as host.
        await pair.RunUntilAsync(() => backend.Matchmaker.Waiting.Contains(pair.First.UserId));
        pair.Second.Start(Difficulty);
        await pair.RunUntilAsync(() => pair.First.Model!.Opponent != null && pair.Second.Model!.Opponent != null);
        return pair;
    }

    [Fact]
    public async Task Two_searchers_are_paired_on_one_level_and_each_holds_the_others_profile()
    {
        // Opened before the players connect, because the expected lines cover the whole way from
        // the join code to the first messages.
        using var log = new LogCapture();
        await using var pair = await ConnectedAsync();
        var (host, joiner) = (pair.Host, pair.Joiner);

        Assert.Equal(pair.First, host);
        Assert.Equal(("RelayConnectState", "RelayConnectState"), (host.StateName, joiner.StateName));
        Assert.NotNull(host.Model!.LevelId);
        Assert.Equal(host.Model.LevelId, joiner.Model!.LevelId);
        Assert.StartsWith("level_normal_", host.Model.LevelId);
        // Checks both directions: what each side sent as its own data must be what the other side
        // holds as its opponent.
        foreach (var (me, other) in new[] { (host, joiner), (joiner, host) })
        {
            var o = me.Model!.Opponent!;
            Assert.Equal((other.Data.Name, other.Data.AvatarId, other.Data.Points, other.Data.StartHealth, other.Data.MaxHealth, other.Data.MaxCombo),
                (o.Name, o.AvatarId, o.Points, o.Health.CurrentValue, o.MaxHealth, o.MaxCombo));
            Assert.Equal(other.Data.Items, o.Items);
        }
        var lines = log.Lines.Select(l => l.Line).ToList();
        foreach (var expected in new[]
        {
            "[RelayService] RelayCodeState " + Difficulty, "[RelayService] RelayMatchState ", "[RelayService] Socket connect: ",
            "[RelayService] Socket connected", "[RelayService] Socket match: ", "[RelayService] RelayHostState", "[RelayService] RelayClientState ",
            "[RelayService] RelayConnectState", "[RelayService] Host message sent {", "[RelayService] Client message sent {", "[RelayService] Relay message received {",
        })
            Assert.Contains(lines, l => l.StartsWith(expected, StringComparison.Ordinal));
        // Access tokens must stay out of the log, so neither the "token-" prefix nor the host's
        // actual token may occur in a line.
        Assert.DoesNotContain(lines, l => l.Contains("token-", StringComparison.Ordinal) || l.Contains(host.Client.Network!.AccessToken!, StringComparison.Ordinal));
        Assert.Empty(host.Client.Errors.Concat(joiner.Client.Errors));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public async Task Ready_score_health_and_gesture_packets_arrive_in_order_both_ways()
    {
        await using var pair = await ConnectedAsync();
        await SendBattleAsync(pair, pair.Host, pair.Joiner);
        await SendBattleAsync(pair, pair.Joiner, pair.Host);
    }

    /// <summary>
    /// Runs the same bursts as the lossless test, so lost datagrams must not change the values,
    /// their order or their number.
    /// </summary>
    [Fact]
    public async Task With_a_fifth_of_the_datagrams_dropped_both_sides_end_with_the_same_opponent_values()
    {
        await using var pair = await ConnectedAsync(new BackendOptions { RelayLoss = 0.2, RelayLossSeed = 21 });

        await SendBattleAsync(pair, pair.Host, pair.Joiner);
        await SendBattleAsync(pair, pair.Joiner, pair.Host);

        // Proves that datagrams really were dropped; without this the test could pass on a run
        // with no loss.
        Assert.True(pair.Backend.Relay.DroppedDatagrams > 0);
        Assert.Empty(pair.First.Corrupted.Values.Concat(pair.Second.Corrupted.Values));
    }

    [Fact]
    public async Task A_peer_silenced_mid_link_breaks_the_others_match_once_within_the_disconnect_timeout()
    {
        await using var pair = await ConnectedAsync();
        // Opened after the link is up, so the captured problems belong to the break and not to
        // connecting.
        using var log = new LogCapture();
        // Kept in locals because Host depends on the current state of First, which the break may
        // change.
        var (silent, other) = (pair.Joiner, pair.Host);
        var started = DateTime.UtcNow;

        pair.Backend.Relay.Silence(silent.UserId);
        await pair.RunUntilAsync(() => other.Corrupted.Values.Count > 0, TimeSpan.FromSeconds(10));

        // Measured in real time. The wait above allows 10 seconds, but the report has to come
        // within the disconnect timeout plus one second.
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.Zero, RelayLinkSettings.ClientDisconnectTimeout + TimeSpan.FromSeconds(1));
        Assert.Contains("[RelayService] RelayErrorState Match corrupted by relay", log.Problems);
        Assert.Contains(log.Lines, l => l.Line == "[RelayService] Disconnect from host");
        // More frames bring no second report.
        for (var i = 0; i < 60; i++)
            other.Frame();
        Assert.Single(other.Corrupted.Values);
    }

    [Fact]
    public async Task Alone_the_bot_comes_after_the_matching_time_and_nothing_goes_over_the_relay()
    {
        using var log = new LogCapture();
        await using var backend = await BackendHost.StartAsync(0);
        await using var player = await MatchPlayer.StartAsync(backend);
        var matching = TimeSpan.FromSeconds(player.Client.Content!.PvPBotSettings!.matchingTimeFrame);
        var model = player.Start(Difficulty);
        await MatchPlayer.RunUntilAsync(() => backend.Matchmaker.Waiting.Contains(player.UserId), Limit, player);
        // Read from the player's own clock once the queue entry is seen, by which time the
        // matching time may already be running. The measured span can thus come out short, hence a
        // full second of tolerance below and only 100 ms above.
        var searchStarted = player.Client.Time.GetUtcNow();

        await MatchPlayer.RunUntilAsync(() => model.Opponent != null, TimeSpan.FromSeconds(60), player);
        await MatchPlayer.RunUntilAsync(() => !backend.Matchmaker.Waiting.Contains(player.UserId), Limit, player);

        Assert.InRange(player.Client.Time.GetUtcNow() - searchStarted, matching - TimeSpan.FromSeconds(1), matching + TimeSpan.FromMilliseconds(100));
        Assert.True(model.Opponent!.IsReady.CurrentValue);
        Assert.StartsWith("level_normal_", model.LevelId);
        Assert.False(player.SocketService.IsActivated);
        Assert.False(player.Socket.IsConnected);
        // Sending to a bot must be harmless: the calls are made as in a real match, and the log
        // must show no sent message.
        player.Service.SendReady();
        player.Service.SendScore(10, 1, 1);
        var lines = log.Lines.Select(l => l.Line).ToList();
        Assert.Contains("[RelayService] RelayBotInitState", lines);
        Assert.DoesNotContain(lines, l => l.Contains("message sent", StringComparison.Ordinal));
        Assert.Empty(player.Client.Errors);
        Assert.Empty(log.Problems);
    }

    // One side plays a short burst; the other's opponent record ends with every value, in the order sent.
    private static async Task SendBattleAsync(Pair pair, MatchPlayer sender, MatchPlayer receiver)
    {
        var opponent = receiver.Model!.Opponent!;
        var seen = new List<string>();
        // A subscription first delivers the current value. The filter drops a ready flag that is
        // still false, and Skip(1) drops the starting health and score, so the list holds only
        // what the sender caused.
        using var a = opponent.IsReady.Where(r => r).Subscribe(_ => seen.Add("ready"));
        using var b = opponent.Health.Skip(1).Subscribe(h => seen.Add($"health {h}"));
        using var c = opponent.Score.Skip(1).Subscribe(s => seen.Add($"score {s}"));
        using var d = opponent.OnGesture().Subscribe(g => seen.Add($"gesture {g}"));
        var expected = new List<string> { "ready" };
        sender.Service.SendReady();
        for (var i = 1; i <= 12; i++)
        {
            // Health falls by one on every fourth step: at 4, 8 and 12 it is the starting health
            // less 1, 2 and 3. On other steps no health is sent.
            var health = sender.Data.StartHealth - (i % 4 == 0 ? i / 4 : 0);
            if (i % 4 == 0)
            {
                sender.Service.SendHealth(health);
                expected.Add($"health {health}");
            }
            sender.Service.SendScore(i * 10, i, i % 5);
            expected.Add($"score {i * 10}");
            var gesture = new GestureData((GestureType)(i % 9), i % 3 == 0 ? GestureState.InPostZone : GestureState.InPerfectZone);
            sender.Service.SendGesture(gesture);
            expected.Add($"gesture {gesture}");
            // One sender frame per step spreads the burst over twelve frames; the receiver's
            // frames run in the wait below.
            sender.Frame();
        }

        // The list should reach 28 entries: one ready, three health, twelve scores and twelve
        // gestures. Using "at least" lets a surplus entry end the wait and fail in the comparison.
        await pair.RunUntilAsync(() => seen.Count >= expected.Count);

        Assert.Equal(expected, seen);
        // These are the values of step 12: score 12 x 10 = 120, 12 gestures, combo index 12 % 5 =
        // 2 and three health lost.
        Assert.Equal((120, 12, 2, sender.Data.StartHealth - 3), (opponent.Score.CurrentValue, opponent.Gestures.CurrentValue, opponent.ComboIndex.CurrentValue, opponent.Health.CurrentValue));
    }
}
