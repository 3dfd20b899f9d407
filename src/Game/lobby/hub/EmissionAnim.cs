using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;

namespace Controllers.Hub;

/// <summary>Makes a renderer's emission shimmer: an endless shake of a value around 1 written to "_EmissionColor".</summary>
/// <remarks>Switching the object or the component off kills the shake; switching it on starts a new one.</remarks>
public sealed class EmissionAnim : Component
{
    private static readonly int EmissionColor = ShaderProperty.ToId("_EmissionColor");

    private Material? mat;
    private Shaker? tween;
    private Vector3 _value = Vector3.One;

    public float Duration { get; set; } = 7f;

    public float Strength { get; set; } = 0.2f;

    public int Vibrato { get; set; } = 4;

    public float Randomness { get; set; } = 90f;

    /// <summary>The tween manager; the loop's when unset.</summary>
    public TweenManager? Tweens { get; set; }

    /// <summary>The shake's randomness; shared when unset.</summary>
    public Random? Random { get; set; }

    public Vector3 Value => _value;

    public bool IsPlaying => tween is { IsActive: true };

    protected override void Awake() => mat = SceneObject.GetComponent<PrimitiveRenderer>()?.Material;

    protected override void Update(float deltaTime)
    {
        // Each time the object runs again after being switched off, the shake starts over.
        if (tween is not { IsActive: true })
            Play();
        mat?.SetColor(EmissionColor, new Rgba(_value.X, _value.X, _value.X, _value.X));
    }

    /// <summary>Kills the shake without completing it; the next update while enabled starts it again.</summary>
    public void Stop()
    {
        tween?.Kill();
        tween = null;
    }

    protected override void OnDestroy() => Stop();

    private void Play()
    {
        var tweens = Tweens ?? Scenes?.Tweens ?? TweenManager.Default;
        if (tweens == null)
            return;
        _value = Vector3.One;
        tween = tweens.Shake(() => _value, v => _value = v, Duration, new Vector3(Strength), Vibrato, Randomness,
            ShakeAxes.X | ShakeAxes.Y, fadeOut: false, Random);
        // Components hear nothing when switched off: the tween checks its owner each step and ends itself.
        tween.SetLoops(-1, LoopType.Incremental).SetTarget(this).OnUpdate(() =>
        {
            if (!IsActiveAndEnabled)
                Stop();
        });
    }
}
