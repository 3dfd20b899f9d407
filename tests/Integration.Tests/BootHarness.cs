using System.Net;
using System.Net.Sockets;
using Core;
using Core.StateManagement;
using LocalBackend;
using Platform.Audio;
using Platform.Http;
using Platform.Loop;
using Platform.Sdk;
using Platform.Sensors;
using Platform.Storage;
using Platform.UI;
using R3;
using Tests.Data.Network;
using UI.Windows;

namespace Tests.Integration;

/// <summary>The whole game on a headless loop against the local backend over real loopback HTTP.</summary>
/// <remarks>Frames are stepped by hand at 60 per second of loop time; only the network runs on its own.</remarks>
public sealed class BootHarness : IAsyncDisposable
{
    public const float FrameTime = 1f / 60;

    private readonly List<int> _progress = [];
    private readonly List<(int Value, string Text)> _progressTexts = [];
    private readonly IDisposable _progressWatch;
    private int? _lastProgress;

    private bool _ownsBackend = true;

    private BootHarness(BackendHost? backend, string routerAddress, DeviceInfo device, bool withLobbyScene = true, bool recording = false,
        IPreferences? preferences = null, Func<HeadlessHost, MemoryAnalyticsSink, LocalSdks>? sdks = null, int? fromNotification = null,
        NetworkSettings.EnvironmentType environment = NetworkSettings.EnvironmentType.Develop, bool stillPhone = false, string? contentRoot = null,
        IReadOnlyDictionary<Presets.GestureType, string>? keyNames = null)
    {
        Backend = backend;
        Preferences = preferences ?? new InMemoryPreferences();
        Host = new HeadlessHost();
        FollowedBy(backend)?.Follow(Host.Loop.RealTime);
        // The analytics run outlives boots, not tests.
        UserServices.AnalyticsRun.Application.Reset();
        Sdks = sdks?.Invoke(Host, Analytics) ?? LocalSdks.InMemory(Host.Loop.Frames, Host.Loop.RealTime, Analytics);
        Audio = AudioSystem.CreateSilent(SoundCatalog.Load(ContentRoot), Host.Loop.Time);
        Replies = new ReplyFilterTransport(Http);
        // The phone lies still until a battle arms a gesture; then it performs it on the beat.
        var motion = new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical));
        // A still phone never performs the armed gestures.
        IMotionSource source = stillPhone ? new SynthesizedMotion(SensorNoise.Typical) : motion;
        Game = GameStart.Run(Host.Loop, new GameStartOptions
        {
            RouterAddress = routerAddress,
            Preferences = Preferences,
            Http = Replies,
            Audio = Audio,
            Sensors = new MotionSensors(source, device.HasAccelerometer, device.HasGyroscope),
            MotionArming = stillPhone ? null : motion,
            GestureKeyNames = keyNames,
            Environment = environment,
            Painter = new HeadlessUiPainter(),
            Quit = () => QuitCount++,
            Device = device,
            ContentRoot = contentRoot ?? ContentRoot,
            ApplicationVersion = "1.0.0",
            RegisterLobbyScene = withLobbyScene,
            IsGestureRecordingOn = recording,
            SignInAddress = backend?.SignInAddress,
            Browser = Browser,
            Sdks = Sdks,
            FromNotification = fromNotification,
        });
        // A value's text is on the overlay once the next value arrives (the overlay's watcher hears each value after us).
        _progressWatch = Root.LoadingProgress.Subscribe(value =>
        {
            if (_lastProgress is { } previous and > 0)
                _progressTexts.Add((previous, Windows.LoadingWindow.Text));
            _lastProgress = value;
            _progress.Add(value);
        });
    }

    public static string ContentRoot { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    public BackendHost? Backend { get; private set; }

    public HeadlessHost Host { get; }

    public GameStart Game { get; }

    public GameRoot Root => Game.Root;

    public WindowsService Windows => Game.Windows;

    public IPreferences Preferences { get; }

    /// <summary>The SDK stand-ins the game was given; in memory unless the test built its own.</summary>
    public LocalSdks Sdks { get; }

    /// <summary>Every analytics event of both SDKs, in order (unless the test's SDKs write elsewhere).</summary>
    public MemoryAnalyticsSink Analytics { get; } = new();

    public HttpTransport Http { get; } = new();

    /// <summary>The player's browser at the stand-in provider's sign-in page: it signs in as "player" at once.</summary>
    public FollowingBrowser Browser { get; } = new();

    /// <summary>The game's view of <see cref="Http"/>: set its filter (before the frames run) to damage replies.</summary>
    public ReplyFilterTransport Replies { get; }

    public AudioSystem Audio { get; }

    public int QuitCount { get; private set; }

    /// <summary>Every value the boot's progress took, in order, the first being the value at the start.</summary>
    public IReadOnlyList<int> Progress => _progress;

    /// <summary>Each progress value with the overlay's text for it, up to the latest value but one.</summary>
    public IReadOnlyList<(int Value, string Text)> ProgressTexts => _progressTexts;

    /// <summary>The lobby is built and the loading screen is gone; which window is up depends on the tutorial.</summary>
    public bool IsInLobby =>
        Root.GameMachine?.CurrentState is LobbyState { IsLobbyReady: true } &&
        !Windows.LoadingWindow.View.Active;

    /// <summary>The hub place of the given kind in the loaded lobby.</summary>
    public Controllers.Hub.HubClickArea Area(Controllers.Hub.HubClickType type) =>
        Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!.HubClickController.ClickAreas.First(a => a.Type == type);

    /// <summary>Clicks the music box; its event window is then on top, on its road map.</summary>
    public EventWindow OpenRoadMap()
    {
        Area(Controllers.Hub.HubClickType.MusicBox).OnPointerClick();
        return Windows.CurrentWindow.CurrentValue as EventWindow ?? throw new InvalidOperationException("The music box opened no event window.");
    }

    /// <summary>Clicks the road map's card of the level; false when the card is missing or did not answer.</summary>
    public static bool ClickLevel(EventWindow window, string levelId) =>
        window.RoadMapTab.Panel.Cards.FirstOrDefault(c => c.Level.ActiveModel?.LevelId == levelId)?.Click() == true;

    /// <summary>The in-memory SDK stand-ins with the given support desk in place of theirs.</summary>
    public static Func<HeadlessHost, MemoryAnalyticsSink, LocalSdks> WithSupportDesk(SupportDeskSdk desk) => (host, sink) =>
    {
        var sdks = LocalSdks.InMemory(host.Loop.Frames, host.Loop.RealTime, sink);
        return new LocalSdks
        {
            Notifications = sdks.Notifications,
            GameAnalytics = sdks.GameAnalytics,
            Attribution = sdks.Attribution,
            StoreReview = sdks.StoreReview,
            SupportDesk = desk,
        };
    };

    /// <param name="sdks">Builds the SDK stand-ins over the harness's loop and analytics sink; null keeps them in memory.</param>
    /// <param name="fromNotification">Starts the game as opened from that notification of the centre.</param>
    /// <param name="stillPhone">The phone lies still through the battles too: no gesture is ever performed.</param>
    /// <param name="contentRoot">The game's read-only data folder; null for the one beside the tests.</param>
    public static async Task<BootHarness> StartAsync(BackendOptions? options = null, DeviceInfo? device = null, bool withLobbyScene = true, bool recording = false,
        Func<HeadlessHost, MemoryAnalyticsSink, LocalSdks>? sdks = null, int? fromNotification = null,
        NetworkSettings.EnvironmentType environment = NetworkSettings.EnvironmentType.Develop, bool stillPhone = false, string? contentRoot = null,
        IReadOnlyDictionary<Presets.GestureType, string>? keyNames = null)
    {
        var backend = await StartTimedBackendAsync(0, options);
        return new BootHarness(backend, backend.RouterAddress, device ?? DeviceInfo.Desktop, withLobbyScene, recording, sdks: sdks, fromNotification: fromNotification,
            environment: environment, stillPhone: stillPhone, contentRoot: contentRoot, keyNames: keyNames);
    }

    /// <summary>A game on stored preferences of its own against a backend someone else owns, as a restart of the game.</summary>
    public static BootHarness Attached(BackendHost backend, IPreferences preferences) =>
        new(backend, backend.RouterAddress, DeviceInfo.Desktop, preferences: preferences) { _ownsBackend = false };

    /// <summary>A game whose router is a free loopback port where nothing listens yet.</summary>
    public static BootHarness StartWithoutRouter(out int routerPort)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        routerPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new BootHarness(null, $"http://127.0.0.1:{routerPort}", DeviceInfo.Desktop);
    }

    /// <summary>
    /// Ends this run of the game without a pause (its backend stays up) and starts the program again over the same
    /// backend and stored preferences, as a player does after closing it.
    /// </summary>
    public async Task<BootHarness> StartAgainAsync()
    {
        var backend = Backend ?? throw new InvalidOperationException("This game has no backend of its own to start again against.");
        Backend = null;
        await DisposeAsync();
        return new BootHarness(backend, backend.RouterAddress, DeviceInfo.Desktop, preferences: Preferences);
    }

    /// <summary>Brings a backend up where the router was expected.</summary>
    public async Task StartBackendAsync(int port, BackendOptions? options = null)
    {
        Backend = await StartTimedBackendAsync(port, options);
        FollowedBy(Backend)?.Follow(Host.Loop.RealTime);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BackendHost, FollowingClock> PlayClocks = new();

    /// <summary>A backend that times results on the clock of the game playing against it (these games play on fake time).</summary>
    private static async Task<BackendHost> StartTimedBackendAsync(int port, BackendOptions? options)
    {
        options ??= new BackendOptions();
        var clock = options.PlayClock == null ? new FollowingClock() : null;
        var backend = await BackendHost.StartAsync(port, clock == null ? options : options with { PlayClock = clock });
        if (clock != null)
            PlayClocks.Add(backend, clock);
        return backend;
    }

    private static FollowingClock? FollowedBy(BackendHost? backend) =>
        backend != null && PlayClocks.TryGetValue(backend, out var clock) ? clock : null;

    /// <summary>Steps frames until the condition holds; fails after the limit so a hung boot ends the test.</summary>
    public async Task RunUntilAsync(Func<bool> condition, string what, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(20));
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Still waiting for {what}; progress so far: {string.Join(", ", _progress)}.");
            Host.Loop.RunFrame(FrameTime);
            // Replies arrive from the network's own threads: let them in when nothing is queued.
            if (Host.Loop.Queue.PendingCount == 0)
                await Task.Yield();
        }
    }

    /// <summary>The level ids of the profile as the server holds it, read with a request of its own (after the uploads in flight).</summary>
    public async Task<IReadOnlyList<string>> ServerLevelsAsync() =>
        (await ServerProfileAsync())?.levels?.levels?.Select(l => l.id!).ToList() ?? [];

    /// <summary>The profile as the server holds it, read with a request of its own (after the uploads in flight).</summary>
    public async Task<UserModels.UserModelPatch?> ServerProfileAsync()
    {
        await RunUntilAsync(() => !Windows.OperatingWindow.IsShown, "the requests in flight");
        UserModels.UserModelPatch? profile = null;
        var ended = false;
        using var request = Root.NetworkService!.GetModel().Subscribe(p => profile = p, _ => ended = true);
        await RunUntilAsync(() => ended, "the profile");
        return profile;
    }

    /// <summary>Steps frames for a stretch of loop time.</summary>
    public void RunSeconds(double seconds) => Host.RunFrames((int)Math.Ceiling(seconds / FrameTime), FrameTime);

    public async ValueTask DisposeAsync()
    {
        _progressWatch.Dispose();
        Root.SceneObject.Destroy();
        Http.Dispose();
        Browser.Dispose();
        Audio.Dispose();
        if (Backend != null && _ownsBackend)
            await Backend.DisposeAsync();
    }
}
