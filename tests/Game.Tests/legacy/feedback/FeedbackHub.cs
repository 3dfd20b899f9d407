/*
 * Builds the scene that the feedback tests act on and records what comes out of it. The
 * constructor wires the systems under an inactive hub object, switches the hub on and runs one
 * frame, so a test starts with systems that are already running. Tests then make gestures with
 * Gesture, raise the static GameContext events, move fake time with Run and read the haptic log,
 * the analytics sink, the animator or the line. GameContext events are static, so a hub has to be
 * disposed before the next one is built.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Haptics;
using Platform.Loop;
using Platform.Scenes;
using Platform.Sdk;
using Presets;
using Tests.Data.Network;

namespace Tests.legacy;

/// <summary>
/// A small hub with the five feedback systems in the scene's order, a track with a mover, a line and the lines
/// prototype's managers, on a headless loop with fake time; haptics and analytics recorded.
/// </summary>
/// <remarks>Disposing destroys everything, so no system stays on the process-wide hub.</remarks>
internal sealed class FeedbackHub : IDisposable
{
    /// <summary>
    /// 1/64 has an exact binary form, so test times add up without rounding: 0.0625 s is 4 frames
    /// and 0.375 s is 24.
    /// </summary>
    public const float Frame = 1f / 64;

    /// <summary>
    /// Holds the top-level objects only; the mover, the systems and the gestures hang below one of
    /// them and go with it.
    /// </summary>
    private readonly List<SceneObject> _roots = [];

    public FeedbackHub(Action<InMemoryPreferences>? stored = null, bool linesManagers = true)
    {
        // Runs before any system exists, so a value stored here is what the systems find in their
        // first frame at the end of this constructor.
        stored?.Invoke(Preferences);
        var scene = Host.Scenes.Persistent;
        Track = Root(scene.CreateObject("track")).Transform;
        Mover = new SceneObject("mover", Track).AddComponent<MoverComponent>();
        // Cancels the default z of 10 in Gesture: -10 + 10 puts a default gesture at 0 along the
        // track.
        Mover.Transform.LocalPosition = new Vector3(0, 0, -10);
        // Without the managers, Events, Sounds and Score stay null, which is why those properties
        // are nullable.
        if (linesManagers)
        {
            Events = Root(scene.CreateObject("EventManager")).AddComponent<EventManager>();
            Sounds = Root(scene.CreateObject("SoundManager")).AddComponent<SoundManager>();
            // A pitch range without 1, so a randomised perfect sound shows.
            Sounds.lowPitchRange = 1.05f;
            Sounds.highPitchRange = 1.1f;
            Sounds.perfectSoundSfx = Sounds.SceneObject.AddComponent<AudioSource>();
            Sounds.perfectSound = AudioClip.FromTone("perfect", new TonePattern([880], 300));
            Score = Root(scene.CreateObject("ScoreTracker")).AddComponent<ScoreTracker>();
        }

        Hub = Root(scene.CreateObject("hub"));
        // Kept inactive until the context and each system have their fields set; a system started
        // earlier would run with its haptics, analytics or coin template still missing.
        Hub.SetActive(false);
        Game = Hub.AddComponent<GameContext>();
        Game.preferences = Preferences;
        Game.mover = Mover;
        var figure = new SceneObject("figure", Hub.Transform);
        Game.character = figure.AddComponent<CharComponent>();
        Game.character.animator = figure.AddComponent<Animator>();
        Game.levelComponent = new SceneObject("level", Hub.Transform).AddComponent<LevelComponent>();
        var coin = new Prefab("coin", () =>
        {
            var obj = new SceneObject("coin");
            obj.AddComponent<ParticleEmitter>();
            return obj;
        });
        // The order of these Add calls becomes the sibling order, and tests rely on it: the effect
        // system's haptic pattern is expected ahead of the haptic system's.
        Effects = Add<GestureEffectSystem>(s =>
        {
            s.haptics = Haptics;
            var template = coin.Instantiate(s.Transform);
            // The template is only a model to copy. Switched off, it neither shows nor plays
            // beneath the effect system.
            template.SetActive(false);
            s.coinVfxTemplate = template.GetComponent<ParticleEmitter>();
        });
        Haptic = Add<HapticSystem>(s => s.haptics = Haptics);
        Add<CharAnimationSysem>();
        Add<ProgressionAnalyticsSystem>(s => s.analytics = new GameAnalyticsSdk(Analytics, Host.Loop.Time));
        Add<LegacyEventSystem>();
        Hub.SetActive(true);
        Line = Root(scene.CreateObject("line")).AddComponent(new LineComponent { lineNumber = 1 });
        Line.lineUI = Line.SceneObject.AddComponent<PrimitiveRenderer>();
        // The systems' first frame: vibration read, analytics started.
        Host.RunFrames(1, Frame);
    }

    public HeadlessHost Host { get; } = new();

    public InMemoryPreferences Preferences { get; } = new();

    public HapticLog Haptics { get; } = new();

    public MemoryAnalyticsSink Analytics { get; } = new();

    public SceneObject Hub { get; }

    public GameContext Game { get; }

    public Transform Track { get; }

    public MoverComponent Mover { get; }

    public LineComponent Line { get; }

    public GestureEffectSystem Effects { get; }

    public HapticSystem Haptic { get; }

    public EventManager? Events { get; }

    public SoundManager? Sounds { get; }

    public ScoreTracker? Score { get; }

    public Animator Figure => Game.character!.animator!;

    /// <summary>A gesture on the mover with its icon and cross, dressed with the scene's hit effect and debris.</summary>
    public GestureComponent Gesture(GestureType type = GestureType.Jump, float z = 10)
    {
        var obj = new SceneObject($"{type}", Mover.Transform);
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        // Gestures of one hub share the same Line, so a second completed gesture lights the line
        // the first one lit.
        var gesture = obj.AddComponent(new GestureComponent { type = type, line = Line });
        gesture.image = new SceneObject("image", obj.Transform);
        gesture.cross = new SceneObject("cross", obj.Transform);
        // Starts hidden, so a test that finds the cross active knows that a miss switched it on.
        gesture.cross.SetActive(false);
        LegacySystemsScene.AddHitEffects(obj, gesture);
        return gesture;
    }

    public void Run(double seconds) => Host.RunSeconds(seconds, Frame);

    public void Dispose()
    {
        foreach (var root in _roots)
            root.Destroy();
    }

    private SceneObject Root(SceneObject obj)
    {
        _roots.Add(obj);
        return obj;
    }

    /// <summary>One more system under the hub, after those there already.</summary>
    public T Add<T>(Action<T>? setup = null) where T : SystemBase, new()
    {
        // Setup gets the system after it was added, so fields are set before the start only while
        // the hub is still inactive.
        var system = new SceneObject(typeof(T).Name, Hub.Transform).AddComponent<T>();
        setup?.Invoke(system);
        return system;
    }

    /// <summary>
    /// Keeps presets in the order played, repeats included, so tests can compare whole sequences.
    /// </summary>
    internal sealed class HapticLog : IHaptics
    {
        public List<HapticPreset> Played { get; } = [];

        public void Play(HapticPreset preset) => Played.Add(preset);
    }
}
