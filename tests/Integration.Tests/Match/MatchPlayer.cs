using Battle;
using LocalBackend;
using Platform.Relay;
using Platform.Socket;
using R3;
using Tests.Data.Network;
using UserServices.Relay;

namespace Tests.Integration.Match;

/// <summary>One player's match services as the boot builds them, on its own loop: queue, frames, play clock and stored data.</summary>
internal sealed class MatchPlayer : IAsyncDisposable
{
    public static readonly TimeSpan FrameTime = TimeSpan.FromMilliseconds(16);

    private readonly CompositeDisposable _group = new();

    private MatchPlayer(ClientHarness client) => Client = client;

    public ClientHarness Client { get; }

    public FakeFrameProvider Frames { get; } = new();

    public SocketComponent Socket { get; private set; } = null!;

    public SocketService SocketService { get; private set; } = null!;

    public RelayService Service { get; private set; } = null!;

    public Recorder<Unit> Corrupted { get; private set; } = null!;

    public RelayModel? Model { get; private set; }

    public RelayData Data { get; private set; } = null!;

    public string UserId => Client.User!.Id!;

    public string StateName => Service.RelayMachine?.CurrentState?.GetType().Name ?? "none";

    /// <summary>Boots the client's network steps against the backend and builds the match services over them.</summary>
    /// <param name="matchingTime">The bot settings' matching time for this client; null keeps the content's.</param>
    public static async Task<MatchPlayer> StartAsync(BackendHost host, float? matchingTime = null)
    {
        var player = new MatchPlayer(ClientHarness.Attached(host));
        var client = player.Client;
        await client.BootAsync();
        if (matchingTime is { } seconds)
            client.Content!.PvPBotSettings!.matchingTimeFrame = seconds;
        player.Socket = new SocketComponent(client.Queue);
        var network = client.Network!;
        player.SocketService = new SocketService(player.Socket, client.Configuration!.meta!, client.User!.Id!, () => network.AccessToken, player.Frames);
        player.Service = new RelayService(new RelayService.Collaborators
        {
            HistoryBuffer = new HistoryBuffer(client.Content!.PvPBotSettings!.matchHistorySize),
            Requests = new NetworkMatchRequests(network),
            SocketService = player.SocketService,
            RelayClient = new RelayServiceClient(client.Http, client.Queue, client.Configuration.relay!, () => network.AccessToken),
            Drivers = new LiteNetRelayDriverFactory(),
            User = client.User,
            Content = client.Content,
            Frames = player.Frames,
            Time = client.Time,
        });
        player._group.Add(player.SocketService.Init());
        player._group.Add(player.Service.Init());
        player.Corrupted = new Recorder<Unit>(player.Service.OnMatchCorrupted());
        return player;
    }

    public RelayModel Start(string difficulty)
    {
        Data = new RelayData("Player " + UserId[..4], "avatar_1", 12, 7, 10, 5, [new("body_tshirt", "color_red")], []);
        return Model = Service.StartMatch(Data, difficulty);
    }

    /// <summary>One frame of this player's loop: what was posted, the play clock, the frame, what the frame posted.</summary>
    public void Frame()
    {
        Client.Queue.Pump();
        Client.Time.Advance(FrameTime);
        Frames.Advance();
        Client.Queue.Pump();
    }

    /// <summary>Runs every player's loop, a frame each per round, until the condition holds; fails after the real-time limit.</summary>
    public static async Task RunUntilAsync(Func<bool> condition, TimeSpan limit, params MatchPlayer[] players)
    {
        var deadline = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The match did not get there in time: " + string.Join(", ", players.Select(p => p.StateName)));
            foreach (var player in players)
                player.Frame();
            // UDP and socket traffic arrive in real time; give them a moment between rounds.
            await Task.Delay(2);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _group.Dispose();
        Corrupted?.Dispose();
        Socket?.Dispose();
        await Client.DisposeAsync();
    }
}
