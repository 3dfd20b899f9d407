using System.Numerics;
using Platform.Loop;
using Platform.Sensors;
using Platform.UI;
using Tests.Data.Network;

namespace Tests.legacy.lines;

/// <summary>The lines prototype on a headless loop: its authored scene, scripted phone motion one sample per frame, fake time.</summary>
internal sealed class LinesRig : IDisposable
{
    // An exact binary fraction, so times add up without rounding.
    public const float Frame = 1f / 64;

    private readonly ScriptedMotionSource _motion = new();

    private LinesRig(InMemoryPreferences preferences, bool gyroscope, string? contentRoot, IMotionSource? source)
    {
        Preferences = preferences;
        Sensors = new MotionSensors(source ?? _motion, hasGyroscope: gyroscope);
        DeveloperScenes.Open(new DeveloperSceneContext
        {
            Loop = Host.Loop,
            Canvas = Canvas,
            Painter = new HeadlessUiPainter(),
            Sensors = Sensors,
            MotionArming = source as IMotionArming,
            Preferences = preferences,
            DataFolder = Path.GetTempPath(),
            SetTargetFrameRate = rate => FrameRate = rate,
            ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
        }, LinesScene.Name);
        Host.RunFrames(1, Frame);
    }

    public HeadlessHost Host { get; } = new();

    public UiCanvas Canvas { get; } = new();

    public MotionSensors Sensors { get; }

    public InMemoryPreferences Preferences { get; }

    public LogRecorder Log { get; } = new();

    public int? FrameRate { get; private set; }

    /// <param name="source">The desktop's keyboard or automatic source instead of the scripted samples.</param>
    public static LinesRig Open(Action<InMemoryPreferences>? stored = null, bool gyroscope = true, string? contentRoot = null, IMotionSource? source = null)
    {
        var preferences = new InMemoryPreferences();
        stored?.Invoke(preferences);
        return new LinesRig(preferences, gyroscope, contentRoot, source);
    }

    public Dictionary<int, LineManager> Lines => MoveManager.Instance!.linesList.ToDictionary(l => l.lineNumber);

    public List<Gesture> Gestures => [.. Find<Mover>().SceneObject.GetComponentsInChildren<Gesture>()];

    public T Find<T>() where T : class => Host.Scenes.FindObjectOfType<T>()!;

    public T Widget<T>(string name) where T : Widget => (T)Canvas.Root.Find(name)!;

    /// <summary>Runs frames holding the phone with this sample (upright and still by default).</summary>
    public void Run(int frames, MotionSample? sample = null)
    {
        _motion.Sample = sample ?? MotionSample.Still;
        Host.RunFrames(frames, Frame);
    }

    public void RunSeconds(double seconds, MotionSample? sample = null) => Run((int)Math.Round(seconds / Frame), sample);

    /// <summary>Runs still frames until the condition holds; false after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30, MotionSample? sample = null)
    {
        _motion.Sample = sample ?? MotionSample.Still;
        return Host.RunUntil(condition, (int)(maxSeconds / Frame), Frame);
    }

    /// <summary>The phone pushed along a device axis (user acceleration in g).</summary>
    public static MotionSample Push(Vector3 user) => MotionSample.Still with { UserAcceleration = user };

    public void Dispose()
    {
        Host.Scenes.UnloadAll();
        Log.Dispose();
    }
}
