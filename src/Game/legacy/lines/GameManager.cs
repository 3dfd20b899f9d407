/*
 * Holds the state of one run and takes it from Menu through Playing to Complete. Start sets Menu,
 * StartGame sets Playing, and the event manager's levelCompleted slot leads to Complete. UI and
 * sound are reached through their singletons and skipped when absent, but the event manager must
 * exist before this component is enabled.
 */
using System.Collections;
using Platform.Scenes;

/// <summary>The lines prototype's run state: menu, playing, complete; starts the level and reloads the scene.</summary>
public sealed class GameManager : Component
{
    public static GameManager? Instance { get; internal set; }

    public GameState State { get; set; }

    /// <summary>Sets the program's frame rate cap; none on a headless loop.</summary>
    public Action<int>? setTargetFrameRate;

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
        // A rejected duplicate is destroyed too; the comparison keeps it from clearing the
        // surviving instance.
        if (Instance == this)
            Instance = null;
    }

    protected override void OnEnable() => EventManager.Required(this).levelCompleted += LevelCompleted;

    protected override void OnDisable()
    {
        if (EventManager.Instance != null)
            EventManager.Instance.levelCompleted -= LevelCompleted;
    }

    protected override void Start()
    {
        State = GameState.Menu;
        setTargetFrameRate?.Invoke(60);
        // The launcher outlives a reload of its scene, so a flag set before the reload is still
        // set here and the menu is shown at once.
        if (AppLauncher.Instance is { appLaunched: true } && UIManager.Instance != null)
        {
            UIManager.Instance.MainMenuShow();
            UIManager.Instance.LevelEndScreenHide();
        }
    }

    public void StartGame()
    {
        State = GameState.Playing;
        UIManager.Instance?.MainMenuHide();
        if (SoundManager.Instance is { } sounds)
        {
            sounds.FadeOutSound(sounds.jingleSfx, 0.3f, 0);
            sounds.PlayTrack();
        }
    }

    public void LevelCompleted()
    {
        State = GameState.Complete;
        if (SoundManager.Instance is { } sounds)
            sounds.PlaySingle(sounds.completedSound, false);
    }

    public void SceneReload()
    {
        // Loading the same name matters: the launcher destroys itself when a scene with another
        // name loads.
        if (SceneObject.Scene is { } scene)
            scene.Manager.LoadScene(scene.Name);
    }

    public IEnumerator StartWithDelay()
    {
        yield return new WaitForSeconds(1.5f);
    }
}
