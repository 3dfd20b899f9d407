/*
 * Animates the intensity and colour of one material through the tween manager. Awake finds the
 * material that the other methods write to, Start may begin the glow, and destruction stops it.
 * The glow loop is held in a field so that it can be replaced or killed, while one-off changes are
 * started and not kept.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;

namespace Controllers.Graphics;

/// <summary>Pulses a neon item's glow: tweens its own material's "_Intensity" (and "_Color" on request).</summary>
public sealed class NeonGlow : Component
{
    private static readonly int IntensityId = ShaderProperty.ToId("_Intensity");
    private static readonly int ColorId = ShaderProperty.ToId("_Color");

    public PrimitiveRenderer? _targetRenderer;

    public bool _autoStartTween = true;

    public float _startValue;

    public float _endValue = 1;

    public float _duration = 1;

    public int _loopCount = 1;

    public LoopType _loopType = LoopType.Restart;

    public float _delay;

    public Ease _tweenEasyType = Ease.Linear;

    /// <summary>The tween manager; the scene's when none is given.</summary>
    public TweenManager? Tweens { get; set; }

    private Material? _mat;
    private Tween? _tween;

    public Material? Material => _mat;

    public bool IsGlowing => _tween is { IsActive: true };

    protected override void Awake()
    {
        // A renderer assigned beforehand wins over the one on this scene object; with neither, the
        // material stays null and the glow, intensity and colour methods return without effect.
        _targetRenderer ??= SceneObject.GetComponent<PrimitiveRenderer>();
        _mat = _targetRenderer?.Material;
        // A neon glows in its own colour unless the item gave it another.
        if (_mat != null && _mat.Emission == Rgba.Clear)
            _mat.Emission = _mat.Color;
    }

    protected override void Start()
    {
        if (_autoStartTween)
            StartLoopGlow();
    }

    protected override void OnDestroy() => StopLoopGlow(false);

    public void StartLoopGlow()
    {
        if (_mat is not { } mat)
            return;
        // The old loop goes first, or two loops would write the same property. The start value is
        // then written at once, so it also shows while _delay runs.
        _tween?.Kill();
        mat.SetFloat(IntensityId, _startValue);
        _tween = Manager.To(() => mat.GetFloat(IntensityId), v => mat.SetFloat(IntensityId, v), _endValue, _duration)
            .SetFrom(_startValue).SetDelay(_delay).SetLoops(_loopCount, _loopType).SetEase(_tweenEasyType).SetTarget(this);
    }

    public void SetIntensity(float value, float duration)
    {
        if (_mat is not { } mat)
            return;
        // Not stored in _tween, so IsGlowing and StopLoopGlow do not cover this change.
        Manager.To(() => mat.GetFloat(IntensityId, 1), v => mat.SetFloat(IntensityId, v), value, duration).SetTarget(this);
    }

    public void SetColor(Rgba color, float duration)
    {
        if (_mat is not { } mat)
            return;
        Manager.To(() => mat.GetColor(ColorId), v => mat.SetColor(ColorId, v), color, duration).SetTarget(this);
    }

    /// <summary>Kills the loop, completing it first when asked.</summary>
    public void StopLoopGlow(bool complete)
    {
        _tween?.Kill(complete);
        _tween = null;
    }

    /// <summary>
    /// Looked up at each use, so a manager set later counts for the next tween.
    /// </summary>
    private TweenManager Manager => Tweens ?? Scenes?.Tweens ?? TweenManager.Default
        ?? throw new InvalidOperationException("No tween manager: the game loop sets TweenManager.Default at start-up.");
}
