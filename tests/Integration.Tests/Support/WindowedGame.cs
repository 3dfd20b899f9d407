using Core;
using Core.StateManagement;
using LocalBackend;
using Platform.Audio;
using Platform.Http;
using Platform.Loop;
using Platform.Sensors;
using Platform.UI;
using R3;
using Tests.Data.Network;

namespace Tests.Integration;

/// <summary>
/// The whole game booted in a real window against the local backend, for the window snapshots: fonts and painter,
/// loopback HTTP, silent audio and a still player. Frames are stepped by hand at 60 per second of loop time, as fast
/// as they draw: the window never holds them to the wall clock (the snapshot windows all open with no frame-rate cap).
/// </summary>
/// <remarks>Start and use it on the thread that owns the window's GL context (see <see cref="OneThread"/>).</remarks>
public sealed class WindowedGame : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private BackendHost? _backend;
    private HttpTransport? _http;
    private FollowingBrowser? _browser;
    private AudioSystem? _audio;
    private GameStart? _game;

    private WindowedGame(SnapshotHost host) => Host = host;

    public SnapshotHost Host { get; }

    public GameStart Game => _game!;

    public GameRoot Root => Game.Root;

    public UI.Windows.WindowsService Windows => Game.Windows;

    /// <summary>Opens the window, starts the backend and boots the game; the lobby is not waited for.</summary>
    /// <param name="signIn">Gives the game the backend's sign-in address and a browser that follows its redirect.</param>
    /// <param name="hintsSeen">Starts with every context hint seen, so the pictures show the windows themselves.</param>
    /// <param name="keyNames">The program's key for each gesture, named under the lanes' previews as the desktop names them.</param>
    public static async Task<WindowedGame> StartAsync(string title, BackendOptions? backend = null, bool signIn = false, bool hintsSeen = true,
        IReadOnlyDictionary<Presets.GestureType, string>? keyNames = null)
    {
        var windowed = new WindowedGame(new SnapshotHost(title, 1280, 720));
        try
        {
            // A picture's profile is seeded by upload (money, levels), as the develop cheat panel grants.
            windowed._backend = await BackendHost.StartAsync(0, SeededBackend.Options(backend));
            windowed._http = new HttpTransport();
            windowed._browser = signIn ? new FollowingBrowser() : null;
            windowed._audio = AudioSystem.CreateSilent(SoundCatalog.Load(BootHarness.ContentRoot), windowed.Host.Loop.Time);
            windowed._game = GameStart.Run(windowed.Host.Loop, new GameStartOptions
            {
                RouterAddress = windowed._backend.RouterAddress,
                Preferences = Preferences(hintsSeen),
                Http = windowed._http,
                Audio = windowed._audio,
                Sensors = new MotionSensors(new IdleMotionSource(SensorNoise.Typical), false, false),
                Painter = windowed.Host.Painter,
                Quit = () => { },
                Device = DeviceInfo.Desktop,
                ContentRoot = BootHarness.ContentRoot,
                ApplicationVersion = "1.0.0",
                RegisterLobbyScene = true,
                SignInAddress = signIn ? windowed._backend.SignInAddress : null,
                Browser = windowed._browser,
                GestureKeyNames = keyNames,
            });
            return windowed;
        }
        catch
        {
            await windowed.DisposeAsync();
            throw;
        }
    }

    private static InMemoryPreferences Preferences(bool hintsSeen)
    {
        var preferences = new InMemoryPreferences();
        if (hintsSeen)
        {
            foreach (var overlay in UI.ContextTutorial.ContextHintOverlays.Overlays)
                preferences.SetInt(UI.ContextTutorial.LocalContextTutorialStorage.Prefix + overlay.Key, 0);
        }
        return preferences;
    }

    /// <summary>The lobby is ready and the loading screen is gone.</summary>
    public bool IsInLobby => Root.GameMachine?.CurrentState is LobbyState { IsLobbyReady: true } && !Windows.LoadingWindow.View.Active;

    /// <summary>Steps frames until the condition holds, yielding to the network whenever the main-thread queue is empty.</summary>
    public Task RunUntilAsync(Func<bool> condition, string what) => RunUntilAsync(condition, () => what);

    /// <summary>The same, with the failure's text made when it fails.</summary>
    public async Task RunUntilAsync(Func<bool> condition, Func<string> what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Still waiting for {what()}.");
            Host.Loop.RunFrame(BootHarness.FrameTime);
            if (Host.Loop.Queue.PendingCount == 0)
                await Task.Yield();
        }
    }

    /// <summary>Steps as many frames as make up the given seconds of loop time.</summary>
    public Task RunSecondsAsync(double seconds)
    {
        var frames = 0;
        var count = (int)Math.Ceiling(seconds / BootHarness.FrameTime);
        return RunUntilAsync(() => ++frames > count, $"{seconds} s");
    }

    /// <summary>
    /// Runs a snapshot test's drawing on the window's own thread into the folder SOLO_SNAPSHOTS names (under Xvfb);
    /// each picture's moment goes through the layout check, and any error logged meanwhile fails it. Its test is a
    /// <see cref="SnapshotFactAttribute"/>, skipped without the folder.
    /// </summary>
    public static void SaveSnapshots(Func<string, Task> snapshot)
    {
        var folder = Environment.GetEnvironmentVariable(SoloBattleSnapshots.FolderVariable);
        if (string.IsNullOrEmpty(folder))
            throw new InvalidOperationException($"{SoloBattleSnapshots.FolderVariable} names no output folder: mark the test [SnapshotFact].");
        Directory.CreateDirectory(folder);
        using var log = new LogCapture();
        using var layouts = SnapshotLayouts.Collect();
        // The window's GL context belongs to the thread that made it: every continuation must come back to it.
        OneThread.Run(() => snapshot(folder));
        var errors = log.Lines.Where(l => l.Level == Platform.Logging.LogLevel.Error).Select(l => l.Line).ToList();
        Assert.True(errors.Count == 0, "Errors were logged:\n" + string.Join("\n", errors.Take(20)));
        layouts.AssertNone();
    }

    /// <summary>Enters the lobby again, as the room's places follow the tutorial only when it loads, and says no to its first-entry questions.</summary>
    public async Task EnterLobbyAgainAsync()
    {
        Root.GameMachine!.ChangeState<LobbyState>(null);
        await RunUntilAsync(() => IsInLobby && Windows.CurrentWindow.CurrentValue is UI.Windows.HubMainWindow, "the hub main window");
        await LobbyPrompts.DeclineAsync(Windows, RunUntilAsync);
    }

    /// <summary>Buys a shop item as the shop's buy button does; fails when the shop refuses it.</summary>
    public async Task BuyAsync(string shopItemId, string source = "shop")
    {
        var done = false;
        var bought = false;
        using (Root.Services!.ShopService!.BuyShopItem(shopItemId, source).Subscribe(r => bought = r.Success, _ => done = true))
            await RunUntilAsync(() => done, "the purchase of " + shopItemId);
        if (!bought)
            throw new InvalidOperationException($"The purchase of {shopItemId} was refused.");
    }

    /// <summary>
    /// Waits for the first lobby, skips both tutorials by the develop cheat panel (the shortcut the game has past the
    /// first session), waits for the boot it restarts and, unless told not to, says no to its first-entry questions.
    /// </summary>
    public Task PastTutorialAsync(bool declinePrompts = true) =>
        LobbyAfterTutorial.SkipTutorialsAsync(Root, () => IsInLobby, RunUntilAsync, declinePrompts);

    /// <summary>Destroys the game first, then lets go of what it used in the reverse order of making, then the window.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            _game?.Root.SceneObject.Destroy();
        }
        finally
        {
            try
            {
                _audio?.Dispose();
                _browser?.Dispose();
                _http?.Dispose();
                if (_backend != null)
                    await _backend.DisposeAsync();
            }
            finally
            {
                Host.Dispose();
            }
        }
    }
}
