using System.Numerics;
using Platform.UI;

namespace UI.Windows;

/// <summary>Fits a rectangle to the screen's safe area. A desktop window has no notch: the safe area is the whole canvas.</summary>
public sealed class SafeArea
{
    /// <summary>Safe area as fractions of the screen (min, max); the whole screen unless a platform says otherwise.</summary>
    public Vector2 SafeMin { get; set; } = Vector2.Zero;

    public Vector2 SafeMax { get; set; } = Vector2.One;

    public void Fit(Widget target)
    {
        target.AnchorMin = SafeMin;
        target.AnchorMax = SafeMax;
    }
}
