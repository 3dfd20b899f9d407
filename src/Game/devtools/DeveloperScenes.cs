using Platform.Audio;
using Platform.Http;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sensors;
using Platform.Storage;
using Platform.UI;

/// <summary>What a developer scene may use of the program: the loop's canvas and sensors, the store and the data folder.</summary>
public sealed class DeveloperSceneContext
{
    public required GameLoop Loop { get; init; }

    public required UiCanvas Canvas { get; init; }

    public required IUiPainter Painter { get; init; }

    public required IMotionSensors Sensors { get; init; }

    /// <summary>The desktop's keyboard or automatic source, told which whole motion a check waits for; null for other sources.</summary>
    public IMotionArming? MotionArming { get; init; }

    /// <summary>Arming on the loop's clock; none without <see cref="MotionArming"/> (a phone, a replay), so the checks build no motions.</summary>
    public PrototypeArming? Arming => MotionArming == null ? null : _arming ??= new PrototypeArming(MotionArming, PrototypeArming.ClockOf(Loop.Clock));

    private PrototypeArming? _arming;

    public required IPreferences Preferences { get; init; }

    /// <summary>The writable data folder (exports go here).</summary>
    public required string DataFolder { get; init; }

    /// <summary>The router the program uses (the embedded backend by default).</summary>
    public string RouterAddress { get; init; } = "";

    public IHttpTransport? Http { get; init; }

    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public Action<int>? SetTargetFrameRate { get; init; }

    /// <summary>The program's audio; a scene that plays sound opens a silent one on the loop's clock when this is null.</summary>
    public AudioSystem? Audio { get; init; }

    /// <summary>The given audio, or a silent one over the shipped catalogue, updated every frame by the loop.</summary>
    public AudioSystem OpenAudio()
    {
        if (_audio != null)
            return _audio;
        _audio = Audio ?? AudioSystem.CreateSilent(SoundCatalog.Load(ContentRoot), Loop.Time);
        Loop.AddMotionStep(new AudioStep(_audio));
        return _audio;
    }

    private AudioSystem? _audio;

    private sealed class AudioStep(AudioSystem audio) : IFrameStep
    {
        public void Step(float deltaTime) => audio.Update();
    }
}

/// <summary>The developer scenes a Develop run can open instead of the game, by name.</summary>
public static class DeveloperScenes
{
    public const string CustomizationEditor = "customization-editor";
    public const string SensorSteps = "sensor-steps";
    public const string SensorExperiments = "sensor-experiments";

    /// <summary>Each scene's builder; a new developer scene is one more row.</summary>
    public static IReadOnlyDictionary<string, Action<Scene, DeveloperSceneContext>> Builders { get; } =
        new Dictionary<string, Action<Scene, DeveloperSceneContext>>(StringComparer.Ordinal)
        {
            [CustomizationEditor] = global::CustomizationEditor.CustomizationEditorScene.Build,
            [SensorSteps] = SensorStepsScene.Build,
            [SensorExperiments] = SensorExperimentsScene.Build,
            [LegacySystemsScene.Name] = LegacySystemsScene.Build,
            [LinesScene.Name] = LinesScene.Build,
        };

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>Plugs the canvas and the sensors into the loop, registers every developer scene and loads <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">No developer scene has that name.</exception>
    public static SceneLoadOperation Open(DeveloperSceneContext context, string name)
    {
        if (!Builders.ContainsKey(name))
            throw new ArgumentException($"Unknown scene '{name}': use {string.Join(", ", Names)}.");
        var loop = context.Loop;
        new UiCanvasLayer(context.Canvas, context.Painter, () => loop.Input).Attach(loop);
        foreach (var (sceneName, build) in Builders)
        {
            if (!loop.Scenes.Registry.Contains(sceneName))
                loop.Scenes.Registry.Register(sceneName, scene => build(scene, context));
        }
        if (context.Sensors is MotionSensors sensors)
            loop.AddMotionStep(new SensorStep(sensors));
        return loop.Scenes.LoadScene(name);
    }

    /// <summary>A scene whose content cannot be read says so: one logged error and the same text on screen.</summary>
    public static void ShowBuildError(Scene scene, DeveloperSceneContext context, string tag, string error)
    {
        Platform.Logging.Log.Error($"[{tag}] {error}");
        var root = context.Canvas.Root.Add(new UiPanel(tag + " error", Rgba.Clear));
        root.Fill();
        scene.CreateObject("Canvas").AddComponent<CanvasPart>().Root = root;
        var panel = root.Add(new UiPanel("Error", new Rgba(0.12f, 0.13f, 0.2f, 0.94f)) { CornerRadius = 18 });
        panel.Place(UiAnchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1400, 300));
        panel.Add(new UiLabel("Text", error, 34) { PlainText = true }).Fill(40, 30, 40, 30);
    }

    private sealed class SensorStep(MotionSensors sensors) : IFrameStep
    {
        public void Step(float deltaTime) => sensors.Advance(deltaTime);
    }
}

/// <summary>Holds a scene's widgets on the shared canvas and removes them with the scene.</summary>
public sealed class CanvasPart : Component
{
    public Widget? Root { get; set; }

    protected override void OnDestroy() => Root?.Destroy();
}
