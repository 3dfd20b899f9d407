using Platform.Scenes;
using Platform.UI;

/// <summary>One experiment's success statistics; its background shows when it is the chosen one.</summary>
public sealed class ExperimentToggle : Component
{
    public const float FadeSeconds = 0.3f;

    public UiPanel bg = null!;
    public UiLabel countText = null!;
    public UiLabel percentText = null!;
    public UiImage fill = null!;
    public int total;
    public int succes;

    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeElapsed = float.PositiveInfinity;

    /// <summary>Stops a running fade and fades the background's opacity to <paramref name="alpha"/>.</summary>
    public void FadeBackground(float alpha)
    {
        _fadeFrom = bg.Alpha;
        _fadeTo = alpha;
        _fadeElapsed = 0;
    }

    protected override void Update(float deltaTime)
    {
        if (_fadeElapsed >= FadeSeconds)
            return;
        _fadeElapsed += deltaTime;
        var t = Math.Clamp(_fadeElapsed / FadeSeconds, 0f, 1f);
        bg.Alpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
    }
}
