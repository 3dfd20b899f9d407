/*
 * Carries one gesture object from entering a line's zone to its result. While detection is on,
 * Update measures the distance to the activating line and shows the marker only within the perfect
 * radius. Deactivate ends it as a hit and Miss as a miss; both turn detection off and set
 * completed, which the line reads when the object leaves. Hit effects attach the object to the
 * mover, and a perfect hit also releases debris that shrinks and destroys itself.
 */
using System.Numerics;
using Platform.Haptics;
using Platform.Scenes;

/// <summary>A gesture object on the mover: the move it asks for, its state at the line and its hit and miss effects.</summary>
public sealed class Gesture : Component
{
    // Debris of a perfect hit shrinks to nothing over this many seconds, then goes.
    private const float DebrisLife = 1;

    public Mover? follow;
    public Animator? anim;
    public ParticleEmitter? hitEffect;
    public ParticleEmitter? wrongMoveEffect;
    public ParticleEmitter? coinEffect;
    public ParticleEmitter? currentPs;
    public bool insideHitVolume;
    public bool insidePerfectHitVolume;
    public bool isActivated;
    public bool canDetectPerfectHit;
    public LineManager? lineActivated;
    public SceneObject? perfectHitExplosion;
    public LineManager? line;
    public int type;
    public float enterZoneTime;
    public bool completed;
    public IHaptics haptics = new LoggingHaptics();

    /// <summary>
    /// When no mover is found this stays null: the effects then skip the reparenting, and the line
    /// does not arm the desktop's motion.
    /// </summary>
    protected override void Start() => follow = Scenes?.FindObjectOfType<Mover>();

    protected override void OnEnable()
    {
        // LineManager ignores a completed gesture that leaves its zone, so an object enabled again
        // must start uncompleted to be judged.
        completed = false;
        ShowMarker(false);
    }

    protected override void Update(float deltaTime)
    {
        if (!canDetectPerfectHit || lineActivated == null)
            return;
        // The distance runs between the two centres and the limit itself counts: with a radius of
        // 0.5, a distance of 0.5 is still inside.
        insidePerfectHitVolume = Vector3.Distance(Transform.Position, lineActivated.Transform.Position) <= lineActivated.perfectHitVolume;
        ShowMarker(insidePerfectHitVolume);
    }

    public void Activate(LineManager activatedBy)
    {
        lineActivated = activatedBy;
        canDetectPerfectHit = true;
        insideHitVolume = true;
    }

    public void Deactivate(bool isPerfectHit)
    {
        insideHitVolume = false;
        canDetectPerfectHit = false;
        // Only a hit sets this. The line checks it on exit to tell a gesture that was just hit
        // from one that must be missed.
        isActivated = true;
        completed = true;
        if (isPerfectHit)
            PerfectHitEffect();
        else
            HitEffect();
        ShowMarker(false);
    }

    public void Miss()
    {
        canDetectPerfectHit = false;
        insideHitVolume = false;
        completed = true;
        anim?.SetTrigger("Miss");
        ShowMarker(false);
    }

    public void HitEffect()
    {
        BaseEffect();
        haptics.Play(HapticPreset.HeavyImpact);
    }

    public void PerfectHitEffect()
    {
        BaseEffect();
        haptics.Play(HapticPreset.Success);
        Explode();
    }

    public void MissEffect() => anim?.SetTrigger("Miss");

    public void WrongMoveEffect() => wrongMoveEffect?.Play();

    internal void ShowMarker(bool shown) => currentPs?.SceneObject.SetActive(shown);

    private void BaseEffect()
    {
        // Keeping the world position prevents a visible jump as the object starts to travel with
        // the mover.
        if (follow != null)
            Transform.SetParent(follow.Transform, worldPositionStays: true);
        anim?.SetTrigger("Activate");
        hitEffect?.Play();
        if (coinEffect != null && SceneObject.Scene is { } scene)
        {
            // The coins are a separate object that is not attached to the mover, so they stay
            // where the hit happened.
            var coins = Prefab.Instantiate(coinEffect);
            scene.Add(coins.SceneObject);
            coins.Transform.Position = Transform.Position;
            coins.Transform.Rotation = Quaternion.Identity;
            coins.SceneObject.SetActive(true);
            coins.Play();
        }
    }

    private void Explode()
    {
        if (perfectHitExplosion == null)
            return;
        perfectHitExplosion.SetActive(true);
        // The array is a snapshot, because reparenting the pieces inside the loop changes the
        // hierarchy being searched.
        foreach (var piece in perfectHitExplosion.GetComponentsInChildren<Rigidbody>().ToArray())
        {
            if (follow != null)
                piece.Transform.SetParent(follow.Transform, worldPositionStays: true);
            piece.IsKinematic = false;
            piece.SceneObject.AddComponent(new Debris { life = DebrisLife });
        }
    }

    /// <summary>A piece of a perfect hit's explosion: shrinks to nothing, then is destroyed.</summary>
    public sealed class Debris : Component
    {
        public float life = 1;
        private float _age;
        private Vector3 _scale;

        /// <summary>
        /// Debris is added after the reparenting, so this is the scale relative to the new parent.
        /// </summary>
        protected override void Awake() => _scale = Transform.LocalScale;

        protected override void Update(float deltaTime)
        {
            _age += deltaTime;
            if (_age >= life)
            {
                SceneObject.Destroy();
                return;
            }
            // Scaling from the stored size makes the shrink linear: with a life of 1, an age of
            // 0.25 leaves 75 percent. The return above keeps the factor positive.
            Transform.LocalScale = _scale * (1 - _age / life);
        }
    }
}
