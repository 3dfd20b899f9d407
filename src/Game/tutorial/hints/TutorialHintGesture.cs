using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using Presets;
using R3;

namespace Tutorial;

/// <summary>One hint box: travels to its perfect-hit point and bursts there, its glass flaring.</summary>
public sealed class TutorialHintGesture : Component
{
    public const string NormalStrength = "_NormalStrength";
    public const float HitNormalStrength = 10f;
    public const float HitSeconds = 0.3f;

    private static readonly int NormalStrengthProp = ShaderProperty.ToId(NormalStrength);

    // The travel and the hit outlive a replaced demonstration; they end with the box. Made once: a box demonstrates
    // cycle after cycle for as long as a set is taught.
    private UiTime.Tweener? _travel;
    private UiTime.Tweener? _hitDelay;
    private UiTime.Tweener? _hit;
    private Action<float>? _onTravel;
    private Action<float>? _onHitDelay;
    private Action<float>? _onHit;
    private Vector3 _travelFrom;
    private Vector3 _travelTo;
    private float _hitFrom;
    private Vector3 _initPosition;
    private Material? _glassMat;
    private float _initNormalStrength;

    public required UiTime Time { get; init; }

    public GestureType GestureType { get; init; }

    public float Duration { get; init; } = 2f;

    public required Transform PerfectHitPosition { get; init; }

    public required PrimitiveRenderer BoxRenderer { get; init; }

    public QuestEffect? HitEffect { get; init; }

    public float CurrentNormalStrength => _glassMat?.GetFloat(NormalStrengthProp, _initNormalStrength) ?? 0;

    protected override void Awake()
    {
        _initPosition = Transform.Position;
        _glassMat = BoxRenderer.Material;
        _initNormalStrength = _glassMat.GetFloat(NormalStrengthProp, 1f);
        // Written now with the value it reads, so the first hit's glow sets a property the material already has.
        _glassMat.SetFloat(NormalStrengthProp, _initNormalStrength);
        // At rest the box stays out of sight; only the box under demonstration shows.
        BoxRenderer.Enabled = false;
        // Its tweens are made with the box, so its first demonstration in the battle allocates nothing.
        _travel = Time.CreateTweener();
        _hitDelay = Time.CreateTweener();
        _hit = Time.CreateTweener();
        _onTravel = OnTravel;
        _onHitDelay = OnHitDelay;
        _onHit = OnHit;
    }

    protected override void OnDestroy()
    {
        _travel?.Kill();
        _hitDelay?.Kill();
        _hit?.Kill();
    }

    /// <summary>Starts the travel to the perfect-hit point; the burst follows after <see cref="Duration"/>, the returned value with it.</summary>
    public Observable<Unit> Move()
    {
        Play();
        return Time.Delay(Duration);
    }

    /// <summary>Sends the box on its travel, as <see cref="Move"/> does, without a stream to watch.</summary>
    public void Play()
    {
        _travelFrom = _initPosition;
        _travelTo = PerfectHitPosition.Position;
        BoxRenderer.Enabled = true;
        (_travel ??= Time.CreateTweener()).Start(Duration, 0, Ease.Linear, _onTravel ??= OnTravel);
        (_hitDelay ??= Time.CreateTweener()).Start(0, Duration, Ease.Linear, _onHitDelay ??= OnHitDelay);
    }

    public void Reset()
    {
        _travel?.Kill();
        BoxRenderer.Enabled = false;
        Transform.Position = _initPosition;
        SetNormalStrength(_initNormalStrength);
    }

    private void Hit()
    {
        if (HitEffect == null)
            return;
        HitEffect.PlayWithChildren();
        _hitFrom = CurrentNormalStrength;
        (_hit ??= Time.CreateTweener()).Start(HitSeconds, 0, Ease.Linear, _onHit ??= OnHit);
    }

    private void OnTravel(float t) => Transform.Position = Vector3.Lerp(_travelFrom, _travelTo, t);

    private void OnHitDelay(float t)
    {
        if (t >= 1)
            Hit();
    }

    private void OnHit(float t) => SetNormalStrength(_hitFrom + (HitNormalStrength - _hitFrom) * t);

    // The lit shader has no normal map: the strength shows as the glass's glow.
    private void SetNormalStrength(float value)
    {
        if (_glassMat == null)
            return;
        _glassMat.SetFloat(NormalStrengthProp, value);
        var glow = Math.Clamp((value - _initNormalStrength) / HitNormalStrength, 0, 1) * 0.7f;
        _glassMat.Emission = new Rgba(glow, glow, glow);
    }
}
