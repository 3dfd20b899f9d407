using Platform.Rendering;

namespace Platform.UI;

/// <summary>A coloured rectangle with rounded corners, an optional gradient, border and drop shadow.</summary>
public class UiPanel : Widget, IUiGraphic
{
    public UiPanel(string name = "", Rgba? color = null)
        : base(name)
    {
        Color = color ?? Rgba.White;
    }

    public Rgba Color { get; set; }

    /// <summary>When set, the panel fades from <see cref="Color"/> at the top to this colour at the bottom.</summary>
    public Rgba? GradientBottom { get; set; }

    public float CornerRadius { get; set; }

    public Rgba BorderColor { get; set; } = Rgba.Clear;

    public float BorderThickness { get; set; }

    public Rgba ShadowColor { get; set; } = Rgba.Clear;

    public float ShadowOffset { get; set; }

    protected internal override void OnDraw(UiDrawContext context, UiRect rect) => DrawPanel(context, rect, Color);

    /// <summary>Draws the panel's shape in the given fill colour (buttons pass their pressed or disabled shade).</summary>
    protected void DrawPanel(UiDrawContext context, UiRect rect, Rgba fill)
    {
        var painter = context.Painter;
        var radius = CornerRadius * context.Scale;
        if (ShadowColor.A > 0 && ShadowOffset != 0)
        {
            var offset = ShadowOffset * context.Scale;
            painter.FillRect(rect with { X = rect.X + offset * 0.4f, Y = rect.Y + offset }, Fade(ShadowColor, context.Alpha), radius);
        }
        if (GradientBottom is { } bottom)
            painter.FillGradient(rect, Fade(fill, context.Alpha), Fade(Shade(bottom, fill, Color), context.Alpha), radius);
        else
            painter.FillRect(rect, Fade(fill, context.Alpha), radius);
        if (BorderThickness > 0 && BorderColor.A > 0)
            painter.StrokeRect(rect, Fade(BorderColor, context.Alpha), BorderThickness * context.Scale, radius);
    }

    internal static Rgba Fade(Rgba color, float alpha) => color with { A = color.A * alpha };

    // The gradient's lower colour follows a changed fill by the same factor per channel.
    private static Rgba Shade(Rgba bottom, Rgba fill, Rgba normal) => fill == normal ? bottom : new Rgba(
        normal.R > 0 ? bottom.R * fill.R / normal.R : fill.R,
        normal.G > 0 ? bottom.G * fill.G / normal.G : fill.G,
        normal.B > 0 ? bottom.B * fill.B / normal.B : fill.B,
        bottom.A);
}
