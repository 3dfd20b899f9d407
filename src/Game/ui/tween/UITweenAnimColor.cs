/*
 * Runs an image between a start and an end colour, each white unless given. Capture stores the
 * colour to restore and may also replace the start colour, so it must come before the other calls.
 */
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI;

/// <summary>Tweens an image's colour. Its reverse play always takes the reverse duration; force only drops the delay.</summary>
public sealed class UITweenAnimColor(UiTime time, IUiGraphic target, Rgba? fromColor = null, Rgba? toColor = null, bool currentColorAsFromColor = false)
    : UITweenAnimation(time)
{
    private Rgba _fromColor = fromColor ?? Rgba.White;
    private readonly Rgba _toColor = toColor ?? Rgba.White;
    private Rgba _initValue;

    protected override void Capture()
    {
        _initValue = target.Color;
        // Overrides fromColor with the live colour at each capture, so the image must already show
        // the wanted start.
        if (currentColorAsFromColor)
            _fromColor = target.Color;
    }

    public override void SetToStartPosition() => target.Color = _fromColor;

    public override void RestoreValues() => target.Color = _initValue;

    public override Observable<Unit> PlayObservable() =>
        TweenValue(_fromColor, _toColor, Timing.Duration, Timing.Delay, Rgba.Lerp, c => target.Color = c);

    public override Observable<Unit> PlayReversedObservable(bool force) =>
        TweenValue(_toColor, _fromColor, Timing.ReverseDuration, force ? 0 : Timing.Delay, Rgba.Lerp, c => target.Color = c);
}
