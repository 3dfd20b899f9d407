/*
 * Holds a lane's flash as a base colour and a separate fading alpha, which Color joins; the Play
 * methods all go through ApplyColor, and Tick moves the fade.
 */
using Platform.Rendering;

namespace Battle;

/// <summary>A lane's flash: a colour that fades to transparent.</summary>
public sealed class LevelGestureLineView
{
    public const float TimeToFade = 2.0f;

    private ValueTween _alpha = new(0f);
    private Rgba _color = Rgba.Clear;

    public Rgba SuccessColor { get; set; } = new(0.3f, 0.9f, 1f, 0.8f);

    public Rgba PerfectColor { get; set; } = new(1f, 0.92156863f, 0.015686275f, 0.9f);

    public Rgba FailureColor { get; set; } = new(1f, 0.15f, 0.15f, 0.8f);

    public Rgba Color => _color.WithAlpha(_alpha.Value);

    public void PlaySuccess() => ApplyColor(SuccessColor);

    public void PlayPerfect() => ApplyColor(PerfectColor);

    public void PlayFailure() => ApplyColor(FailureColor);

    /// <summary>
    /// Only the hue comes from the caller; the opacity stays that of PerfectColor, 0.9 by default.
    /// </summary>
    public void PlayPerfectWithColor(Rgba color) => ApplyColor(new Rgba(color.R, color.G, color.B, PerfectColor.A));

    /// <summary>A new flash restarts the fade from its own full colour.</summary>
    public void ApplyColor(Rgba color)
    {
        _color = color;
        // The fade starts at the colour's own alpha, so a default success flash goes from 0.8 to
        // 0.
        _alpha.FromTo(color.A, 0f, TimeToFade);
    }

    public void Tick(float deltaSeconds) => _alpha.Tick(deltaSeconds);
}
