using Platform.Logging;
using Platform.Scenes;

/// <summary>Starts the lines prototype once: the loading screen on the first load; it survives reloads of its scene.</summary>
public sealed class AppLauncher : Component
{
    public static AppLauncher? Instance { get; internal set; }

    public bool appLaunched;

    private SceneManager? _manager;
    private string _sceneName = "";

    protected override void Awake()
    {
        if (Instance != null)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        _sceneName = SceneObject.Scene?.Name ?? "";
        _manager = Scenes;
        _manager?.DontDestroyOnLoad(SceneObject);
        if (_manager != null)
            _manager.SceneLoaded += OnSceneLoaded;
        Log.Info("APP LAUNCH");
        (UIManager.Instance ?? throw new InvalidOperationException("The launcher needs the UI manager, which the scene creates first.")).ShowLoadingScreen();
    }

    protected override void OnDestroy()
    {
        if (_manager != null)
            _manager.SceneLoaded -= OnSceneLoaded;
        if (Instance == this)
            LinesSingletons.Clear();
    }

    // Another scene means the prototype is left: the next launch starts from nothing.
    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != _sceneName)
            SceneObject.Destroy();
    }
}

/// <summary>Every singleton of the lines prototype, cleared together when the prototype is left.</summary>
public static class LinesSingletons
{
    public static void Clear()
    {
        AppLauncher.Instance = null;
        EventManager.Instance = null;
        GameManager.Instance = null;
        UIManager.Instance = null;
        SoundManager.Instance = null;
        MoveManager.Instance = null;
        ScoreTracker.Instance = null;
    }

    /// <summary>Forgets every instance that is gone or lives on another loop, so a new launch does not take it for its own.</summary>
    public static void ClearStale(SceneManager manager)
    {
        static bool Stale(Component? c, SceneManager m) => c != null && (c.IsDestroyed || c.SceneObject.Scene?.Manager != m);
        if (Stale(AppLauncher.Instance, manager))
            AppLauncher.Instance = null;
        if (Stale(EventManager.Instance, manager))
            EventManager.Instance = null;
        if (Stale(GameManager.Instance, manager))
            GameManager.Instance = null;
        if (Stale(UIManager.Instance, manager))
            UIManager.Instance = null;
        if (Stale(SoundManager.Instance, manager))
            SoundManager.Instance = null;
        if (Stale(MoveManager.Instance, manager))
            MoveManager.Instance = null;
        if (Stale(ScoreTracker.Instance, manager))
            ScoreTracker.Instance = null;
    }
}
