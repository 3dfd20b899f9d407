/*
 * Moves the target's alpha between two fixed ends, using the timing and tween helper of the base
 * class. Capture has to run before RestoreValues, which would otherwise write 0.
 */
using Platform.UI;
using R3;

namespace UI;

/// <summary>Fades a group of widgets (their common alpha).</summary>
public sealed class UITweenAnimCanvasGroup(UiTime time, Widget target, float fromValue = 0, float toValue = 1) : UITweenAnimation(time)
{
    private float _initValue;

    protected override void Capture() => _initValue = target.Alpha;

    public override void SetToStartPosition() => target.Alpha = fromValue;

    public override void RestoreValues() => target.Alpha = _initValue;

    public override Observable<Unit> PlayObservable() =>
        TweenValue(fromValue, toValue, Timing.Duration, Timing.Delay, Lerp, a => target.Alpha = a);

    /// <summary>
    /// Swaps the fixed ends instead of reading the target, so an interrupted play is not picked up
    /// from its current alpha.
    /// </summary>
    public override Observable<Unit> PlayReversedObservable(bool force)
    {
        var (duration, delay) = Reverse(force);
        return TweenValue(toValue, fromValue, duration, delay, Lerp, a => target.Alpha = a);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
