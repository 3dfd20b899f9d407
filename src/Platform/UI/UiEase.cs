/*
 * Turns linear progress into eased progress with one formula per curve, chosen by the enum value.
 * Progress isn't clamped here, so the caller keeps it in 0..1.
 */
namespace Platform.UI;

public enum UiEase
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InBack,
    OutBack,
}

public static class UiEasing
{
    /// <summary>
    /// Sets how far the two back curves leave 0..1: at t = 0.5 InBack gives about -0.09 and OutBack
    /// about 1.09.
    /// </summary>
    private const float Back = 1.70158f;

    /// <summary>Eased progress for a linear progress t in 0..1.</summary>
    public static float Apply(UiEase ease, float t) => ease switch
    {
        UiEase.Linear => t,
        UiEase.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
        UiEase.OutSine => MathF.Sin(t * MathF.PI / 2),
        UiEase.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        UiEase.InQuad => t * t,
        UiEase.OutQuad => 1 - (1 - t) * (1 - t),
        UiEase.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        UiEase.OutCubic => 1 - MathF.Pow(1 - t, 3),
        UiEase.InBack => (Back + 1) * t * t * t - Back * t * t,
        UiEase.OutBack => 1 + (Back + 1) * MathF.Pow(t - 1, 3) + Back * MathF.Pow(t - 1, 2),
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing."),
    };
}
