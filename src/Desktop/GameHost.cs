using Core;
using Desktop.Motion;
using LocalBackend;
using Platform.Auth;
using Platform.Audio;
using Platform.Http;
using Platform.Logging;
using Platform.Loop;
using Platform.Rendering;
using Platform.Sdk;
using Platform.Sensors;
using Platform.Storage;
using Platform.UI;
using UI.Windows;

namespace Desktop;

/// <summary>The game inside the desktop window: the embedded local backend (unless a router is given) and the boot.</summary>
internal sealed class GameHost : IAsyncDisposable
{
    public const string HandheldWithoutSensors = "handheld-without-sensors";
    public const string DesktopDevice = "desktop";

    private readonly BackendHost? _backend;
    private readonly RaylibUiFonts _fonts;
    private readonly RaylibUiPainter _painter;
    private readonly AudioSystem _audio;
    private readonly HttpTransport _http;
    private readonly IDisposable _family;

    private GameHost(BackendHost? backend, RaylibUiFonts fonts, RaylibUiPainter painter, AudioSystem audio, HttpTransport http, GameStart start, IDisposable family)
    {
        _family = family;
        _backend = backend;
        _fonts = fonts;
        _painter = painter;
        _audio = audio;
        _http = http;
        Start = start;
    }

    public GameStart Start { get; }

    /// <summary>The lobby is up: its scene and controllers are built and the loading screen is gone.</summary>
    public bool IsLobbyShown =>
        Start.Root.GameMachine?.CurrentState is Core.StateManagement.LobbyState { IsLobbyReady: true } && !Start.Windows.LoadingWindow.View.Active;

    /// <summary>The device the option presents; a desktop unless told otherwise.</summary>
    /// <exception cref="ArgumentException">An unknown device kind.</exception>
    public static DeviceInfo ParseDevice(string? device) => device switch
    {
        null or DesktopDevice => DeviceInfo.Desktop,
        HandheldWithoutSensors => new DeviceInfo(IsHandheld: true, HasAccelerometer: false, HasGyroscope: false),
        _ => throw new ArgumentException($"Unknown device '{device}': use {DesktopDevice} or {HandheldWithoutSensors}."),
    };

    /// <summary>The stored preferences, with the device id (the key to the player's account) kept in its own file too.</summary>
    public static Preferences OpenPreferences(string dataFolder) => new(dataFolder, [UserServices.Network.NetworkTools.DeviceIdKey]);

    /// <summary>Starts the embedded backend when no router was given; call before the window opens.</summary>
    /// <param name="playClock">The game's clock when it plays on fake time (a headless run), so results are timed as played; null for the wall clock.</param>
    public static async Task<BackendHost?> StartBackendAsync(CommandLine options, string dataFolder, TimeProvider? playClock = null)
    {
        if (options.Router != null)
            return null;
        var backend = await BackendHost.StartAsync(0, new BackendOptions
        {
            DataFolder = Path.Combine(dataFolder, "backend"),
            // The develop cheat panel grants by upload; only a develop run's own backend takes them.
            TrustProfileUploads = options.Environment == NetworkSettings.EnvironmentType.Develop,
            PlayClock = playClock,
        });
        Log.Info($"[Desktop] Local backend on {backend.BaseAddress}");
        return backend;
    }

    /// <summary>Builds the game around the window's loop; the boot starts at once.</summary>
    public static GameHost Create(DesktopHost host, CommandLine options, IPreferences preferences, BackendHost? backend, string dataFolder, DeviceInfo device)
    {
        var loop = host.Loop;
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        var router = backend?.RouterAddress ?? options.Router!.GetLeftPart(UriPartial.Path).TrimEnd('/');
        UI.GamePictures.Install();
        var fonts = new RaylibUiFonts(UI.Windows.BaseLocals.Codepoints(SystemLanguages.FromEnvironment()));
        var painter = new RaylibUiPainter(fonts, contentRoot);
        var audio = AudioSystem.CreateForDevice(SoundCatalog.Load(contentRoot), loop.Time, Path.Combine(dataFolder, "audio-cache"));
        // The editor family's keys overlap the motion keys, so its battles are played on a still phone; with auto the
        // automatic source presses its keys.
        var editor = options.Factory == Battle.Recognition.GestureFamily.Editor;
        var editorKeys = !editor ? null : options.Motion switch
        {
            MotionKind.Auto => LevelRun.EditorAutoSource(Battle.BattleMotionMode.Auto),
            MotionKind.AutoLate => LevelRun.EditorAutoSource(Battle.BattleMotionMode.AutoLate),
            _ => null,
        };
        IMotionSource source = editor ? (IMotionSource?)editorKeys ?? new IdleMotionSource(SensorNoise.Typical)
            : MotionSourceFactory.Create(options.Motion, options.ReplayFile, new InputMotionKeyboard(() => loop.Input));
        var sensors = new MotionSensors(source, device.HasAccelerometer, device.HasGyroscope);
        var family = new R3.CompositeDisposable();
        var battleFactory = options.Factory is { } kind
            ? LevelRun.CreateFamily(kind, sensors, loop, family, editorKeys == null ? null : new AutoEditorKeys(editorKeys, () => loop.Input).Read)
            : null;
        var http = new HttpTransport();
        var start = GameStart.Run(loop, new GameStartOptions
        {
            RouterAddress = router,
            Environment = options.Environment,
            Preferences = preferences,
            Http = http,
            Audio = audio,
            Sensors = sensors,
            Painter = painter,
            Quit = host.Quit,
            Device = device,
            Language = SystemLanguages.FromEnvironment(),
            ContentRoot = contentRoot,
            SetTargetFrameRate = RaylibWindow.SetTargetFps,
            GestureKeyNames = editor ? LevelRun.EditorKeyNames() : GestureKeyNames.For(options.Motion),
            BattleGestureFactory = battleFactory,
            MotionArming = source as IMotionArming,
            SignInAddress = backend?.SignInAddress,
            Browser = new SystemBrowserOpener(),
            Sdks = LocalSdks.ForDataFolder(dataFolder, loop.Frames, loop.RealTime),
            FromNotification = options.FromNotification,
            DebugEntryCode = Environment.GetEnvironmentVariable(GameStartOptions.DebugEntryCodeVariable),
            IsGestureRecordingOn = options.RecordGestures,
        });
        return new GameHost(backend, fonts, painter, audio, http, start, family);
    }

    public async ValueTask DisposeAsync()
    {
        _family.Dispose();
        _http.Dispose();
        _audio.Dispose();
        _painter.Dispose();
        _fonts.Dispose();
        if (_backend != null)
            await _backend.DisposeAsync();
    }
}
