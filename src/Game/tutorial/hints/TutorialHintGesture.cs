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

    // The travels and bursts outlive a replaced demonstration; they end with the box.
    private readonly CompositeDisposable _bursts = new();
    private readonly SerialDisposable _travel = new();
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
        // At rest the box stays out of sight; only the box under demonstration shows.
        BoxRenderer.Enabled = false;
    }

    protected override void OnDestroy()
    {
        _travel.Dispose();
        _bursts.Dispose();
    }

    /// <summary>Starts the travel to the perfect-hit point; the burst follows after <see cref="Duration"/>, the returned value with it.</summary>
    public Observable<Unit> Move()
    {
        var from = _initPosition;
        var to = PerfectHitPosition.Position;
        BoxRenderer.Enabled = true;
        _travel.Disposable = Time.Tween(Duration, 0, Ease.Linear, t => Transform.Position = Vector3.Lerp(from, to, t)).Subscribe();
        _bursts.Add(Time.Delay(Duration).Subscribe(_ => Hit()));
        return Time.Delay(Duration);
    }

    public void Reset()
    {
        _travel.Disposable = null;
        BoxRenderer.Enabled = false;
        Transform.Position = _initPosition;
        SetNormalStrength(_initNormalStrength);
    }

    private void Hit()
    {
        if (HitEffect == null)
            return;
        HitEffect.PlayWithChildren();
        var from = CurrentNormalStrength;
        _bursts.Add(Time.Tween(HitSeconds, 0, Ease.Linear, t => SetNormalStrength(from + (HitNormalStrength - from) * t)).Subscribe());
    }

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
