/*
 * Drives whole players through the match state machine and checks the states they reach, the
 * requests they send and the errors they log. A MatchRig holds the relay, the queue and the frame
 * clock its players share; tests add players, move time with Frame and Run, then read the results.
 * A match goes from RelayCodeState to RelayMatchState, then through the host or client state to
 * RelayConnectState, or to RelayBotPlayState when no peer turns up in time. Failures end in
 * RelayErrorState. Search, Connected and DriveTo bring players to the state a test starts from.
 */
using Battle;
using Platform.Relay;
using Presets;
using R3;
using Tests.Data.Network;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>A match from the search to the peer link or the bot, over the in-memory socket and relay.</summary>
public class RelayMachineTests
{
    /// <summary>
    /// The same ten seconds as matchingTimeFrame in PvpContent.Make. Tests stop just short of it
    /// and then step over it, so the two values have to agree.
    /// </summary>
    private static readonly TimeSpan MatchingTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Starts all players before any frame runs, so they search side by side. Four frames are
    /// enough to get from the code request to RelayMatchState, or to RelayErrorState if a call on
    /// the way fails.
    /// </summary>
    private static void Search(MatchRig rig, params MatchRig.Player[] players)
    {
        foreach (var p in players)
            p.Start();
        rig.Frame(4);
    }

    /// <summary>
    /// The first player is the host, the second joins with its code. The caller owns the returned
    /// rig and must dispose it.
    /// </summary>
    private static (MatchRig Rig, MatchRig.Player Host, MatchRig.Player Client) Connected()
    {
        var rig = new MatchRig();
        var host = rig.Add("alice");
        var client = rig.Add("bob");
        Search(rig, host, client);
        rig.Pair(host, client, "level_easy");
        rig.Frame(6);
        // Six frames reach RelayConnectState, but the profiles still have to cross the link. 1.2
        // seconds leave room for a second attempt after the client's one-second connect timeout.
        rig.Run(TimeSpan.FromSeconds(1.2));
        return (rig, host, client);
    }

