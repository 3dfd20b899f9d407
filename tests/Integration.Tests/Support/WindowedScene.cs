using Platform.Audio;
using Platform.Loop;
using Platform.Sensors;
using Platform.UI;
using Tests.Data.Network;

namespace Tests.Integration;

/// <summary>A developer scene in a real window, its sensors fed by a settable sample, for snapshot tests under Xvfb.</summary>
public sealed class WindowedScene : IDisposable
{
    // Made after the window: loading fonts needs its GL context.
    private readonly RaylibUiFonts _fonts;
    private readonly RaylibUiPainter _painter;
    private readonly AudioSystem _audio;
    private readonly TempFolder _folder = new();
    private readonly Scripted _motion = new();

    public WindowedScene(string title, string scene, InMemoryPreferences? preferences = null)
    {
        Host = new DesktopHost(title, 1280, 720, fps: 0);
        Host.Loop.SetAsDefaults();
        // Fonts load into the window's GL context, so only once the window exists.
        _fonts = new RaylibUiFonts();
        _painter = new RaylibUiPainter(_fonts, BootHarness.ContentRoot);
        _audio = AudioSystem.CreateSilent(SoundCatalog.Load(BootHarness.ContentRoot), Host.Loop.Time);
        Preferences = preferences ?? new InMemoryPreferences();
        DeveloperScenes.Open(new DeveloperSceneContext
        {
            Loop = Host.Loop,
            Canvas = new UiCanvas(),
            Painter = _painter,
            Sensors = new MotionSensors(_motion),
            Preferences = Preferences,
            DataFolder = _folder.Path,
            ContentRoot = BootHarness.ContentRoot,
            Audio = _audio,
        }, scene);
        Run(1f / 60);
    }

    public DesktopHost Host { get; }

    public InMemoryPreferences Preferences { get; }

    /// <summary>The sample every following frame reads.</summary>
    public MotionSample Motion { get => _motion.Sample; set => _motion.Sample = value; }

    public T Find<T>() where T : class => Host.Loop.Scenes.FindObjectOfType<T>()!;

    /// <summary>Steps frames of 1/60 s for this many seconds of loop time, drawing each.</summary>
    public void Run(double seconds)
    {
        var frames = Math.Max(1, (int)Math.Ceiling(seconds * 60));
        for (var i = 0; i < frames; i++)
            Host.Loop.RunFrame(1f / 60);
    }

    public void Save(string folder, string name) => SoloBattleSnapshots.Save(Host, folder, name);

    public void Dispose()
    {
        Host.Loop.Scenes.UnloadAll();
        _audio.Dispose();
        _painter.Dispose();
        _fonts.Dispose();
        Host.Dispose();
        _folder.Dispose();
    }

    private sealed class Scripted : IMotionSource
    {
        public MotionSample Sample { get; set; } = MotionSample.Still;

        public MotionSample Next(float deltaTime) => Sample;
    }
}
