/*
 * Keeps the look of one gesture figure as three tweens, for dissolve, glow and anchor scale,
 * beside plain colour, tint and trail values. The other methods start tweens or store values, and
 * only Tick moves the tweens on. BattleGestureController ticks the doll while its figure is in the
 * drawn list, and drops the figure once it has stopped moving and IsVisible is false.
 */
using Platform.Rendering;

namespace Battle;

/// <summary>The visible model of a gesture figure: dissolve, glow, appear scale and combo trail.</summary>
public sealed class LevelGestureDoll
{
    public const float GlowDuration = 0.2f;
    public const float DissolveDuration = 0.4f;
    public const float AppearScaleDuration = 0.2f;
    public const int FullTrailCombo = 7;

    /// <summary>
    /// Starts fully dissolved, so IsVisible is false until PlayAppear runs, even though ActiveView
    /// is already true.
    /// </summary>
    private ValueTween _dissolve = new(1f);
    private ValueTween _glow = new(0f);
    private ValueTween _anchorScale = new(1f);

    public LevelGestureDoll(Rgba noHealthColor)
    {
        NoHealthColor = noHealthColor;
    }

    public Rgba NoHealthColor { get; }

    /// <summary>0 fully shown, 1 fully dissolved.</summary>
    public float DissolveValue => _dissolve.Value;

    public float GlowValue => _glow.Value;

    public float GlowTarget => _glow.Target;

    public Rgba DissolveColor { get; private set; } = Rgba.White;

    public Rgba Tint { get; private set; } = Rgba.White;

    public bool ActiveView { get; private set; } = true;

    public float AnchorScale => _anchorScale.Value;

    public float TrailAlpha { get; private set; }

    public bool TrailPlaying { get; private set; }

    public void SetPerfectState(GestureState state) => _glow.To(
        state switch
        {
            GestureState.InCommonZone => 0.5f,
            GestureState.InPerfectZone => 1f,
            _ => 0f,
        },
        GlowDuration);

    public void PlayAppear()
    {
        _dissolve.FromTo(1f, 0f, DissolveDuration);
        ActiveView = true;
        _anchorScale.FromTo(0f, 1f, AppearScaleDuration);
        TrailPlaying = true;
        UpdateComboVfx(0);
    }

    public void PlayDisappear(bool isInstant, Rgba color)
    {
        TrailPlaying = false;
        // An instant hide leaves the dissolve tween and colour alone; ActiveView alone makes
        // IsVisible false until PlayAppear sets it again.
        if (isInstant)
        {
            ActiveView = false;
            return;
        }

        DissolveColor = color;
        // ActiveView stays true, so the figure keeps being drawn until the dissolve reaches 1.
        _dissolve.FromTo(0f, 1f, DissolveDuration);
    }

    /// <summary>
    /// Alpha rises evenly to 0.5 at combo 7 and stays there: combo 3 gives about 0.21.
    /// </summary>
    public void UpdateComboVfx(int combo) => TrailAlpha = Math.Clamp(combo / (float)FullTrailCombo, 0f, 1f) * 0.5f;

    public void HideFX() => Tint = NoHealthColor;

    /// <summary>Whether drawing it shows anything.</summary>
    public bool IsVisible => ActiveView && DissolveValue < 1f;

    public void Tick(float deltaSeconds)
    {
        _dissolve.Tick(deltaSeconds);
        _glow.Tick(deltaSeconds);
        _anchorScale.Tick(deltaSeconds);
    }
}
