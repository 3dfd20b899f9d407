using Desktop.Motion;
using Core;
using Platform.Input;
using Platform.Logging;
using Platform.Loop;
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

        if (options.Headless)
            return LevelRun.RunHeadless(options);

        var dataFolder = DataFolder.Resolve(options.DataDir);
        using var logFile = LogSetup.Configure(dataFolder);
        var errors = 0;
        Log.LineWritten += (level, _) =>
        {
            if (level == LogLevel.Error)
                Interlocked.Increment(ref errors);
        };
        Log.Info($"[Desktop] Data folder: {dataFolder}");

        if (options.Level != null)
            return RunLevel(options, dataFolder, () => errors);

        using var preferences = new Preferences(dataFolder);
        // Before the window: everything after this await stays on one thread, the one that owns the window.
        var backend = await GameHost.StartBackendAsync(options, dataFolder);
        using var host = new DesktopHost("Motion Battle");
        host.Loop.SetAsDefaults();
        // The loading overlay covers the window until the lobby scene replaces everything.
        await using var game = GameHost.Create(host, options, preferences, backend, dataFolder, device);

        double? lobbyShownAt = null;
        host.Run(() =>
        {
            // Escape leaves the game from the lobby (or the boot screens); in a battle the pause window owns it.
            if (host.Loop.Input.WasPressed(Key.Escape) && game.Start.Root.GameMachine?.CurrentState is not Battle.BattleState)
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

    // A level straight from the command line; the smoke shot is taken mid-battle.
    private static int RunLevel(CommandLine options, string dataFolder, Func<int> errors)
    {
        using var host = new DesktopHost("Motion Battle");
        host.Loop.SetAsDefaults();
        using var session = LevelRun.Launch(host, options, dataFolder);
        host.Run(() =>
        {
            if (host.Loop.Input.WasPressed(Key.Escape))
                host.Quit();
            if (options.SmokePath == null || host.Loop.Clock.RealTime < SmokeBattleSeconds)
                return;
            host.Loop.Renderer.TakeScreenshot(Path.GetFullPath(options.SmokePath));
            Log.Info($"[Desktop] Smoke screenshot saved to {options.SmokePath}");
            host.Quit();
        });
        return errors() == 0 ? 0 : 1;
    }
}
