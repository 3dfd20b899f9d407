using Platform.Scenes;

/// <summary>The lines prototype's event slots; each is raised by the method of the same name and skipped when empty.</summary>
public sealed class EventManager : Component
{
    public static EventManager? Instance { get; internal set; }

    public event Action? perfectHit;

    public event Action? hit;

    public event Action? miss;

    public event Action? levelCompleted;

    public event Action? moveMade;

    public event Action? appLaunched;

    public event Action? shake;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void PerfectHit() => perfectHit?.Invoke();

    public void Hit() => hit?.Invoke();

    public void Miss() => miss?.Invoke();

    public void LevelCompleted() => levelCompleted?.Invoke();

    public void MoveMade() => moveMade?.Invoke();

    public void AppLaunched() => appLaunched?.Invoke();

    public void Shake() => shake?.Invoke();

    /// <summary>The manager a subscriber needs when it is enabled; the scene creates it first.</summary>
    internal static EventManager Required(Component subscriber) =>
        Instance ?? throw new InvalidOperationException($"{subscriber.GetType().Name} on '{subscriber.Name}' needs the event manager, which the scene creates first.");
}
