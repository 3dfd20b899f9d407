using Platform.Rendering;

namespace Platform.UI;

/// <summary>A picture tinted by a colour; <see cref="FillAmount"/> cuts it from the left like a progress bar.</summary>
public class UiImage : Widget, IUiGraphic
{
    public UiImage(string name = "", UiSprite? sprite = null)
        : base(name)
    {
        Sprite = sprite;
    }

    /// <summary>The picture; without one the image draws a plain rectangle of its colour.</summary>
    public UiSprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public float FillAmount { get; set; } = 1;

    public float CornerRadius { get; set; }

    protected internal override void OnDraw(UiDrawContext context, UiRect rect)
    {
        var fill = Math.Clamp(FillAmount, 0, 1);
        if (fill <= 0)
            return;
        var shown = rect with { Width = rect.Width * fill };
        var color = UiPanel.Fade(Color, context.Alpha);
        if (Sprite is { } sprite)
            context.Painter.DrawSprite(sprite, shown, color);
        else
            context.Painter.FillRect(shown, color, CornerRadius * context.Scale);
    }
}
