using Platform.Logging;
using Platform.Scenes;

/// <summary>The systems prototype's scene, built in code from its authored content.</summary>
/// <remarks>
/// The hub stays inactive while the parts are placed, so every system and component has its fields set when its
/// hooks first run; the systems are children of the hub in a fixed order, which is the order they receive events.
/// </remarks>
public static partial class LegacySystemsScene
{
    public const string Name = "legacy-systems";

    public static void Build(Scene scene, DeveloperSceneContext context)
    {
        try
        {
            BuildParts(scene, context);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Nothing was switched on yet (the hub is still inactive), so what was placed goes without a trace.
            foreach (var root in scene.RootObjects.ToArray())
                root.Destroy();
            DeveloperScenes.ShowBuildError(scene, context, "LegacySystems", $"Unable to build the systems prototype: {e.Message}");
        }
    }

    private static void BuildParts(Scene scene, DeveloperSceneContext context)
    {
        var build = new LegacySystemsBuild(scene, context);
        var hub = scene.CreateObject("GameContext");
        hub.SetActive(false);
        build.Hub = hub;
        build.Game = hub.AddComponent<GameContext>();
        build.Game.preferences = context.Preferences;
        build.Game.gameConfig = build.Config;

        BuildWorld(build);
        BuildCharacters(build);
        BuildWindows(build);

        AddFlowSystems(build);
        AddFeedbackSystems(build);
        AddShopSystems(build);
        AddIdleSystems(build);
        AddUiSystem(build);
        AddServiceSystems(build);

        hub.SetActive(true);
        Log.Info("[LegacySystems] Scene built");
    }

    // The track, lanes, lines, templates, mover, level object, finish and camera.
    static partial void BuildWorld(LegacySystemsBuild build);

    // The dressable figures and the skins.
    static partial void BuildCharacters(LegacySystemsBuild build);

    // The prototype's windows on the scene's canvas.
    static partial void BuildWindows(LegacySystemsBuild build);

    // Game, spawn, move, recording, lines, debug, score, cards, messages.
    static partial void AddFlowSystems(LegacySystemsBuild build);

    // Hit effects, haptics, character animation, analytics, the bridge to the lines prototype.
    static partial void AddFeedbackSystems(LegacySystemsBuild build);

    // Character shop and onboarding.
    static partial void AddShopSystems(LegacySystemsBuild build);

    // The UI director.
    static partial void AddUiSystem(LegacySystemsBuild build);

    // Sound, stats, stamina, score popups, effects, video.
    static partial void AddServiceSystems(LegacySystemsBuild build);

    private static void AddIdleSystems(LegacySystemsBuild build)
    {
        build.AddSystem<CalibrationSystem>();
        build.AddSystem<CustomizationSystem>();
        build.AddSystem<HealthSystem>();
        build.AddSystem<LevelSystem>();
        build.Hub.AddComponent<CameraSystem>();
    }
}

/// <summary>What the parts of the scene hand each other while it is built; each part adds its own members in its own file.</summary>
public sealed partial class LegacySystemsBuild(Scene scene, DeveloperSceneContext developer)
{
    public Scene Scene { get; } = scene;

    /// <summary>The program's canvas, sensors, store, audio and content root.</summary>
    public DeveloperSceneContext Developer { get; } = developer;

    /// <summary>content/legacy/systems.</summary>
    public string ContentFolder { get; } = Path.Combine(developer.ContentRoot, "legacy", "systems");

    /// <summary>The hub's object; the systems are its children.</summary>
    public SceneObject Hub { get; set; } = null!;

    public GameContext Game { get; set; } = null!;

    public GameConfig Config { get; } = LegacySystemsContent.ReadConfig(Path.Combine(developer.ContentRoot, "legacy", "systems"));

    /// <summary>Adds a system on its own child of the hub; <paramref name="setup"/> sets its fields before its hooks run.</summary>
    public T AddSystem<T>(Action<T>? setup = null) where T : SystemBase, new()
    {
        var holder = new SceneObject(typeof(T).Name, Hub.Transform);
        var system = holder.AddComponent<T>();
        system.gameContext = Game;
        setup?.Invoke(system);
        return system;
    }
}
