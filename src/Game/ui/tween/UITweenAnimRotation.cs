/*
 * Turns a widget between two angles, interpolating both plays with Shortest. Capture normalises
 * the rotation it saves, so RestoreValues may write a different number for the same orientation.
 */
using Platform.UI;
using R3;

namespace UI;

/// <summary>Tweens a widget's rotation in degrees, the shortest way round.</summary>
public sealed class UITweenAnimRotation(UiTime time, Widget target, float fromRotation, float toRotation) : UITweenAnimation(time)
{
    private float _initValue;

    protected override void Capture() => _initValue = Positive(target.Rotation);

    public override void SetToStartPosition() => target.Rotation = fromRotation;

    public override void RestoreValues() => target.Rotation = _initValue;

    public override Observable<Unit> PlayObservable() =>
        TweenValue(fromRotation, toRotation, Timing.Duration, Timing.Delay, Shortest, r => target.Rotation = r);

    public override Observable<Unit> PlayReversedObservable(bool force)
    {
        var (duration, delay) = Reverse(force);
        return TweenValue(toRotation, fromRotation, duration, delay, Shortest, r => target.Rotation = r);
    }

    /// <summary>
    /// C#'s % keeps the dividend's sign, hence the second pass: -90 stays -90, then becomes 270.
    /// </summary>
    public static float Positive(float degrees) => ((degrees % 360) + 360) % 360;

    /// <summary>Interpolates from a to b by the shorter arc.</summary>
    public static float Shortest(float a, float b, float t)
    {
        // Wraps the difference into -180 up to but excluding 180: 350 to 10 gives 200 - 180 = 20,
        // so the result ends at 370, unwrapped. A half turn gives -180.
        var delta = ((b - a) % 360 + 540) % 360 - 180;
        return a + delta * t;
    }
}