    [Fact]
    public void Two_searchers_pair_one_hosts_one_joins_and_each_holds_the_others_profile()
    {
        // Created before Connected, so that the lines of the search states are recorded too.
        using var log = new LogRecorder();
        var (rig, host, client) = Connected();
        using var _ = rig;

        Assert.Equal(("RelayConnectState", "RelayConnectState"), (host.StateName, client.StateName));
        Assert.Equal(("level_easy", "level_easy"), (host.Model!.LevelId, client.Model!.LevelId));
        Assert.Equal(("bob", "alice"), (host.Model.Opponent?.Name, client.Model.Opponent?.Name));
        Assert.Equal([new("hat_common", "color_red")], host.Model.Opponent!.Items);
        // A single entry also proves that a paired search ends without sending matchmaker_cancel.
        Assert.Equal(["matchmaker_request " + host.LocalCode + " easy"], host.Requests.Sent);
        // The socket serves the search only; once the relay link takes over, both ends have closed
        // it.
        Assert.False(host.Socket.IsOpen);
        Assert.False(client.Socket.IsOpen);
        static TimeSpan? Ms(int value) => TimeSpan.FromMilliseconds(value);
        // The host sets only the keep-alive and leaves the other values null, while the client
        // sets them all. Single also proves that the client created just one driver.
        Assert.Equal(
            [(true, Ms(3000), null, null, null, null, null, null), (false, Ms(3000), Ms(1000), (int?)60, Ms(5000), Ms(500), Ms(0), Ms(0))],
            new[] { rig.Relay.CreatedSettings.First(s => s.ServerData.IsHost), rig.Relay.CreatedSettings.Single(s => !s.ServerData.IsHost) }
                .Select(s => (s.ServerData.IsHost, s.RelayKeepAlive, s.ConnectTimeout, s.MaxConnectAttempts, s.DisconnectTimeout, s.HeartbeatTimeout, s.MaxFrameTime, s.FixedFrameTime)));
        var lines = log.Entries.Select(e => e.Line).ToList();
        // Compared by prefix, because the message lines go on with their content after the brace.
        // Only presence is checked here, not order.
        foreach (var expected in new[]
        {
            "[RelayService] RelayCodeState easy", $"[RelayService] RelayMatchState {host.LocalCode} easy", "[RelayService] RelayHostState",
            $"[RelayService] RelayClientState {host.LocalCode}", "[RelayService] RelayConnectState", "[RelayService] Socket connected",
            $"[RelayService] Socket match: {host.LocalCode} level_easy", "[RelayService] Host message sent {", "[RelayService] Client message sent {",
            "[RelayService] Relay message received {",
        })
            Assert.Contains(lines, l => l.StartsWith(expected, StringComparison.Ordinal));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Battle_packets_arrive_in_the_order_they_were_sent()
    {
        var (rig, host, client) = Connected();
        using var _ = rig;
        var seen = new List<string>();
        var opponent = client.Model!.Opponent!;
        // A reactive property replays its current value on subscribing; Skip(1) drops it, so seen
        // holds only what the packets changed. The gesture stream is not skipped, or the first
        // gesture would be lost.
        using var a = opponent.Health.Skip(1).Subscribe(h => seen.Add($"health {h}"));
        using var b = opponent.Score.Skip(1).Subscribe(s => seen.Add($"score {s}"));
        using var c = opponent.OnGesture().Subscribe(g => seen.Add($"gesture {g}"));
        using var d = opponent.IsReady.Skip(1).Subscribe(r => seen.Add($"ready {r}"));

        // The kinds are mixed and score is sent twice, so handling packets grouped by kind would
        // show up as a wrong order.
        host.Service.SendReady();
        host.Service.SendHealth(9);
        host.Service.SendScore(10, 1, 1);
        host.Service.SendGesture(new GestureData(GestureType.Jump, GestureState.InPerfectZone));
        host.Service.SendScore(25, 2, 2);
        rig.Frame(2);

        Assert.Equal(["ready True", "health 9", "score 10", "gesture Jump InPerfectZone", "score 25"], seen);
        // A score packet carries totals, not increments: the second one replaces 10, 1, 1 with 25,
        // 2, 2.
        Assert.Equal((25, 2, 2), (opponent.Score.CurrentValue, opponent.Gestures.CurrentValue, opponent.ComboIndex.CurrentValue));
    }

    /// <summary>
    /// Each row holds the starting state, the requested lock and the state expected after it. Only
    /// two rows change state: a search that is locked and a locked search that is unlocked.
    /// </summary>
    public static TheoryData<string, bool, string> Locks => new()
    {
        { "RelayCodeState", true, "RelayCodeState" },
        { "RelayMatchState", true, "RelayLockedState" },
        { "RelayMatchState", false, "RelayMatchState" },
        { "RelayLockedState", false, "RelayMatchState" },
        { "RelayLockedState", true, "RelayLockedState" },
        { "RelayHostState", true, "RelayHostState" },
        { "RelayClientState", true, "RelayClientState" },
        { "RelayConnectState", true, "RelayConnectState" },
        { "RelayBotPlayState", true, "RelayBotPlayState" },
        { "RelayErrorState", true, "RelayErrorState" },
        { "RelayErrorState", false, "RelayErrorState" },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Only_the_search_locks_and_only_the_locked_search_unlocks(string state, bool isLocked, string after)
    {
        using var rig = new MatchRig();
        var player = rig.Add("alice");
        var other = rig.Add("bob");
        DriveTo(rig, player, other, state);
        // Makes sure the starting state was really reached; otherwise the rows that expect no
        // change could pass for the wrong reason.
        Assert.Equal(state, player.StateName);

        player.Service.RequestLock(isLocked);

        // No frame runs between the request and this check, so a lock has to change the state
        // within the call.
        Assert.Equal(after, player.StateName);
    }

    [Fact]
    public void Locking_cancels_match_making_and_unlocking_searches_again_with_the_same_code_and_a_fresh_bot_timer()
    {
        using var rig = new MatchRig();
        var player = rig.Add("alice");
        Search(rig, player);
        var code = player.LocalCode;
        // Uses up nine of the ten seconds. Had the timer kept running or merely paused, the bot
        // would come about a second after the unlock; instead the search must still be on 9.9
        // seconds later and end within the next 0.2.
        rig.Run(TimeSpan.FromSeconds(9));

        player.Service.RequestLock(true);
        rig.Frame();
        Assert.False(player.Socket.IsOpen);
        player.Service.RequestLock(false);
        rig.Frame(3);
        rig.Run(TimeSpan.FromSeconds(9.9));
        Assert.Equal("RelayMatchState", player.StateName);
        rig.Run(TimeSpan.FromSeconds(0.2));

        // The first cancel comes from the lock, the second from the bot taking over. Both requests
        // carry the same code.
        Assert.Equal([$"matchmaker_request {code} easy", "matchmaker_cancel", $"matchmaker_request {code} easy", "matchmaker_cancel"], player.Requests.Sent);
        // The lock closed the socket, so the second search had to connect again.
        Assert.Equal(2, player.Socket.ConnectCount);
        Assert.Equal("RelayBotPlayState", player.StateName);
    }

    [Fact]
    public void A_match_message_taken_before_a_lock_is_gone_after_the_unlock()
    {
        using var rig = new MatchRig();
        var host = rig.Add("alice");
        var client = rig.Add("bob");
        Search(rig, host, client);
        rig.Pair(host, client, "level_easy");
        // Delivers the queued messages without advancing a frame, which leaves the match message
        // stored but not yet seen by the search.
        rig.Queue.Pump();

        // The message is held but reaches the search one frame after it was stored: the lock comes first.
        client.Service.RequestLock(true);
        client.Service.RequestLock(false);
        rig.Frame(4);

        Assert.Equal("RelayMatchState", client.StateName);
        // A message that outlived the lock would have set the level and sent the client off to
        // join.
        Assert.Null(client.Model!.LevelId);
    }

    [Fact]
    public void Alone_the_bot_comes_after_the_matching_time_and_nothing_goes_over_the_relay()
    {
        using var log = new LogRecorder();
        using var rig = new MatchRig();
        var player = rig.Add("alice");
        var ready = new List<string>();
        Search(rig, player);
        // Subscribed after Search, since the model is read from a match that has started.
        using var _ = player.Model!.OnMatchReady().Subscribe(__ => ready.Add(player.Model.Opponent!.Name!));

        // The two runs add up to exactly the matching time: still searching with 100 ms left,
        // playing the bot at the end.
        rig.Run(MatchingTime - TimeSpan.FromMilliseconds(100));
        Assert.Equal("RelayMatchState", player.StateName);
        Assert.True(player.Socket.IsOpen);
        rig.Run(TimeSpan.FromMilliseconds(100));

        Assert.Equal("RelayBotPlayState", player.StateName);
        Assert.Single(ready);
        var bot = player.Model.Opponent!;
        Assert.True(bot.IsReady.CurrentValue);
        Assert.Equal("level_easy", player.Model.LevelId);
        Assert.Equal("matchmaker_cancel", player.Requests.Sent[^1]);
        Assert.False(player.Socket.IsOpen);
        Assert.False(player.SocketService.IsActivated);
        // The player got a join code while searching, in case it would host. It must be given up
        // when the bot takes over, or a peer could still join with it.
        Assert.Empty(rig.Relay.JoinCodes);
        // Callers send the same way against a bot as against a peer; the messages simply do not
        // reach the relay.
        player.Service.SendScore(10, 1, 1);
        player.Service.SendReady();
        Assert.Empty(rig.Relay.Forwarded);
        Assert.Contains(log.Entries, e => e.Line == "[RelayService] RelayBotInitState");
        Assert.Contains(log.Entries, e => e.Line == "[RelayService] RelayBotPlayState");
    }

    [Fact]
    public void The_bot_plays_once_the_battle_model_is_handed_over()
    {
        using var rig = new MatchRig();
        // A constant draw makes the bot's choices repeatable, so the gesture count below does not
        // depend on chance.
        var player = rig.Add("alice", new ScriptedRandom(0.1));
        Search(rig, player);
        rig.Run(MatchingTime + TimeSpan.FromMilliseconds(200));
        var self = new PvPBattleSelfModel(player.Service, player.Data);
        var battle = new PvPBattleModel(self, new PvPBattleEnemyModel(player.Model!), 100, rig.Frames);
        battle.LevelGestures.Add(new LevelGestureModel(0, new GestureLink { type = GestureType.Left, beatIndex = 1f }));

        player.BattleModel.Value = battle;
        // The gesture sits at beat 1, so moving the track there is what makes the bot play it and
        // raises its count to 1.
        battle.TrackTimeBeats.Value = 1f;

        Assert.Equal(1, player.Model!.Opponent!.Gestures.CurrentValue);
        player.Service.StopMatch();
        // The battle model lives on after the stop. A second gesture at beat 2 that leaves the
        // count at 1 shows that the bot no longer follows it.
        battle.LevelGestures.Add(new LevelGestureModel(1, new GestureLink { type = GestureType.Left, beatIndex = 2f }));
        battle.TrackTimeBeats.Value = 2f;
        Assert.Equal(1, player.Model.Opponent.Gestures.CurrentValue);
    }

    [Fact]
    public void A_socket_drop_during_the_search_breaks_the_match_once()
    {
        using var log = new LogRecorder();
        using var rig = new MatchRig();
        var player = rig.Add("alice");
        Search(rig, player);

        player.Socket.Drop();
        // Pumping without a frame separates two steps: the error is logged at once, while
        // Corrupted gets its value only on the next frame.
        rig.Queue.Pump();
        Assert.Equal(["[RelayService] RelayErrorState Match corrupted by socket"], log.Errors);
        Assert.Empty(player.Corrupted.Values);
        rig.Frame();
        // Long enough for the bot to appear if the search timer had survived the error, and for a
        // second report to show.
        rig.Run(MatchingTime);

        Assert.Single(player.Corrupted.Values);
        Assert.Equal("RelayErrorState", player.StateName);
    }

    /// <summary>
    /// Each row holds the side that fails, the call that fails and the expected reason. A null call
    /// means that every call succeeds but the host is signed in with an empty player id.
    /// </summary>
    public static TheoryData<string, RelayCall?, string> Failures => new()
    {
        { "host", RelayCall.Initialize, "relay down" },
        { "host", RelayCall.SignIn, "relay down" },
        { "host", RelayCall.CreateAllocation, "relay down" },
        { "host", RelayCall.GetJoinCode, "relay down" },
        { "client", RelayCall.Join, "relay down" },
        { "host", null, "Host failed to authenticate" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_relay_call_breaks_the_match_with_its_reason(string side, RelayCall? call, string reason)
    {
        using var log = new LogRecorder();
        using var rig = new MatchRig();
        var host = rig.Add("alice", relayPlayerId: side == "host" && call == null ? "" : "alice");
        var client = rig.Add("bob");
        if (side == "host")
        {
            // Set before the start, because the host makes its relay calls while getting its code.
            // These rows therefore need neither a pairing nor the second player.
            if (call is { } failing)
                rig.Relay.FailNext(failing, "relay down");
            host.Start();
            rig.Frame(4);
            Assert.Equal("RelayErrorState", host.StateName);
        }
        else
        {
            host.Start();
            rig.Frame(4);
            // Set once the host is through its own calls, as both players use the same relay. The
            // failure then waits for the client's join, which comes only after the pairing.
            if (call is { } failing)
                rig.Relay.FailNext(failing, "relay down");
            client.Start();
            rig.Frame(4);
            rig.Pair(host, client, "level_easy");
            rig.Frame(6);
        }
        // The error state is reached first and Corrupted follows a frame later, so the count below
        // needs this extra frame.
        rig.Frame();

        var failed = side == "host" ? host : client;
        Assert.Equal("RelayErrorState", failed.StateName);
        Assert.Equal([$"[RelayService] RelayErrorState {reason}"], log.Errors);
        Assert.Single(failed.Corrupted.Values);
    }

    [Fact]
    public void A_client_end_signed_in_without_a_player_id_fails_its_join()
    {
        using var rig = new MatchRig();
        var service = rig.Relay.CreateServiceClient("");
        var client = new RelayClient(service, rig.Relay, rig.Frames);
        using var _ = client.Init();

        using var join = new Recorder<Unit>(client.ApplyJoinCode("JC1"));
        rig.Frame(3);

        Assert.Equal("Client failed to authenticate", join.Error?.Message);
        // The player id is checked before a driver is created, so the made-up join code is never
        // tried.
        Assert.Empty(rig.Relay.CreatedSettings);
    }

    [Fact]
    public void A_refused_match_request_breaks_the_match_with_the_backends_error()
    {
        using var log = new LogRecorder();
        using var rig = new MatchRig();
        var player = rig.Add("alice");
        // The exception's message has to come through unchanged as the reason in the log.
        player.Requests.FailRequest = new InvalidOperationException("matchmaker_request refused: the code is not yours");

        Search(rig, player);

        Assert.Equal("RelayErrorState", player.StateName);
        Assert.Equal(["[RelayService] RelayErrorState matchmaker_request refused: the code is not yours"], log.Errors);
    }

    [Fact]
    public void A_peer_silenced_mid_link_breaks_the_match_on_the_other_side_within_the_disconnect_timeout()
    {
        var (rig, host, client) = Connected();
        using var _ = rig;
        using var log = new LogRecorder();

        // The host goes quiet without saying goodbye, so the client can only notice by its own
        // timeout. It is checked 200 ms before that limit and 200 ms after it.
        rig.Relay.Silence(host.RelayPlayerId);
        rig.Run(RelayLinkSettings.ClientDisconnectTimeout - TimeSpan.FromMilliseconds(200));
        Assert.Empty(client.Corrupted.Values);
        rig.Run(TimeSpan.FromMilliseconds(400));

        Assert.Contains("[RelayService] Disconnect from client", log.Entries.Select(e => e.Line));
        Assert.Contains("[RelayService] RelayErrorState Match corrupted by relay", log.Errors);
        // Ten more seconds of silence must not report the broken match a second time.
        rig.Run(TimeSpan.FromSeconds(10));
        Assert.Single(client.Corrupted.Values);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the host's battle already over: the client leaving is the match's normal end
    public void A_client_that_leaves_breaks_the_hosts_running_match_once_and_an_ended_one_not_at_all(bool hostFinished)
    {
        var (rig, host, client) = Connected();
        using var _ = rig;
        using var log = new LogRecorder();
        // The host tells a normal end from a broken match by the battle model it was given, so the
        // model is handed over in both cases and only MarkFinished differs.
        var battle = new PvPBattleModel(new PvPBattleSelfModel(host.Service, host.Data), new PvPBattleEnemyModel(host.Model!), 100, rig.Frames);
        host.BattleModel.Value = battle;
        if (hostFinished)
            battle.MarkFinished();

        client.Service.StopMatch();
        rig.Frame(3);

        // The host notices the disconnect either way; what differs is whether it counts as an
        // error.
        Assert.Contains("[RelayService] Disconnect from host", log.Entries.Select(e => e.Line));
        // The client left by its own choice, which is not a broken match on its side.
        Assert.Empty(client.Corrupted.Values);
        if (hostFinished)
        {
            Assert.Empty(log.Errors);
            Assert.Empty(host.Corrupted.Values);
            Assert.Contains("[RelayService] The opponent left after the battle ended", log.Entries.Select(e => e.Line));
        }
        else
        {
            Assert.Equal(["[RelayService] RelayErrorState Match corrupted by relay"], log.Errors);
            Assert.Single(host.Corrupted.Values);
        }
    }

    [Fact]
    public void A_host_whose_client_never_connects_gives_up_after_the_clients_connect_budget()
    {
        using var rig = new MatchRig();
        var host = rig.Add("alice");
        var client = rig.Add("bob");
        Search(rig, host, client);
        // Only the host hears of the pairing.
        host.Socket.Emit(SocketService.MatchEvent, new Newtonsoft.Json.Linq.JObject { ["code"] = host.LocalCode, ["level_id"] = "level_easy" });
        rig.Frame(3);
        Assert.Equal("RelayHostState", host.StateName);

        // The host waits as long as a client may keep trying. A shorter wait would give up on a
        // client that could still connect, so the state is checked 100 ms before the limit and 100
        // ms after it.
        rig.Run(RelayLinkSettings.ConnectBudget - TimeSpan.FromMilliseconds(100));
        Assert.Equal("RelayHostState", host.StateName);
        rig.Run(TimeSpan.FromMilliseconds(200));

        Assert.Equal("RelayErrorState", host.StateName);
        Assert.Single(host.Corrupted.Values);
    }

    [Fact]
    public void Stopping_without_a_match_still_cancels_and_stopping_a_match_silences_later_sends_and_locks()
    {
        using var rig = new MatchRig();
        var player = rig.Add("alice");
        player.Service.StopMatch();
        Assert.Equal(["matchmaker_cancel"], player.Requests.Sent);

        // This pair has a rig of its own, apart from the one above, and needs its own disposal.
        var (pair, host, client) = Connected();
        using var _ = pair;
        host.Service.StopMatch();
        // Counted after the stop, so anything that stopping itself sends is not mistaken for a
        // later send.
        var forwarded = pair.Relay.Forwarded.Count;
        host.Service.SendScore(1, 1, 1);
        host.Service.RequestLock(true);
        pair.Frame(2);

        // The machine is gone after a stop, so later sends and locks have nothing to act on and
        // must pass without an exception.
        Assert.Null(host.Service.RelayMachine);
        Assert.Equal(forwarded, pair.Relay.Forwarded.Count);
        Assert.Equal("matchmaker_cancel", host.Requests.Sent[^1]);
    }

    [Fact]
    public void Starting_a_match_during_one_stops_the_old_one_first()
    {
        using var rig = new MatchRig();
        var player = rig.Add("alice");
        Search(rig, player);
        // Kept because the restart replaces LocalCode.
        var firstCode = player.LocalCode;

        player.Start();
        rig.Frame(4);

        // Only the first word is compared, as the two requests carry different codes.
        Assert.Equal(["matchmaker_request", "matchmaker_cancel", "matchmaker_request"], player.Requests.Sent.Select(s => s.Split(' ')[0]));
        Assert.NotEqual(firstCode, player.LocalCode);
        Assert.DoesNotContain(firstCode, rig.Relay.JoinCodes);
        // The old match must take its handler off the socket; with two left, one match message
        // would be handled twice.
        Assert.Equal(1, player.Socket.HandlerCount(SocketService.MatchEvent));
    }

    /// <summary>
    /// Brings player to the named state; other takes part only where a peer is needed. An unknown
    /// name throws, so a mistyped row fails instead of testing the wrong state.
    /// </summary>
    private static void DriveTo(MatchRig rig, MatchRig.Player player, MatchRig.Player other, string state)
    {
        switch (state)
        {
            case "RelayCodeState":
                // No frame is run, so the player is still waiting for its code.
                player.Start();
                break;
            case "RelayMatchState":
                Search(rig, player);
                break;
            case "RelayLockedState":
                Search(rig, player);
                player.Service.RequestLock(true);
                rig.Frame();
                break;
            case "RelayHostState":
                Search(rig, player, other);
                // A match message with the player's own code makes it the host, one with the
                // other's code makes it the client. The other player is not told, so nobody
                // connects and the host stays waiting.
                player.Socket.Emit(SocketService.MatchEvent, new Newtonsoft.Json.Linq.JObject { ["code"] = player.LocalCode, ["level_id"] = "level_easy" });
                rig.Frame(2);
                break;
            case "RelayClientState":
                Search(rig, player, other);
                // The message is taken on the frame after it arrives; the join's answer is left in the queue.
                player.Socket.Emit(SocketService.MatchEvent, new Newtonsoft.Json.Linq.JObject { ["code"] = other.LocalCode, ["level_id"] = "level_easy" });
                rig.Queue.Pump();
                rig.Frames.Advance();
                break;
            case "RelayConnectState":
                Search(rig, player, other);
                rig.Pair(player, other, "level_easy");
                rig.Frame(6);
                break;
            case "RelayBotPlayState":
                Search(rig, player);
                // Goes 200 ms past the limit, so the bot has surely taken over.
                rig.Run(MatchingTime + TimeSpan.FromMilliseconds(200));
                break;
            case "RelayErrorState":
                Search(rig, player);
                player.Socket.Drop();
                rig.Frame();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "No way to that state here.");
        }
    }
}
