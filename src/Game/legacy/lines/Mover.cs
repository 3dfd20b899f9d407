/*
 * Moves an object forward during play and turns one made move into hits, counts and effects.
 * MoveManager listens for the move event while enabled, looks at the gesture at the front of each
 * line's activation zone, and passes a perfect or plain hit to that line, then to the avatar's
 * animator and the move count. VFXManager answers the perfect-hit and level-completed events with
 * particles. Both managers subscribe in OnEnable and unsubscribe in OnDisable, so a disabled
 * manager reacts to nothing.
 */
using Platform.Scenes;

/// <summary>Carries the gestures and the level end toward the lines while the level runs.</summary>
public sealed class Mover : Component
{
    public float speed;

    protected override void Update(float deltaTime)
    {
        if (GameManager.Instance is { State: GameState.Playing })
            Transform.Position += Transform.Forward * (speed * deltaTime);
    }
}

/// <summary>Scores a made move on every line that has a gesture waiting.</summary>
public sealed class MoveManager : Component
{
    public static MoveManager? Instance { get; internal set; }

    public Animator? avatarAnim;
    public LineManager[] lines = [];
    /// <summary>
    /// Filled from the lines array in Start. It is a copy, so a later change to the array does not
    /// reach CheckMoveTiming, while a change to this list does.
    /// </summary>
    public List<LineManager> linesList = [];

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

    protected override void Start() => linesList = [.. lines];

    protected override void OnEnable() => EventManager.Required(this).moveMade += CheckMoveTiming;

    protected override void OnDisable()
    {
        // The event manager may already be gone when the scene is torn down, and then there is
        // nothing left to unsubscribe from.
        if (EventManager.Instance != null)
            EventManager.Instance.moveMade -= CheckMoveTiming;
    }

    public void CheckMoveTiming()
    {
        foreach (var line in linesList)
        {
            // A destroyed first gesture stays queued and scores nothing on its line.
            if (!line.gesturesInActivationZone.TryPeek(out var gesture) || gesture.IsDestroyed)
                continue;
            if (gesture.insidePerfectHitVolume)
            {
                line.PerfectHit();
                avatarAnim?.SetTrigger("Perfect");
            }
            else
            {
                line.Hit();
                avatarAnim?.SetTrigger("Hit");
            }
            // Counted per scoring line, not per move: one move with gestures waiting on two lines
            // adds 2, and one that finds no gesture adds 0.
            if (ScoreTracker.Instance != null)
                ScoreTracker.Instance.Moves++;
        }
    }
}

/// <summary>Plays the perfect-hit sparks and the level-end confetti.</summary>
public sealed class VFXManager : Component
{
    public ParticleEmitter? perfectParticles;
    public ParticleEmitter? confetti;

    protected override void OnEnable()
    {
        var events = EventManager.Required(this);
        events.perfectHit += PlayPerfectParticles;
        events.levelCompleted += PlayConfettiParticles;
    }

    protected override void OnDisable()
    {
        if (EventManager.Instance is not { } events)
            return;
        events.perfectHit -= PlayPerfectParticles;
        events.levelCompleted -= PlayConfettiParticles;
    }

    public void PlayPerfectParticles() => perfectParticles?.Play();

    public void PlayConfettiParticles() => confetti?.Play();
}
