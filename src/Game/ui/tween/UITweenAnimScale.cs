/*
 * Moves a widget's scale between two fixed values through the base class's TweenValue, and keeps
 * the scale found at initialisation so that disposing the group can put it back.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace UI;

/// <summary>Tweens a widget's local scale.</summary>
public sealed class UITweenAnimScale(UiTime time, Widget target, Vector2 fromScale, Vector2 toScale) : UITweenAnimation(time)
{
    /// <summary>
    /// Filled by Capture, which OnInit runs before SetToStartPosition overwrites the scale; it need
    /// not equal fromScale or toScale.
    /// </summary>
    private Vector2 _initValue;

    protected override void Capture() => _initValue = target.Scale;

    public override void SetToStartPosition() => target.Scale = fromScale;

    public override void RestoreValues() => target.Scale = _initValue;

    public override Observable<Unit> PlayObservable() =>
        TweenValue(fromScale, toScale, Timing.Duration, Timing.Delay, Vector2.Lerp, s => target.Scale = s);

    public override Observable<Unit> PlayReversedObservable(bool force)
    {
        var (duration, delay) = Reverse(force);
        return TweenValue(toScale, fromScale, duration, delay, Vector2.Lerp, s => target.Scale = s);
    }
}
