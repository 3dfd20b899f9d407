using Platform.Logging;
using Platform.Loop;
using Platform.Storage;

namespace Desktop;

public static class Program
{
    private const double SmokeSeconds = 3;

    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"[Desktop] {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        var dataFolder = DataFolder.Resolve(options.DataDir);
        using var logFile = LogSetup.Configure(dataFolder);
        var errors = 0;
        Log.LineWritten += (level, _) =>
        {
            if (level == LogLevel.Error)
                Interlocked.Increment(ref errors);
        };
        Log.Info($"[Desktop] Data folder: {dataFolder}");

        using var preferences = new Preferences(dataFolder);
        using var host = new DesktopHost("Motion Battle");
        host.Loop.SetAsDefaults();
        StartScene.Register(host.Loop, host.Quit);
        host.Loop.Scenes.LoadScene(StartScene.Name);

        host.Run(() =>
        {
            if (options.SmokePath == null || host.Loop.Clock.RealTime < SmokeSeconds)
                return;
            host.Loop.Renderer.TakeScreenshot(Path.GetFullPath(options.SmokePath));
            Log.Info($"[Desktop] Smoke screenshot saved to {options.SmokePath}");
            host.Quit();
        });
        return errors == 0 ? 0 : 1;
    }
}
