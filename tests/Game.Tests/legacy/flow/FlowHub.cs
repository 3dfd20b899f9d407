using System.Numerics;
using Platform.Loop;
using Platform.Scenes;
using Platform.Sensors;
using Tests.Data.Network;

namespace Tests.legacy;

/// <summary>A small hub on a headless loop: the context, the systems a test adds, scripted gyroscope frames and fake time.</summary>
/// <remarks>Systems are added while the hub is inactive and start with <see cref="Activate"/>; disposing destroys the hub, so they leave the process-wide events.</remarks>
internal sealed class FlowHub : IDisposable
{
    public const float Frame = 1f / 64;

    private readonly Scripted _motion = new();

    public FlowHub(GameConfig? config = null, bool hasGyroscope = true)
    {
        Sensors = new MotionSensors(_motion, hasGyroscope: hasGyroscope);
        Host.Loop.AddMotionStep(new SensorStep(Sensors));
        var scene = Host.Scenes.Persistent;
        Root = scene.CreateObject("hub");
        Root.SetActive(false);
        Game = Root.AddComponent<GameContext>();
        Game.gameConfig = config ?? new GameConfig { comboMultipliers = [1, 1.5f, 2, 3] };
        Game.preferences = Preferences;
        Game.mover = new SceneObject("mover", Root.Transform).AddComponent<MoverComponent>();
        Game.levelComponent = new SceneObject("level", Root.Transform).AddComponent<LevelComponent>();
    }

    public HeadlessHost Host { get; } = new();

    public MotionSensors Sensors { get; }

    public InMemoryPreferences Preferences { get; } = new();

    public SceneObject Root { get; }

    public GameContext Game { get; }

    public T Add<T>(Action<T>? setup = null) where T : SystemBase, new()
    {
        var system = new SceneObject(typeof(T).Name, Root.Transform).AddComponent<T>();
        system.gameContext = Game;
        setup?.Invoke(system);
        return system;
    }

    public FlowHub Activate()
    {
        Root.SetActive(true);
        Host.RunFrames(1, Frame);
        return this;
    }

    /// <summary>A gesture on the track with a line it has entered at the line's own place.</summary>
    public (GestureComponent Gesture, LineComponent Line) GestureAtLine(Presets.GestureType type, float offset = 0)
    {
        var line = new SceneObject("line", Root.Transform).AddComponent<LineComponent>();
        var gesture = new SceneObject(type.ToString(), Game.mover!.Transform).AddComponent<GestureComponent>();
        gesture.type = type;
        gesture.Transform.Position = line.Transform.Position + new Vector3(0, 0, offset);
        return (gesture, line);
    }

    /// <summary>Runs frames feeding each the frame <paramref name="motion"/> gives for its index.</summary>
    public void Play(int frames, Func<int, MotionSample> motion)
    {
        for (var i = 0; i < frames; i++)
        {
            _motion.Sample = motion(i);
            Host.RunFrames(1, Frame);
        }
        _motion.Sample = MotionSample.Still;
    }

    public void Run(int frames) => Play(frames, _ => MotionSample.Still);

    public void Dispose() => Root.Destroy();

    private sealed class Scripted : IMotionSource
    {
        public MotionSample Sample { get; set; } = MotionSample.Still;

        public MotionSample Next(float deltaTime) => Sample;
    }

    private sealed class SensorStep(MotionSensors sensors) : IFrameStep
    {
        public void Step(float deltaTime) => sensors.Advance(deltaTime);
    }
}
