using System.Diagnostics;
using Core;
using LocalBackend;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Audio;
using Platform.Http;
using Platform.Logging;
using Platform.Loop;
using Platform.Sdk;
using Platform.Sensors;
using Platform.Storage;
using Platform.UI;

namespace Desktop;

/// <summary>A new player's road without a window: the real boot and every window answered with scripted presses
/// (<see cref="JourneyWalk"/>), then the program closed and opened again on the same data folder. Battles run on fake
/// time; the match runs at the wall clock's pace because the relay's timeouts are real time.</summary>
internal static class JourneyRun
{
    private const float FrameSeconds = 1f / 60f;
    private const string MatchDifficulty = "difficulty_easy";
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(180);

    public static async Task<int> RunHeadlessAsync(CommandLine options)
    {
        if (options.Motion is not (MotionKind.Keyboard or MotionKind.Auto or MotionKind.AutoLate))
        {
            Console.Error.WriteLine("[Desktop] --headless --journey plays with --motion auto (the default here) or auto:late.");
            return 2;
        }

        if (HeadlessStart.OpenDataFolder(options) is not var (dataFolder, held))
            return 1;
        using var _ = held;
        var step = "boot";
        void Milestone(JObject line)
        {
            step = (string?)line["step"] ?? step;
            Console.WriteLine(line.ToString(Formatting.None));
        }
        try
        {
            await RunOnceAsync(options, dataFolder, walk => walk.WalkAsync(MatchDifficulty), Milestone);
            // Closed and opened again: a new backend and new stored preferences over the same folder.
            step = "reopened";
            await RunOnceAsync(options, dataFolder, walk => walk.ReopenedAsync(), Milestone);
            return 0;
        }
        catch (Exception e) when (e is JourneyStepException or MatchRunException or TimeoutException)
        {
            var (failed, detail) = e is JourneyStepException journey ? (journey.Step, journey.Detail) : (step, e.Message);
            // One line, the last one: a reader of the log's tail finds the step there.
            Console.Error.WriteLine($"[Desktop] Journey step '{failed}' failed: {detail.ReplaceLineEndings(" ")}");
            return 1;
        }
    }

    private static async Task RunOnceAsync(CommandLine options, string dataFolder, Func<JourneyWalk, Task> walk, Action<JObject> milestone)
    {
        using var preferences = new Preferences(dataFolder);
        var host = new HeadlessHost(start: DateTimeOffset.UtcNow);
        // Battles play on the loop's fake time: the backend times their results by the same clock.
        var backend = await GameHost.StartBackendAsync(options, dataFolder, host.Loop.RealTime);
        host.Loop.SetAsDefaults();
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        var audio = AudioSystem.CreateSilent(SoundCatalog.Load(contentRoot), host.Loop.Time);
        var http = new HttpTransport();
        GameStart? game = null;
        try
        {
            var motion = new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical), late: options.Motion == MotionKind.AutoLate);
            var router = backend?.RouterAddress ?? options.Router!.GetLeftPart(UriPartial.Path).TrimEnd('/');
            game = GameStart.Run(host.Loop, new GameStartOptions
            {
                RouterAddress = router,
                Environment = options.Environment,
                Preferences = preferences,
                Http = http,
                Audio = audio,
                Sensors = new MotionSensors(motion),
                MotionArming = motion,
                Painter = new HeadlessUiPainter(),
                Quit = () => { },
                ContentRoot = contentRoot,
                SignInAddress = backend?.SignInAddress,
                Sdks = LocalSdks.ForDataFolder(dataFolder, host.Loop.Frames, host.Loop.RealTime),
            });
            var paced = new MatchRun.Pacer(host);
            await walk(new JourneyWalk(game, host.Scenes, (condition, what) => FastUntilAsync(host, condition, what), paced.UntilAsync, milestone));
            // What the last presses changed reaches the server before the program closes.
            await FastUntilAsync(host, () => !game.Windows.OperatingWindow.IsShown, "the last uploads");
        }
        finally
        {
            game?.Root.SceneObject.Destroy();
            http.Dispose();
            audio.Dispose();
            if (backend != null)
                await backend.DisposeAsync();
        }
    }

    /// <summary>Runs frames on fake time as fast as they go, letting the network's replies in between.</summary>
    private static async Task FastUntilAsync(HeadlessHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > StepLimit)
                throw new TimeoutException($"Still waiting for {what} after {StepLimit.TotalSeconds} s.");
            host.Loop.RunFrame(FrameSeconds);
            if (host.Loop.Queue.PendingCount == 0)
                await Task.Yield();
        }
    }
}
