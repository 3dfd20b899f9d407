using Platform.Rendering;

namespace Platform.UI;

/// <summary>A picture tinted by a colour; <see cref="FillAmount"/> cuts it from the left like a progress bar.</summary>
/// <remarks>
/// With a <see cref="Material"/> the image draws the material instead: a vertical gradient from its "_Color" to its
/// "_DownColor", and its "_MainTex" over it, tinted by <see cref="Color"/>, repeated by its scale and moved by its offset.
/// </remarks>
public class UiImage : Widget, IUiGraphic
{
    public static readonly int DownColorId = ShaderProperty.ToId("_DownColor");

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

    /// <summary>The image's material; null draws the sprite or plain colour.</summary>
    public Material? Material { get; set; }

    protected internal override void OnDraw(UiDrawContext context, UiRect rect)
    {
        var fill = Math.Clamp(FillAmount, 0, 1);
        if (fill <= 0)
            return;
        var shown = rect with { Width = rect.Width * fill };
        var color = UiPanel.Fade(Color, context.Alpha);
        if (Material is { } material)
        {
            DrawMaterial(context, shown, material, color);
            return;
        }
        if (Sprite is { } sprite)
            context.Painter.DrawSprite(sprite, shown, color);
        else
            context.Painter.FillRect(shown, color, CornerRadius * context.Scale);
    }

    private void DrawMaterial(UiDrawContext context, UiRect rect, Material material, Rgba tint)
    {
        var top = material.HasColor(Material.ColorId) ? material.GetColor(Material.ColorId) : Rgba.White;
        var bottom = material.HasColor(DownColorId) ? material.GetColor(DownColorId) : top;
        context.Painter.FillGradient(rect, UiPanel.Fade(top, context.Alpha), UiPanel.Fade(bottom, context.Alpha), CornerRadius * context.Scale);
        if (material.GetTexture(Material.MainTexId) is not { IsDisposed: false } texture)
            return;
        var offset = material.GetTextureOffset(Material.MainTexId);
        var scale = material.GetTextureScale(Material.MainTexId);
        context.Painter.DrawTexture(texture, rect, tint, new UiRect(offset.X, offset.Y, scale.X, scale.Y));
    }
}
