/*
 * Runs whole match services in one thread, with the queue, clock, frames, socket and relay all in
 * memory and moved only by the test. A test adds players, calls Start on each, then Pair, which
 * reads the host's join code from its recorded request and sends it to both sockets. Frame or Run
 * then lets the posted work happen. The queue, clock, frames and relay are shared by the players
 * of a rig, while each player has its own socket, requests and battle model.
 */
using Battle;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;
using Platform.Relay;
using Platform.Socket;
using R3;
using Tests.Data.Network;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>Answers the match-making requests at once and records them; a scripted failure replaces one answer.</summary>
internal sealed class FakeMatchRequests : IMatchRequests
{
    /// <summary>
    /// Holds one line per call, in call order; LocalCode finds the join code by reading these lines
    /// back.
    /// </summary>
    public List<string> Sent { get; } = [];

    /// <summary>
    /// Stays in force for later match requests until set back to null; cancelling ignores it.
    /// </summary>
    public Exception? FailRequest { get; set; }

    public Observable<Unit> SendMatchRequest(string code, string difficultyId)
    {
        // Recorded when called, before the answer is chosen, so a failed request is listed too.
        // LocalCode splits this text at spaces and takes the second word, so the word order must
        // stay and a code must hold no space.
        Sent.Add($"matchmaker_request {code} {difficultyId}");
        return FailRequest is { } error ? Observable.Throw<Unit>(error) : Observable.Return(Unit.Default);
    }

    public Observable<Unit> SendMatchCancel()
    {
        Sent.Add("matchmaker_cancel");
        return Observable.Return(Unit.Default);
    }
}

/// <summary>Players' match services on one hand-stepped loop, over the in-memory socket and relay; the test plays match-making.</summary>
internal sealed class MatchRig : IDisposable
{
    private readonly CompositeDisposable _group = new();

    /// <summary>
    /// The Queue and Time initializers run before this body, so the relay gets the same instances
    /// that the players use.
    /// </summary>
    public MatchRig() => Relay = new InMemoryRelay(Queue, Time);

    public ManualMainThreadQueue Queue { get; } = new();

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

    public FakeFrameProvider Frames { get; } = new();

    public InMemoryRelay Relay { get; }

    /// <summary>
    /// Starts both services and ties them to the rig's Dispose. Players added without a random each
    /// get their own generator with the same seed, so they draw equal sequences; pass one when the
    /// draws must differ.
    /// </summary>
    public Player Add(string userId, Random? random = null, string? relayPlayerId = null)
    {
        var player = new Player(this, userId, random ?? new Random(7), relayPlayerId ?? userId);
        _group.Add(player.Service.Init());
        _group.Add(player.SocketService.Init());
        return player;
    }

    /// <summary>Runs what was posted, then one frame, then what the frame posted.</summary>
    public void Frame(int count = 1)
    {
        // The clock stands still here; only Run moves it.
        for (var i = 0; i < count; i++)
        {
            Queue.Pump();
            Frames.Advance();
            Queue.Pump();
        }
    }

    /// <summary>Moves the play clock in steps of a tenth of a second, with a frame after each.</summary>
    public void Run(TimeSpan span)
    {
        var step = TimeSpan.FromMilliseconds(100);
        for (var done = TimeSpan.Zero; done < span; done += step)
        {
            // The last step is cut to what remains: 250 ms goes as 100, 100 and 50, with three
            // frames. A zero or negative span does nothing.
            Time.Advance(step < span - done ? step : span - done);
            Frame();
        }
    }

    /// <summary>The server's pairing: both hear the host's code and the level.</summary>
    public void Pair(Player host, Player client, string levelId)
    {
        // The host must have called Start first, since its code comes from its last match request.
        // The client's own code is not used.
        var code = host.LocalCode ?? throw new InvalidOperationException("The host has not asked for a match yet.");
        foreach (var p in new[] { host, client })
            p.Socket.Emit(SocketService.MatchEvent, new JObject { ["code"] = code, ["level_id"] = levelId });
    }

    public void Dispose() => _group.Dispose();

    internal sealed class Player
    {
        public Player(MatchRig rig, string userId, Random random, string relayPlayerId)
        {
            Socket = new InMemorySocketClient(rig.Queue);
            SocketService = new SocketService(Socket, "http://127.0.0.1:9/api", userId, () => "token-of-" + userId, rig.Frames);
            Service = new RelayService(new RelayService.Collaborators
            {
                HistoryBuffer = new HistoryBuffer(5),
                Requests = Requests,
                SocketService = SocketService,
                RelayClient = rig.Relay.CreateServiceClient(relayPlayerId),
                Drivers = rig.Relay,
                User = PvpContent.User(),
                Content = PvpContent.Make(),
                Frames = rig.Frames,
                Time = rig.Time,
                Random = random,
            });
            Service.Inject(BattleModel);
            // Recording begins with the player, so a signal raised before the test looks is kept.
            Corrupted = new Recorder<Unit>(Service.OnMatchCorrupted());
            RelayPlayerId = relayPlayerId;
        }

        public InMemorySocketClient Socket { get; }

        public SocketService SocketService { get; }

        public FakeMatchRequests Requests { get; } = new();

        public RelayService Service { get; }

        public ReactiveProperty<PvPBattleModel?> BattleModel { get; } = new(null);

        public Recorder<Unit> Corrupted { get; }

        public string RelayPlayerId { get; }

        /// <summary>
        /// Null until Start, and replaced by each later Start.
        /// </summary>
        public RelayModel? Model { get; private set; }

        public RelayData Data { get; private set; } = PvpContent.Data();

        /// <summary>
        /// Read from the service at each call, so a state kept in a variable goes stale after a
        /// frame; null while there is no machine.
        /// </summary>
        public IRelayState? State => Service.RelayMachine?.CurrentState;

        public string StateName => State?.GetType().Name ?? "none";

        /// <summary>The join code of this player's last match request.</summary>
        public string? LocalCode => Requests.Sent.LastOrDefault(s => s.StartsWith("matchmaker_request", StringComparison.Ordinal))?.Split(' ')[1];

        public RelayModel Start(string difficulty = "easy", string? name = null)
        {
            // Data is replaced before the match starts, so the property shows what the service was
            // given. Without a name the relay player id serves as one.
            Data = PvpContent.Data(name ?? RelayPlayerId);
            return Model = Service.StartMatch(Data, difficulty);
        }
    }
}
