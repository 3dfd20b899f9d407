/*
 * Opens one developer scene in a window and runs it until the player quits or a smoke run has its
 * picture. RunAsync builds the window, painter, sensors and audio, hands them to
 * DeveloperScenes.Open, and then drives everything from a per-frame callback. In a smoke run that
 * callback decides when to take the screenshot, either after a fixed time or after a prototype has
 * been started and played. The window's resources are released before the backend they may talk
 * to.
 */
using Core;
using Desktop.Motion;
using Platform.Audio;
using Platform.Http;
using Platform.Input;
using Platform.Logging;
using Platform.Loop;
using Platform.Rendering;
using Platform.Sensors;
using Platform.Storage;
using Platform.UI;

namespace Desktop;

/// <summary>A developer scene in the window instead of the game: no boot, the sensors from <c>--motion</c>.</summary>
internal static class DeveloperSceneRun
{
    // Long enough for the editor's content and its dressing delay.
    private const double SmokeSeconds = 4;

    // A mid-run picture of the lines prototype: the first gesture has just gone by its line unmade.
    private const double SmokePlaySeconds = 5;

    // The longest run a played-through smoke waits for: the systems prototype's tutorial takes about 70 seconds.
    private const double SmokeRunSeconds = 120;

    /// <summary>
    /// Needs options.Scene set to a known scene, which CommandLine.Parse has checked. The result is
    /// the exit code: 1 when the window cannot open or errors reports a count other than zero,
    /// otherwise 0.
    /// </summary>
    public static async Task<int> RunAsync(CommandLine options, string dataFolder, DeviceInfo device, Func<int> errors)
    {
        using var preferences = GameHost.OpenPreferences(dataFolder);
        // Only the editor talks to a backend; the benches need none.
        var backend = options.Scene == DeveloperScenes.CustomizationEditor ? await GameHost.StartBackendAsync(options, dataFolder) : null;
        // The started backend's address wins, then the given router without its query and trailing
        // slash: a path of "/api/?x=1" becomes "/api". A bench run without a router gets an empty
        // address.
        var router = backend?.RouterAddress ?? options.Router?.GetLeftPart(UriPartial.Path).TrimEnd('/') ?? "";
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        try
        {
            var host = OpenWindow();
            if (host == null)
                return 1;
            // Declared before the other resources so that it is disposed after them: using
            // declarations are released in reverse order, and the fonts, painter and audio go
            // while the window still exists.
            using var _ = host;
            using var signals = new QuitOnSignals(host.Quit);
            host.Loop.SetAsDefaults();
            using var fonts = new RaylibUiFonts();
            using var painter = new RaylibUiPainter(fonts, contentRoot);
            using var http = new HttpTransport();
            var canvas = new UiCanvas();
            var source = MotionSourceFactory.Create(options.Motion, options.ReplayFile, new InputMotionKeyboard(() => host.Loop.Input));
            var sensors = new MotionSensors(source, device.HasAccelerometer, device.HasGyroscope);
            using var audio = AudioSystem.CreateForDevice(SoundCatalog.Load(contentRoot), host.Loop.Time, Path.Combine(dataFolder, "audio-cache"));
            DeveloperScenes.Open(new DeveloperSceneContext
            {
                Loop = host.Loop,
                Canvas = canvas,
                Painter = painter,
                Sensors = sensors,
                MotionArming = source as IMotionArming,
                Preferences = preferences,
                DataFolder = dataFolder,
                RouterAddress = router,
                Http = http,
                ContentRoot = contentRoot,
                SetTargetFrameRate = RaylibWindow.SetTargetFps,
                Audio = audio,
            }, options.Scene!);
            Log.Info($"[Desktop] Developer scene {options.Scene}");
            // The loop time at which the prototype's start was pressed; null while it has not yet
            // been pressed successfully.
            double? playing = null;
            var scene = options.Scene!;
            // Played by motion that makes moves, a prototype's smoke run goes on to the end of its run.
            var playsThrough = options.Motion is MotionKind.Auto or MotionKind.AutoLate;
            host.Run(() =>
            {
                if (host.Loop.Input.WasPressed(Key.Escape))
                    host.Quit();
                if (options.SmokePath == null)
                    return;
                if (options.SmokePlay)
                {
                    // Tried again on each frame until PressStart reports success, because the
                    // scene may still be loading. The run's time counts from that frame, not from
                    // the program's start.
                    if (playing == null && PrototypeSmoke.PressStart(scene, canvas))
                        playing = host.Loop.Clock.Time;
                    if (playing == null)
                        return;
                    var played = host.Loop.Clock.Time - playing.Value;
                    // Both branches say when to keep waiting. If start was pressed at 2 s,
                    // keyboard, idle or replay motion gives a picture on the first frame at 7 s or
                    // later. Automatic motion waits for the prototype's end, or until 122 s if it
                    // does not end.
                    if (playsThrough ? played < SmokeRunSeconds && !PrototypeSmoke.IsOver(scene, host.Loop.Scenes) : played < SmokePlaySeconds)
                        return;
                    Log.Info($"[Desktop] {scene}: {PrototypeSmoke.Score(scene, host.Loop.Scenes)}");
                }
                else if (host.Loop.Clock.RealTime < SmokeSeconds)
                {
                    return;
                }
                host.Loop.Renderer.TakeScreenshot(Path.GetFullPath(options.SmokePath));
                Log.Info($"[Desktop] Smoke screenshot saved to {options.SmokePath}");
                host.Quit();
            });
        }
        finally
        {
            if (backend != null)
                await backend.DisposeAsync();
        }
        // Asked after the backend has been disposed, so an error counted during that shutdown
        // still fails the run.
        return errors() == 0 ? 0 : 1;
    }

    /// <summary>
    /// Null means the window could not be opened and the reason is already on standard error; other
    /// exceptions pass through.
    /// </summary>
    private static DesktopHost? OpenWindow()
    {
        try
        {
            return new DesktopHost("Motion Battle developer scene");
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"[Desktop] Unable to open the window: {e.Message}.");
            return null;
        }
    }
}
