using Controllers.Sound;
using Platform.Audio;
using Platform.Haptics;
using Platform.Http;
using Platform.Loop;
using Platform.Relay;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sensors;
using Platform.Socket;
using Platform.Storage;
using R3;
using UI.Windows;
using UserServices;

namespace Core;

/// <summary>
/// What the root object is given by its scene and the engine: components and assets that live as long as the root
/// (window service, sound-bank loader, sign-in providers, SDKs, settings) and the engine's clocks, queue and stores.
/// </summary>
public sealed class GameRootSetup
{
    public required NetworkSettings NetworkSettings { get; init; }

    public required WindowsService WindowsService { get; init; }

    public required SoundBankLoader SoundBankLoader { get; init; }

    public required BundleService Bundles { get; init; }

    public required AudioSystem Audio { get; init; }

    public required IHaptics Haptics { get; init; }

    public required IAuthService DiscordAuthService { get; init; }

    public required IAuthService GoogleAuthService { get; init; }

    public required IHttpTransport Http { get; init; }

    public required IMainThreadQueue MainThread { get; init; }

    public required IPreferences Preferences { get; init; }

    public required FrameProvider Frames { get; init; }

    /// <summary>The play clock (capped per frame): frame timers, animations, waits between windows.</summary>
    public required TimeProvider Time { get; init; }

    /// <summary>Real elapsed time: the server clock and the expiries measured in it (stamina, boosters, events).</summary>
    public required TimeProvider RealTime { get; init; }

    public required SceneManager Scenes { get; init; }

    public required IMotionSensors Sensors { get; init; }

    /// <summary>The start scene's Socket.IO client component, for match-making.</summary>
    public required ISocketClient SocketClient { get; init; }

    /// <summary>Builds the relay's transport drivers.</summary>
    public required IRelayDriverFactory RelayDrivers { get; init; }

    /// <summary>The frame loop the battles run on.</summary>
    public required GameLoop Loop { get; init; }

    /// <summary>The motion source behind <see cref="Sensors"/> when it listens for armed gestures (keyboard, automatic).</summary>
    public IMotionArming? MotionArming { get; init; }

    /// <summary>The program's key for each gesture, named beside the battle's hints and previews; none names no key.</summary>
    public IReadOnlyDictionary<Presets.GestureType, string>? GestureKeyNames { get; init; }

    /// <summary>Another family of gesture watchers for the solo battles; none keeps the root's live factory.</summary>
    public Battle.Recognition.IAbstractGestureFactory? BattleGestureFactory { get; init; }

    /// <summary>Quits the application.</summary>
    public required Action Quit { get; init; }

    public DeviceInfo Device { get; init; } = DeviceInfo.Desktop;

    public SocialSdk SocialSdk { get; init; } = new();

    /// <summary>The vendor SDKs' local stand-ins: notifications, analytics, store review, customer support.</summary>
    public required LocalSdks Sdks { get; init; }

    /// <summary>Where the analytics service keeps what outlives a restart of the boot.</summary>
    public AnalyticsRun AnalyticsRun { get; init; } = AnalyticsRun.Application;

    /// <summary>Sets the engine's frame-rate target.</summary>
    public Action<int> SetTargetFrameRate { get; init; } = _ => { };

    /// <summary>The read-only data folder (content/) beside the program.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public string ApplicationVersion { get; init; } = UserServices.Network.NetworkTools.ApplicationVersion();

    /// <summary>The player's own data folder, where recorded gesture files would be looked for.</summary>
    public string PersistentDataFolder { get; init; } = Platform.Storage.DataFolder.Resolve(null);

    /// <summary>The gesture-recording switch; with it off nothing of gesture recording is built.</summary>
    public bool IsNeuralNetworkActive { get; init; }

    /// <summary>The developers' console; null in Production, where no developer tool exists.</summary>
    public DebugConsole? DebugConsole { get; init; }

    /// <summary>The console's options object, handed every boot's cheat service; null in Production.</summary>
    public DebugOptions? DebugOptions { get; init; }

    /// <summary>Opens the game's web pages; a run without a browser only logs.</summary>
    public LinkOpener Links { get; init; } = new(null, GameLinks.Default);
}
