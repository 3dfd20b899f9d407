/*
 * Holds three components, each reached through a static Instance: the first to awake claims it and
 * clears it again when destroyed. EventManager's methods raise the matching events for
 * subscribers, while the sound and score methods have empty bodies.
 */
using Platform.Scenes;

// Stand-in shapes of the lines prototype's managers until they land; replaced at merge.

public sealed class EventManager : Component
{
    public static EventManager? Instance { get; internal set; }

    public event Action? perfectHit;

    public event Action? hit;

    public event Action? miss;

    public event Action? levelCompleted;

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        // A duplicate that came too late to claim Instance must not clear the one still in use.
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// The event is null without subscribers, so raising it then does nothing.
    /// </summary>
    public void PerfectHit() => perfectHit?.Invoke();

    public void Hit() => hit?.Invoke();

    public void Miss() => miss?.Invoke();

    public void LevelCompleted() => levelCompleted?.Invoke();
}

public sealed class SoundManager : Component
{
    public static SoundManager? Instance { get; internal set; }

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void PlayPerfectSound(bool randomizePitch)
    {
    }
}

public sealed class ScoreTracker : Component
{
    public static ScoreTracker? Instance { get; internal set; }

    public Platform.Storage.IPreferences? preferences;

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Earn()
    {
    }

    public void ResetComboMultiplier()
    {
    }
}
