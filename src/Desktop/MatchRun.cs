/*
 * Plays one online match from boot to final window without a window and prints the outcome as a
 * JSON line. RunHeadlessAsync checks the motion, takes the data folder and starts the backend,
 * then hands over to PlayAsync, which boots the game on a headless loop and lets MatchWalk press
 * through the match. Game time moves only when a frame is run, so the waits go through one shared
 * Pacer, which keeps running frames until a condition holds. A step that fails or takes too long
 * throws MatchRunException, which becomes an error line and exit code 1.
 */
using System.Diagnostics;
using Core;
using Core.StateManagement;
using LocalBackend;
using Newtonsoft.Json;
using Platform.Audio;
using Platform.Http;
using Platform.Logging;
using Platform.Loop;
using Platform.Sdk;
using Platform.Sensors;
using Platform.Storage;
using Platform.UI;

namespace Desktop;

/// <summary>One match without a window: the real boot, then the player's road from the hub's online-battle place through
/// the match windows, the relay's match-making (a peer or the bot), the match battle and its final window, paced to the
/// wall clock because the relay's timeouts are real time.</summary>
internal static class MatchRun
{
    private const float FrameSeconds = 1f / 60f;
    /// <summary>
    /// Applies to each wait separately, not to the whole run. The wait for the final window spans
    /// the entire battle, so a battle must fit within these 180 seconds.
    /// </summary>
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(180);

    public static async Task<int> RunHeadlessAsync(CommandLine options)
    {
        if (options.Motion is not (MotionKind.Auto or MotionKind.AutoLate or MotionKind.Idle))
        {
            Console.Error.WriteLine("[Desktop] --headless --match plays with --motion auto, auto:late or idle.");
            return 2;
        }

        if (HeadlessStart.OpenDataFolder(options) is not var (dataFolder, held))
            return 1;
        // Disposal runs in reverse: the backend in the finally block, then the preferences, and
        // the folder's hold last, once nothing here uses the folder.
        using var _ = held;
        using var preferences = GameHost.OpenPreferences(dataFolder);
        var backend = await GameHost.StartBackendAsync(options, dataFolder);
        try
        {
            var line = await PlayAsync(options, preferences, backend, dataFolder);
            Console.WriteLine(line);
            return 0;
        }
        catch (MatchRunException e)
        {
            Console.Error.WriteLine($"[Desktop] {e.Message}");
            return 1;
        }
        finally
        {
            if (backend != null)
                await backend.DisposeAsync();
        }
    }

    private static async Task<string> PlayAsync(CommandLine options, IPreferences preferences, BackendHost? backend, string dataFolder)
    {
        var host = new HeadlessHost(start: DateTimeOffset.UtcNow);
        host.Loop.SetAsDefaults();
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var audio = AudioSystem.CreateSilent(SoundCatalog.Load(contentRoot), host.Loop.Time);
        using var http = new HttpTransport();
        IMotionSource motion = options.Motion == MotionKind.Idle
            ? new SynthesizedMotion(SensorNoise.Typical)
            : new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical), late: options.Motion == MotionKind.AutoLate);
        // Without a local backend the options must name a router. Its query, fragment and trailing
        // slashes are dropped, so a path of "/play/?a=1" becomes "/play".
        var router = backend?.RouterAddress ?? options.Router!.GetLeftPart(UriPartial.Path).TrimEnd('/');
        var game = GameStart.Run(host.Loop, new GameStartOptions
        {
            RouterAddress = router,
            Preferences = preferences,
            Http = http,
            Audio = audio,
            Sensors = new MotionSensors(motion),
            MotionArming = motion as IMotionArming,
            Painter = new HeadlessUiPainter(),
            Quit = () => { },
            ContentRoot = contentRoot,
            SignInAddress = backend?.SignInAddress,
            Sdks = LocalSdks.ForDataFolder(dataFolder, host.Loop.Frames, host.Loop.RealTime),
        });
        var pacer = new Pacer(host);
        var root = game.Root;
        var windows = game.Windows;
        // The lobby state can be ready while the loading window still covers it, so both are
        // checked before anything is pressed.
        bool InLobby() => root.GameMachine?.CurrentState is LobbyState { IsLobbyReady: true } && !windows.LoadingWindow.View.Active;

        await pacer.UntilAsync(InLobby, "the lobby");
        if (!root.User!.Tutorial.IsTutorialCompleted.CurrentValue)
        {
            // A headless player has no hands for the first session's windows: it counts as done.
            var tutorial = root.User.Tutorial.ToPatch();
            tutorial.isTutorialCompleted = true;
            // One past the last quest's index, so with 5 quests it is 5 and none is left to come;
            // without tutorial settings it is 0.
            tutorial.nextQuestIndex = root.Content!.TutorialSettings?.quests?.Count ?? 0;
            root.User.ApplyPatch(new UserModels.UserModelPatch { tutorial = tutorial });
        }
        root.GameMachine!.ChangeState<LobbyState>(new LobbyState.Model());
        // UntilAsync tests its condition before it runs a frame, so without this one the wait
        // below could pass at once on the lobby being left.
        host.Loop.RunFrame(FrameSeconds);
        await pacer.UntilAsync(InLobby, "the lobby after the first session");

        var flow = root.Services!.PvpRoutingController!;
        var walk = new MatchWalk(root, host.Scenes, windows, flow, pacer.UntilAsync);
        var final = await walk.PlayAsync(options.Match!);
        var battle = final.BattleModel;
        // Built while the final window is still open, because the points depend on the victory
        // streak and closing the window waits for the player's progress to change.
        var line = JsonConvert.SerializeObject(new
        {
            result = battle.CalculateStatus().ToString(),
            score = battle.SelfPlayer.Score.CurrentValue,
            opponentScore = battle.EnemyPlayer.Score.CurrentValue,
            points = walk.ShownPoints(final),
        });
        // If closing fails, the exception discards the line and no result is printed.
        await walk.CloseFinalAsync(final);
        return line;
    }

    /// <summary>Runs the loop's frames at the wall clock's pace.</summary>
    internal sealed class Pacer(HeadlessHost host)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        /// <summary>
        /// Kept between waits, so time spent outside UntilAsync counts towards the next frame, up
        /// to the cap.
        /// </summary>
        private double _last;

        public async Task UntilAsync(Func<bool> condition, string what)
        {
            var deadline = _clock.Elapsed + StepLimit;
            while (!condition())
            {
                // Checked only between frames and only while the condition is false, so a
                // condition met late still succeeds.
                if (_clock.Elapsed > deadline)
                    throw new MatchRunException($"Still waiting for {what} after {StepLimit.TotalSeconds} s.");
                var now = _clock.Elapsed.TotalSeconds;
                // Catch-up is capped so one slow frame does not jump the battle clock.
                host.Loop.RunFrame((float)Math.Clamp(now - _last, 0, 0.1));
                // Set to the real time, not the capped step, so the excess is dropped: after a
                // 0.25 s gap the game advances 0.1 s and never catches up the other 0.15 s.
                _last = now;
                // What remains of the frame after its own work: a frame that took 5 ms leaves
                // about 11.7 ms to wait.
                var wait = FrameSeconds - (_clock.Elapsed.TotalSeconds - now);
                if (wait > 0)
                    await Task.Delay(TimeSpan.FromSeconds(wait));
                else
                    await Task.Yield();
            }
        }
    }

}
