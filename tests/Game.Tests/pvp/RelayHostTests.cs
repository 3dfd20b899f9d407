/*
 * Checks the two link ends without the match state machine: which connection a RelayHost keeps,
 * and how a RelayClient's join ends when nobody accepts it. The first test feeds connections
 * through a driver that only records calls; the second uses the in-memory relay behind a wrapper
 * that disables Listen. The tests move the rig's frames by hand, so queued connections and
 * timeouts take effect only in Frame and Run. Recorders keep what each observable emitted and how
 * it ended.
 */
using Platform.Relay;
using R3;
using Tests.Data.Network;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>The host end keeps its first client only, and a client end gives up its join when every attempt fails.</summary>
public class RelayHostTests
{
    // A driver that brings in the scripted connections at its next update and records what the host does with them.
    private sealed class ScriptedDriver : IRelayDriver
    {
        /// <summary>
        /// Accept hands these out one per call in the order queued, so several can be waiting for
        /// the same frame.
        /// </summary>
        public Queue<RelayConnection> Incoming { get; } = new();

        public List<int> Disconnected { get; } = [];

        /// <summary>
        /// Gets one entry per Send call, so a message sent to two clients would show up as two ids.
        /// </summary>
        public List<int> SentTo { get; } = [];

        public bool IsBound { get; private set; }

        public int Bind()
        {
            IsBound = true;
            return RelayDriverResult.Ok;
        }

        public int Listen() => RelayDriverResult.Ok;

        /// <summary>
        /// Default is the answer for an empty queue, which tells the host that nobody else is
        /// waiting.
        /// </summary>
        public RelayConnection Accept() => Incoming.Count > 0 ? Incoming.Dequeue() : RelayConnection.Default;

        public RelayConnection Connect() => RelayConnection.Default;

        public void Update()
        {
        }

        /// <summary>
        /// With no event ever reported, the kept connection neither delivers a message nor drops,
        /// so any disconnect recorded here was the host's decision.
        /// </summary>
        public RelayEventType PopEvent(RelayConnection connection, out ReadOnlyMemory<byte> data)
        {
            data = ReadOnlyMemory<byte>.Empty;
            return RelayEventType.Empty;
        }

        public int Send(RelayConnection connection, ReadOnlySpan<byte> message)
        {
            SentTo.Add(connection.Id);
            return RelayDriverResult.Ok;
        }

        public void Disconnect(RelayConnection connection) => Disconnected.Add(connection.Id);

        public void Dispose() => IsBound = false;
    }

    /// <summary>
    /// Returns the same driver whatever the settings, so the test holds the very instance the host
    /// works with.
    /// </summary>
    private sealed class ScriptedFactory(IRelayDriver driver) : IRelayDriverFactory
    {
        public IRelayDriver Create(RelayDriverSettings settings) => driver;
    }

    /// <summary>
    /// Connection 11 comes alone and is announced. 12 and 13 come together while 11 is held, so
    /// each is disconnected and logged, which makes two warnings.
    /// </summary>
    [Fact]
    public void A_second_connection_is_dropped_and_only_the_first_client_is_served()
    {
        using var log = new LogRecorder();
        using var rig = new MatchRig();
        var driver = new ScriptedDriver();
        var host = new RelayHost(rig.Relay.CreateServiceClient("alice"), new ScriptedFactory(driver), rig.Frames);
        using var _ = host.Init();
        using var code = new Recorder<string>(host.GetRelayCode());
        // Gives the host time to finish its relay calls and publish the code before any connection
        // is offered.
        rig.Frame(4);
        using var connected = new Recorder<int>(host.OnClientConnected());

        driver.Incoming.Enqueue(new RelayConnection(11));
        rig.Frame();
        driver.Incoming.Enqueue(new RelayConnection(12));
        driver.Incoming.Enqueue(new RelayConnection(13));
        rig.Frame();
        // Sent after the drops, so SentTo shows who is still served.
        host.SendMessage(new RelayReadyPackage(), -1);

        Assert.NotEmpty(code.Values);
        Assert.Equal([11], connected.Values);
        Assert.Equal([12, 13], driver.Disconnected);
        Assert.Equal([11], driver.SentTo);
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("dropped a further connection")));
    }

    [Fact]
    public void A_join_whose_connect_attempts_run_out_fails_with_the_relay_reason()
    {
        using var rig = new MatchRig();
        var service = rig.Relay.CreateServiceClient("alice");
        // The host end says it listens but does not: nobody takes the connection.
        using var hostCode = new Recorder<string>(new RelayHost(service, new NotListening(rig.Relay), rig.Frames).GetRelayCode());
        // Lets the code arrive; the Single below would throw without it.
        rig.Frame(4);
        var client = new RelayClient(rig.Relay.CreateServiceClient("bob"), rig.Relay, rig.Frames);
        using var _ = client.Init();
        using var disconnects = new Recorder<Unit>(client.OnDisconnected());

        using var join = new Recorder<Unit>(client.ApplyJoinCode(hostCode.Values.Single()));
        // The two runs look 200 ms before and 200 ms after the connect budget, so a join that
        // fails too early is caught as well as one that hangs.
        rig.Run(RelayLinkSettings.ConnectBudget - TimeSpan.FromMilliseconds(200));
        Assert.False(join.IsCompleted);
        rig.Run(TimeSpan.FromMilliseconds(400));

        Assert.Equal(RelayLinkException.CorruptedByRelay, join.Error?.Message);
        // The link never came up, so the failure reaches the caller through the join alone and not
        // as a disconnect too.
        Assert.Empty(disconnects.Values);
    }

    // The relay's drivers, whose Listen reports success without listening.
    private sealed class NotListening(InMemoryRelay relay) : IRelayDriverFactory
    {
        public IRelayDriver Create(RelayDriverSettings settings) => new Deaf(relay.Create(settings));

        private sealed class Deaf(IRelayDriver inner) : IRelayDriver
        {
            public bool IsBound => inner.IsBound;

            public int Bind() => inner.Bind();

            /// <summary>
            /// The one member that does not forward. The host sees success and publishes its code,
            /// while the inner driver never listens and the client's attempts find no one.
            /// </summary>
            public int Listen() => RelayDriverResult.Ok;

            public RelayConnection Accept() => inner.Accept();

            public RelayConnection Connect() => inner.Connect();

            public void Update() => inner.Update();

            public RelayEventType PopEvent(RelayConnection connection, out ReadOnlyMemory<byte> data) => inner.PopEvent(connection, out data);

            public int Send(RelayConnection connection, ReadOnlySpan<byte> message) => inner.Send(connection, message);

            public void Disconnect(RelayConnection connection) => inner.Disconnect(connection);

            public void Dispose() => inner.Dispose();
        }
    }
}
