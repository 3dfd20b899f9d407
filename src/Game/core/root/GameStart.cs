using Controllers.Sound;
using Core.StateManagement;
using Platform.Audio;
using Platform.Auth;
using Platform.Bundles;
using Platform.Haptics;
using Platform.Http;
using Platform.Loop;
using Platform.Relay;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sensors;
using Platform.Socket;
using Platform.Storage;
using Platform.UI;
using UI.Windows;
using UserServices;

namespace Core;

/// <summary>How one program run of the game is put together around its frame loop.</summary>
public sealed class GameStartOptions
{
    public required string RouterAddress { get; init; }

    public NetworkSettings.EnvironmentType Environment { get; init; } = NetworkSettings.EnvironmentType.Develop;

    public required IPreferences Preferences { get; init; }

    public required IHttpTransport Http { get; init; }

    public required AudioSystem Audio { get; init; }

    public required IMotionSensors Sensors { get; init; }

    public required IUiPainter Painter { get; init; }

    public required Action Quit { get; init; }

    public IHaptics Haptics { get; init; } = new LoggingHaptics();

    public DeviceInfo Device { get; init; } = DeviceInfo.Desktop;

    public SystemLanguage Language { get; init; } = SystemLanguage.English;

    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public string? ApplicationVersion { get; init; }

    /// <summary>The motion source behind <see cref="Sensors"/> when it listens for armed gestures (keyboard, automatic).</summary>
    public IMotionArming? MotionArming { get; init; }

    /// <summary>The program's key for each gesture, named beside the battle's hints and previews; none names no key.</summary>
    public IReadOnlyDictionary<Presets.GestureType, string>? GestureKeyNames { get; init; }

    /// <summary>Another family of gesture watchers for the solo battles, over the root's sensors (develop runs); none keeps the live one.</summary>
    public Battle.Recognition.IAbstractGestureFactory? BattleGestureFactory { get; init; }

    /// <summary>Records the sensor samples of jumps and shakes and uploads them after each solo battle.</summary>
    public bool IsGestureRecordingOn { get; init; }

    /// <summary>Sets the window's frame-rate target (the content's setting); nothing headless.</summary>
    public Action<int> SetTargetFrameRate { get; init; } = _ => { };

    /// <summary>The embedded backend's stand-in sign-in provider; without it linking reports that no provider is set up.</summary>
    public string? SignInAddress { get; init; }

    /// <summary>The client id the sign-in provider knows the game by.</summary>
    public string SignInClientId { get; init; } = "motion-battle-desktop";

    /// <summary>Shows the provider's sign-in page; the system browser on the desktop.</summary>
    public IBrowserOpener? Browser { get; init; }

    /// <summary>The policy, community and support pages the windows open.</summary>
    public GameLinks Links { get; init; } = GameLinks.Default;

    /// <summary>The vendor SDKs' stand-ins; null keeps them all in memory.</summary>
    public LocalSdks? Sdks { get; init; }

    /// <summary>The notification the game is started from (its id at the notification centre); null for a plain start.</summary>
    public int? FromNotification { get; init; }

    /// <summary>The environment variable the desktop reads the debug console's entry code from.</summary>
    public const string DebugEntryCodeVariable = "MOTION_BATTLE_DEBUG_CODE";

    /// <summary>The code the debug console asks for before it opens (Develop only); none asks for no code.</summary>
    public string? DebugEntryCode { get; init; }

    /// <summary>Builds the lobby scene; a test leaves it out to see a lobby whose scene cannot load.</summary>
    public bool RegisterLobbyScene { get; init; } = true;
}

/// <summary>The start scene's part of the game: the persistent root object and what it is given, wired to a frame loop.</summary>
public sealed class GameStart
{
    public const string RootObjectName = "GameRoot";

    private GameStart(GameRoot root, UiCanvas canvas, BundleService bundles)
    {
        Root = root;
        Canvas = canvas;
        Bundles = bundles;
    }

    public GameRoot Root { get; }

    public UiCanvas Canvas { get; }

    public BundleService Bundles { get; }

    public WindowsService Windows => Root.WindowsService;

