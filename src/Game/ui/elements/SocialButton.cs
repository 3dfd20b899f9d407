/*
 * Slides an anchor out and back while two glows pulse in step. Appear and Disappear share one
 * slide slot, so starting either cancels the other's tween and continues from the anchor's current
 * position. The glows have their own slot, which lets them go on pulsing during the slide back.
 */
using Platform.Tween;
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Elements;

/// <summary>A button that slides out by part of its width, with two glows pulsing while it is out.</summary>
public sealed class SocialButton(UiTime time, UiButton button, Widget anchor, UiImage borderGlow, UiImage iconGlow, float buttonShowAmount = 0.7f) : IDisposable
{
    public const float AppearDuration = 0.5f;
    public const float GlowDuration = 1f;
    public const float MaxAlpha = 0.7f;

    private readonly SerialDisposable _slide = new();
    private readonly SerialDisposable _glows = new();

    public UiButton Button => button;

    public bool IsGlowing { get; private set; }

    public void Appear()
    {
        var from = anchor.Position.X;
        // In the anchor's own units, as its position is: the same slide whatever the window's scale.
        var to = anchor.Size.X * buttonShowAmount;
        // With a width of 200 and the default 0.7, the anchor ends at X = 140.
        _slide.Disposable = time.Tween(AppearDuration, 0, Ease.Linear, t => anchor.Position = anchor.Position with { X = from + (to - from) * t }).Subscribe();
        IsGlowing = true;
        _glows.Disposable = time.EveryFrameDelta.Scan(0f, (total, dt) => total + dt).Subscribe(total =>
        {
            // Folds the running time into a there-and-back wave: at 1.5 s the phase is 1.5,
            // mirrored to 0.5, which eases to 0.5 and gives alpha 0.35.
            var phase = total % (GlowDuration * 2) / GlowDuration;
            var t = Easing.Evaluate(Ease.InOutSine, phase <= 1 ? phase : 2 - phase);
            var alpha = MaxAlpha * (1 - t);
            borderGlow.Color = borderGlow.Color.WithAlpha(alpha);
            iconGlow.Color = iconGlow.Color.WithAlpha(alpha);
        });
    }

    public void Disappear()
    {
        var from = anchor.Position.X;
        _slide.Disposable = time.Tween(AppearDuration, 0, Ease.Linear, t => anchor.Position = anchor.Position with { X = from * (1 - t) })
            .Subscribe(_ =>
            {
                // Not reached if Appear replaces this slide first, so the new glow survives.
                _glows.Disposable = null;
                IsGlowing = false;
            });
    }

    public void Dispose()
    {
        _slide.Dispose();
        _glows.Dispose();
    }
}
