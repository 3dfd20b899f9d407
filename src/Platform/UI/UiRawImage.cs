using Platform.Rendering;

namespace Platform.UI;

/// <summary>Shows a texture as it is: a camera's render target (a live preview) or a still picture (a snapshot).</summary>
public class UiRawImage : Widget, IUiGraphic
{
    public UiRawImage(string name = "")
        : base(name)
    {
    }

    /// <summary>The picture; nothing is drawn without one or once it is disposed.</summary>
    public Texture? Texture { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The part of the texture shown, in fractions of its size from the top left.</summary>
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void OnDraw(UiDrawContext context, UiRect rect)
    {
        if (Texture is not { IsDisposed: false } texture)
            return;
        context.Painter.DrawTexture(texture, rect, UiPanel.Fade(Color, context.Alpha), UvRect);
    }
}
