using System.Numerics;
using Platform.Loop;
using Platform.Sensors;
using Platform.UI;
using Tests.Data.Network;

namespace Tests.devtools;

/// <summary>A developer scene on a headless loop, its sensors fed one scripted sample per frame.</summary>
internal sealed class BenchRig : IDisposable
{
    // An exact binary fraction, so times add up without rounding.
    public const float Frame = 1f / 64;

    private readonly ScriptedMotionSource _motion = new();

    private BenchRig(string scene, InMemoryPreferences preferences, IMotionSource? source)
    {
        Preferences = preferences;
        Sensors = new MotionSensors(source ?? _motion);
        DeveloperScenes.Open(new DeveloperSceneContext
        {
            Loop = Host.Loop,
            Canvas = Canvas,
            Painter = new HeadlessUiPainter(),
            Sensors = Sensors,
            MotionArming = source as IMotionArming,
            Preferences = preferences,
            DataFolder = Folder.Path,
        }, scene);
        Host.RunFrames(1, Frame);
    }

    public HeadlessHost Host { get; } = new();

    public UiCanvas Canvas { get; } = new();

    public MotionSensors Sensors { get; }

    public InMemoryPreferences Preferences { get; }

    public TempFolder Folder { get; } = new();

    public LogRecorder Log { get; } = new();

    /// <param name="source">The desktop's keyboard or automatic source instead of the scripted samples.</param>
    public static BenchRig Open(string scene, Action<InMemoryPreferences>? stored = null, IMotionSource? source = null)
    {
        var preferences = new InMemoryPreferences();
        stored?.Invoke(preferences);
        return new BenchRig(scene, preferences, source);
    }

    public T Find<T>() where T : class => Host.Scenes.FindObjectOfType<T>()!;

    /// <summary>Runs <paramref name="frames"/> frames holding the phone upright with this user acceleration, rate and attitude.</summary>
    public void Run(int frames, Vector3 user = default, Vector3 rate = default, Quaternion? attitude = null, Vector3? gravity = null)
    {
        _motion.Sample = MotionSample.Still with
        {
            UserAcceleration = user,
            RotationRate = rate,
            Attitude = attitude ?? Quaternion.Identity,
            Gravity = gravity ?? MotionSample.Still.Gravity,
        };
        Host.RunFrames(frames, Frame);
    }

    public void Dispose()
    {
        Log.Dispose();
        Folder.Dispose();
    }
}
