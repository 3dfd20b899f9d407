using Platform.Tween;
using Platform.UI;

namespace UI.Windows;

/// <summary>An animation clip: a named timeline of <see cref="Length"/> seconds that poses a widget at each moment.</summary>
public sealed record UiClip(string Name, float Length, Action<Widget, float> Sample)
{
    /// <summary>A window's pop-in: fades in while growing from 92 % to full size.</summary>
    public static UiClip PopIn(string name = "window_show", float length = 0.25f) => new(name, length, (w, t) =>
    {
        var eased = Easing.Evaluate(Ease.OutBack, t);
        w.Alpha = Math.Clamp(t * 1.6f, 0, 1);
        w.Scale = new System.Numerics.Vector2(0.92f + 0.08f * eased);
    });

    /// <summary>A window's fade-out while shrinking slightly.</summary>
    public static UiClip PopOut(string name = "window_hide", float length = 0.15f) => new(name, length, (w, t) =>
    {
        w.Alpha = 1 - t;
        w.Scale = new System.Numerics.Vector2(1 - 0.05f * t);
    });
}
