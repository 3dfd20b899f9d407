using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Platform.Http;
using R3;
using Tests.Data.Network;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Integration;

/// <summary>The client's backend stack over real loopback HTTP, pumped by hand on the test's "main thread".</summary>
public sealed class ClientHarness : IAsyncDisposable
{
    public enum EnvironmentType
    {
        Develop = 0,
        Production = 1,
    }

    private ClientHarness(BackendHost? host, FakeTimeProvider time)
    {
        Host = host;
        Time = time;
        Http = new HttpTransport(time);
        Builder = new LogRequestBuilder(new EngineNetworkRequestBuilder(Http, Queue));
    }

    public BackendHost? Host { get; }

    private bool _ownsHost = true;

    public FakeTimeProvider Time { get; }

    public ManualMainThreadQueue Queue { get; } = new();

    public InMemoryPreferences Preferences { get; } = new();

    public HttpTransport Http { get; }

    public INetworkRequestBuilder Builder { get; }

    public AwaitingNetworkClient? Backend { get; private set; }

    public NetworkService? Network { get; private set; }

    public NetworkProtocol.ConfigurationGetResponse.Configuration? Configuration { get; private set; }

    public ContentStorage? Content { get; private set; }

    public UserModel? User { get; private set; }

    public List<string> Errors { get; } = [];

    public static async Task<ClientHarness> StartAsync(BackendOptions? options = null)
    {
        var host = await BackendHost.StartAsync(0, options ?? new BackendOptions());
        if (options?.PlayClock is FakeTimeProvider battles)
            BattleClocks.Add(host, battles);
        return new ClientHarness(host, new FakeTimeProvider(DateTimeOffset.UtcNow));
    }

    /// <summary>The backends whose results are timed on a clock of their own, which a level start moves past its battle.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BackendHost, FakeTimeProvider> BattleClocks = new();

    /// <summary>How long a started level's battle is taken to have been played, when the backend times results on a clock of their own.</summary>
    public static readonly TimeSpan PlayedBattle = TimeSpan.FromMinutes(2);

    /// <summary>A second client (another device) of a backend that someone else owns.</summary>
    public static ClientHarness Attached(BackendHost host) => new(host, new FakeTimeProvider(DateTimeOffset.UtcNow)) { _ownsHost = false };

    /// <summary>A client with no backend of its own, for pointing at misbehaving servers.</summary>
    public static ClientHarness Detached() => new(null, new FakeTimeProvider(DateTimeOffset.UtcNow));

    /// <summary>Pumps the queue until the stream has ended; returns its values, or throws its failure.</summary>
    public async Task<T> AwaitAsync<T>(Observable<T> source)
    {
        using var recorder = new Recorder<T>(source);
        await Queue.PumpUntilAsync(() => recorder.IsCompleted);
        if (recorder.Error != null)
            throw recorder.Error;
        return recorder.Values.Single();
    }

    public async Task<Exception> AwaitFailureAsync<T>(Observable<T> source)
    {
        using var recorder = new Recorder<T>(source);
        await Queue.PumpUntilAsync(() => recorder.IsCompleted);
        return recorder.Error ?? throw new Xunit.Sdk.XunitException("The stream succeeded where a failure was expected.");
    }

    /// <summary>Backend client and requests on the given address, as the boot builds them.</summary>
    public void UseBackend(string address)
    {
        Backend = new AwaitingNetworkClient(new NetworkClient(address, Builder));
        Backend.ObserveError().Subscribe(Errors.Add);
        Network = new NetworkService(Backend);
    }

    /// <summary>The boot's network steps: configuration, backend, content, sign-in, profile.</summary>
    public async Task BootAsync()
    {
        Configuration = await AwaitAsync(NetworkTools.LoadConfiguration(
            EnvironmentType.Develop, new NetworkClient(Host!.RouterAddress, Builder), "1.0.0"));
        UseBackend(Configuration.meta!);
        Content = await AwaitAsync(new DirectusContentService(Configuration.content!, Builder).LoadContent());
        await SignInAsync();
    }

    public async Task SignInAsync()
    {
        var deviceId = NetworkTools.GetGuidDeviceId(Preferences);
        await AwaitAsync(Network!.Login(deviceId, AuthType.DeviceId, "1.0.0", Content?.DefaultUser));
        var profile = await AwaitAsync(Network.GetModel());
        User = new UserModel(Network);
        Network.Inject(User);
        await AwaitAsync(User.ApplyPatch(profile));
    }

    /// <summary>Starts the level, as the pre-battle window does before a battle.</summary>
    public async Task StartLevelAsync(string levelId)
    {
        await AwaitAsync(Network!.StartLevel(levelId));
        // No battle is drawn here: on a backend with a battle clock, the battle has been played when the start answers.
        if (Host != null && BattleClocks.TryGetValue(Host, out var battles))
            battles.Advance(PlayedBattle);
    }

    /// <summary>Pumps until no backend request is in flight.</summary>
    public Task IdleAsync() => Queue.PumpUntilAsync(() => Backend == null || !Backend.IsOperating.CurrentValue);

    /// <summary>What the server holds now, read with a request of its own.</summary>
    public Task<UserModelPatch> ServerProfileAsync() => AwaitAsync(Network!.GetModel());

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        Backend?.Dispose();
        if (Host != null && _ownsHost)
            await Host.DisposeAsync();
    }
}
