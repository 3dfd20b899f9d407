using Desktop.Motion;
using LocalBackend;
using Platform.Bundles;
using Core;
using UserContent;
using Platform.Input;
using Platform.Logging;
using Platform.Loop;
using Platform.Rendering;
using Platform.Storage;

namespace Desktop;

public static class Program
{
    private const double SmokeSeconds = 3;

    // Past the countdown and the camera sweep, with figures on the lanes.
    private const double SmokeBattleSeconds = 9;

    // A smoke run that has not reached the lobby by then fails.
    private const double SmokeTimeoutSeconds = 60;

    public static async Task<int> Main(string[] args)
    {
        CommandLine options;
        DeviceInfo device;
        try
        {
            options = CommandLine.Parse(args);
            device = GameHost.ParseDevice(options.Device);
            // A bad trace is reported here, before the window opens, like any other bad option.
            if (options.Motion == MotionKind.Replay)
                MotionSourceFactory.Create(options.Motion, options.ReplayFile, NoKeys.Instance);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException)
        {
            Console.Error.WriteLine($"[Desktop] {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        // Damaged game data, an unknown level, an unusable data folder and a missing display are told in one line,
        // before anything else is started or logged.
        if (ContentFiles.FirstUnreadable(Path.Combine(AppContext.BaseDirectory, "content"), out var badFile) is { } badContent)
        {
            Fail($"Unable to start: {badContent}.");
            // A player who started the game from the desktop sees no terminal: the window says it too.
            if (!options.Headless && options.Scene == null && RaylibWindow.MissingDisplay() == null)
                ShowStartFailure(language => UI.Windows.BaseLocals.ContentDamaged(language, badFile!), options);
            return 1;
        }
        try
        {
            return await RunAsync(options, device);
        }
        catch (ProfileStoreDamagedException e)
        {
            return Fail(e.Message);
        }
        catch (StoreInUseException e)
        {
            // A backend of its own, started by hand on the game's folder.
            return Fail($"Unable to start: {e.Message}.");
        }
    }

    private static async Task<int> RunAsync(CommandLine options, DeviceInfo device)
    {
        ContentStorage? levelContent = null;
        if (options.Level != null && !options.Headless)
        {
            levelContent = LevelRun.ReadLevelContent(options.Level, out var problem);
            if (levelContent == null)
                return Fail(problem!);
        }
        if (options.Headless && options.Match != null)
            return await MatchRun.RunHeadlessAsync(options);
        if (options.Headless && options.Journey)
            return await JourneyRun.RunHeadlessAsync(options);
        if (options.Headless)
            return LevelRun.RunHeadless(options);
        var dataFolder = DataFolder.Resolve(options.DataDir);
        // Before the log turns over: a second copy of the game must not move the running one's log away.
        using var folderLock = DataFolderHold.Take(dataFolder, out var folderProblem, out var inUse);
        if (folderLock == null)
        {
            Fail(folderProblem);
            if (inUse && RaylibWindow.MissingDisplay() == null)
                ShowStartFailure(UI.Windows.BaseLocals.AlreadyRunning, options);
            return 1;
        }
        if (RaylibWindow.MissingDisplay() is { } noDisplay)
            return Fail($"Unable to open the window: {noDisplay}.");

        using var logFile = LogSetup.Configure(dataFolder);
        var errors = 0;
        Log.LineWritten += (level, line) =>
        {
            // The mobile family's per-frame value line is its own way of working, not a fault of the run.
            if (level == LogLevel.Error && !(options.Factory is { } family && Battle.Recognition.GestureFamilies.IsOwnErrorLine(family, line)))
                Interlocked.Increment(ref errors);
        };
        Log.Info($"[Desktop] Data folder: {dataFolder}");

        if (options.Scene != null)
            return await DeveloperSceneRun.RunAsync(options, dataFolder, device, () => errors);

        using var preferences = GameHost.OpenPreferences(dataFolder);
        // Before the window: everything after this await stays on one thread, the one that owns the window.
        BackendHost? backend;
        try
        {
            backend = await GameHost.StartBackendAsync(options, dataFolder);
        }
        catch (ProfileStoreDamagedException e)
        {
            // The log and the terminal get the whole path; the window names the file, which fits on its card.
            Log.Error($"[Desktop] {e.Message}");
            ShowStartFailure(language => UI.Windows.BaseLocals.SaveDamaged(language, Path.GetFileName(e.AsidePath)), options);
            return 1;
        }
        if (OpenWindow() is not { } host)
        {
            if (backend != null)
                await backend.DisposeAsync();
            return 1;
        }
        using var _ = host;
        using var signals = new QuitOnSignals(host.Quit);
        host.Loop.SetAsDefaults();
        // The loading overlay covers the window until the lobby scene replaces everything.
        await using var game = GameHost.Create(host, options, preferences, backend, dataFolder, device);
        if (levelContent != null)
        {
            RunLevel(host, game, options);
            return errors == 0 ? 0 : 1;
        }

        double? lobbyShownAt = null;
        host.Run(() =>
        {
            // Escape is the back key; it quits only where the game leaves it (the boot, the bare hub).
            if (host.Loop.Input.WasPressed(Key.Escape) && !game.Start.Root.PressBack())
                host.Quit();
            if (options.SmokePath == null)
                return;
            if (lobbyShownAt == null && game.IsLobbyShown)
                lobbyShownAt = host.Loop.Clock.RealTime;
            if (lobbyShownAt == null)
            {
                if (host.Loop.Clock.RealTime < SmokeTimeoutSeconds)
                    return;
                Log.Error($"[Desktop] Unable to reach the lobby within {SmokeTimeoutSeconds} s.");
            }
            else if (host.Loop.Clock.RealTime < Math.Max(SmokeSeconds, lobbyShownAt.Value + 1))
            {
                return;
            }
            host.Loop.Renderer.TakeScreenshot(Path.GetFullPath(options.SmokePath));
            Log.Info($"[Desktop] Smoke screenshot saved to {options.SmokePath}");
            host.Quit();
        });
        return errors == 0 ? 0 : 1;
    }

    // A level straight from the command line, through the solo battle state; the smoke shot is taken mid-battle.
    private static void RunLevel(DesktopHost host, GameHost game, CommandLine options)
    {
        var level = new CommandLineLevel(game.Start, options.Level!);
        double? startedAt = null;
        host.Run(() =>
        {
            level.Step();
            // Escape is the back key here too (in the battle it opens the pause window); before the battle it quits.
            if (host.Loop.Input.WasPressed(Key.Escape) && !game.Start.Root.PressBack() && !level.Started)
                host.Quit();
            if (level.Ended)
            {
                host.Quit();
                return;
            }
            if (level.Started)
                startedAt ??= host.Loop.Clock.RealTime;
            if (options.SmokePath == null)
                return;
            if (startedAt == null)
            {
                if (host.Loop.Clock.RealTime < SmokeTimeoutSeconds)
                    return;
                Log.Error($"[Desktop] Unable to start the level within {SmokeTimeoutSeconds} s.");
            }
            else if (host.Loop.Clock.RealTime < startedAt.Value + SmokeBattleSeconds)
            {
                return;
            }
            host.Loop.Renderer.TakeScreenshot(Path.GetFullPath(options.SmokePath));
            Log.Info($"[Desktop] Smoke screenshot saved to {options.SmokePath}");
            host.Quit();
        });
    }

    /// <summary>Tells the failure in the error window, in the system's language, until the player closes it.</summary>
    private static void ShowStartFailure(Func<Platform.UI.SystemLanguage, string> text, CommandLine options)
    {
        using var host = OpenWindow();
        if (host == null)
            return;
        using var signals = new QuitOnSignals(host.Quit);
        StartFailureScreen.Show(host, text, options.SmokePath);
    }

    // The display can still refuse the window after the check: told in one line, not a crash.
    private static DesktopHost? OpenWindow()
    {
        try
        {
            return new DesktopHost("Motion Battle");
        }
        catch (WindowUnavailableException e)
        {
            Fail($"Unable to open the window: {e.Message}.");
            return null;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"[Desktop] {message}");
        return 1;
    }
}
