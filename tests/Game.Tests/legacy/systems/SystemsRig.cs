using System.Numerics;
using Platform.Loop;
using Platform.Sensors;
using Platform.UI;
using Tests.Data.Network;

namespace Tests.legacy;

/// <summary>The systems prototype's scene on a headless loop with fake time, its sensors fed one scripted sample per frame.</summary>
/// <remarks>Disposing unloads the scene, so its systems leave the process-wide hub before the next test.</remarks>
internal sealed class SystemsRig : IDisposable
{
    // An exact binary fraction, so times add up without rounding.
    public const float Frame = 1f / 64;

    private readonly ScriptedMotionSource _motion = new();

    private SystemsRig(InMemoryPreferences preferences, string? contentRoot = null, IMotionSource? source = null)
    {
        Preferences = preferences;
        Sensors = new MotionSensors(source ?? _motion);
        Developer = new DeveloperSceneContext
        {
            Loop = Host.Loop,
            Canvas = Canvas,
            Painter = new HeadlessUiPainter(),
            Sensors = Sensors,
            MotionArming = source as IMotionArming,
            Preferences = preferences,
            DataFolder = Folder.Path,
            ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
        };
        DeveloperScenes.Open(Developer, LegacySystemsScene.Name);
        Host.RunFrames(1, Frame);
    }

    public HeadlessHost Host { get; } = new();

    public UiCanvas Canvas { get; } = new();

    public MotionSensors Sensors { get; }

    public DeveloperSceneContext Developer { get; }

    public InMemoryPreferences Preferences { get; }

    public TempFolder Folder { get; } = new();

    public LogRecorder Log { get; } = new();

    /// <summary>Opens the scene; <paramref name="stored"/> fills the preferences first.</summary>
    /// <param name="source">The desktop's keyboard or automatic source instead of the scripted samples.</param>
    public static SystemsRig Open(Action<InMemoryPreferences>? stored = null, string? contentRoot = null, IMotionSource? source = null)
    {
        var preferences = new InMemoryPreferences();
        stored?.Invoke(preferences);
        return new SystemsRig(preferences, contentRoot, source);
    }

    /// <summary>Opens the scene again over the same preferences, as a second launch would.</summary>
    public SystemsRig Reopen()
    {
        var preferences = Preferences;
        Dispose();
        return new SystemsRig(preferences);
    }

    public T Find<T>() where T : class => Host.Scenes.FindObjectOfType<T>()!;

    public GameContext Game => Find<GameContext>();

    /// <summary>Runs <paramref name="seconds"/> of frames with this motion sample (still when left out).</summary>
    public void Run(double seconds, MotionSample? sample = null)
    {
        _motion.Sample = sample ?? MotionSample.Still;
        Host.RunSeconds(seconds, Frame);
    }

    /// <summary>Runs frames feeding each one the sample <paramref name="motion"/> gives for its time from now.</summary>
    public void Play(double seconds, Func<float, MotionSample> motion)
    {
        var start = 0f;
        var frames = (int)Math.Ceiling(seconds / Frame);
        for (var i = 0; i < frames; i++, start += Frame)
        {
            _motion.Sample = motion(start);
            Host.RunFrames(1, Frame);
        }
        _motion.Sample = MotionSample.Still;
    }

    public static MotionSample Rate(Vector3 rate) => MotionSample.Still with { RotationRate = rate };

    public void Dispose()
    {
        Host.Scenes.UnloadAll();
        Log.Dispose();
        Folder.Dispose();
    }
}