    /// <summary>Builds the canvas, the window service, the lobby scene and the root object; creating the root starts the boot.</summary>
    public static GameStart Run(GameLoop loop, GameStartOptions options)
    {
        var canvas = new UiCanvas();
        var layer = new UiCanvasLayer(canvas, options.Painter, () => loop.Input);
        layer.Attach(loop);
        loop.AddMotionStep(new EngineStep(options.Audio, options.Sensors as MotionSensors));

        var bundles = new BundleService(new LocalBundleSystem(BundleCatalog.Load(Path.Combine(options.ContentRoot, "bundles"))), loop.Queue, loop.Frames);
        GameRoot? root = null;
        var windows = new WindowsService(
            canvas,
            new UiTime(loop.Frames, loop.Time) { FixedSteps = loop.FixedSteps },
            new WindowBundleTemplateSource(bundles, WindowBundleTemplateSource.GameTemplates),
            () => root?.LocalizationService,
            options.Language,
            options.Quit);
        // The overlays belong to the start scene: they exist before the first boot shows the loading screen.
        windows.Init(new WindowsService.Model());
        Controllers.Graphics.LocationShaderLibrary.Default ??= LoadShaderLibrary(Path.Combine(options.ContentRoot, "shading", "location_shader_data.json"));
        var bankSettings = SoundBankLoader.LoadSettings(Path.Combine(options.ContentRoot, "sounds", "sound_bank_loader.json"));

        if (options.RegisterLobbyScene)
            LobbyScene.Register(loop.Scenes.Registry, new LobbySceneInput(
                () => loop.Input,
                () => options.Painter.ScreenSize,
                pointer => canvas.HitTest(canvas.ScreenToCanvas(pointer)) != null));

        // Another backend's providers are not known here: linking then reports that no provider is set up.
        var flow = options.SignInAddress != null && options.Browser != null ? new LoopbackOAuthFlow(options.Browser, options.Http) : null;

        var sdks = options.Sdks ?? LocalSdks.InMemory(loop.Frames, loop.RealTime);
        if (options.FromNotification is { } notificationId)
            sdks.Notifications.OpenFrom(notificationId);
        // The support desk initialises on its own, like a component of the start scene, and draws above the windows.
        sdks.SupportDesk.Start(loop.Frames);
        sdks.SupportDesk.Overlay.Attach(canvas.Root, WindowsService.SupportDeskLayer);

        // Developer tools exist only in Develop.
        Platform.Sdk.DebugConsole? console = null;
        DebugOptions? debugOptions = null;
        if (options.Environment == NetworkSettings.EnvironmentType.Develop)
        {
            console = new Platform.Sdk.DebugConsole(options.DebugEntryCode, loop.Queue.Post);
            console.Start();
            new Platform.Sdk.DebugConsoleOverlay(console).Attach(canvas.Root, GameRoot.DebugConsoleLayer);
            debugOptions = new DebugOptions(console);
        }

        var setup = new GameRootSetup
        {
            DebugConsole = console,
            DebugOptions = debugOptions,
            Sdks = sdks,
            NetworkSettings = new NetworkSettings(options.Environment, options.RouterAddress),
            WindowsService = windows,
            SoundBankLoader = new SoundBankLoader(options.Audio, bankSettings, loop.Frames),
            Bundles = bundles,
            Audio = options.Audio,
            Haptics = options.Haptics,
            DiscordAuthService = new DiscordAuthService(SignInSettings(options, AuthType.Discord), flow, options.Http, loop.Queue, loop.Frames),
            GoogleAuthService = new GoogleAuthService(SignInSettings(options, AuthType.Google), flow, options.Http, loop.Queue, loop.Frames),
            Http = options.Http,
            MainThread = loop.Queue,
            Preferences = options.Preferences,
            Frames = loop.Frames,
            Time = loop.Time,
            RealTime = loop.RealTime,
            Scenes = loop.Scenes,
            Sensors = options.Sensors,
            SocketClient = new SocketComponent(loop.Queue),
            RelayDrivers = new LiteNetRelayDriverFactory(),
            Loop = loop,
            MotionArming = options.MotionArming,
            GestureKeyNames = options.GestureKeyNames,
            BattleGestureFactory = options.BattleGestureFactory,
            SetTargetFrameRate = options.SetTargetFrameRate,
            Quit = options.Quit,
            Device = options.Device,
            ContentRoot = options.ContentRoot,
            ApplicationVersion = options.ApplicationVersion ?? UserServices.Network.NetworkTools.ApplicationVersion(),
            IsNeuralNetworkActive = options.IsGestureRecordingOn,
            Links = new LinkOpener(options.Browser, options.Links),
        };
        var holder = new SceneObject(RootObjectName);
        loop.Scenes.Persistent.Add(holder);
        root = holder.AddComponent(new GameRoot(setup));
        return new GameStart(root, canvas, bundles);
    }

    private static ProviderSettings? SignInSettings(GameStartOptions options, AuthType type) =>
        options.SignInAddress == null || options.Browser == null ? null : ProviderSettings.StandIn(options.SignInAddress, type, options.SignInClientId);

    // A damaged file costs the places their matcaps, not the start.
    private static Controllers.Graphics.LocationShaderLibrary? LoadShaderLibrary(string path)
    {
        try
        {
            return Controllers.Graphics.LocationShaderLibrary.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidDataException)
        {
            Platform.Logging.Log.Error($"[GameStart] Unable to load the location shader data from {path}: {e.Message}");
            return null;
        }
    }

    private sealed class EngineStep(AudioSystem audio, MotionSensors? sensors) : IFrameStep
    {
        public void Step(float deltaTime)
        {
            sensors?.Advance(deltaTime);
            audio.Update();
        }
    }
}
