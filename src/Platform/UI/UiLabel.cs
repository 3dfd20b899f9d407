using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

public enum TextAlign
{
    Start,
    Center,
    End,
}

/// <summary>Text drawn from the canvas fonts, with rich-text tags, alignment and word wrap.</summary>
public class UiLabel : Widget, IUiGraphic
{
    private string _text = string.Empty;
    private IReadOnlyList<RichTextRun> _runs = [];

    public UiLabel(string name = "", string text = "", float fontSize = 36)
        : base(name)
    {
        Text = text;
        FontSize = fontSize;
    }

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            _runs = RichText.Parse(_text);
        }
    }

    /// <summary>The parsed form of <see cref="Text"/>.</summary>
    public IReadOnlyList<RichTextRun> Runs => _runs;

    /// <summary>Size in reference units.</summary>
    public float FontSize { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public UiFontStyle Style { get; set; }

    public TextAlign HorizontalAlign { get; set; } = TextAlign.Center;

    public TextAlign VerticalAlign { get; set; } = TextAlign.Center;

    public bool Wrap { get; set; } = true;

    /// <summary>A soft shadow under the glyphs keeps text readable on busy backgrounds.</summary>
    public Rgba ShadowColor { get; set; } = Rgba.Clear;

    protected internal override void OnDraw(UiDrawContext context, UiRect rect)
    {
        if (_runs.Count == 0)
            return;
        var painter = context.Painter;
        var block = RichTextLayout.Layout(_runs, painter, FontSize * context.Scale, rect.Width, Wrap, Style);
        var top = VerticalAlign switch
        {
            TextAlign.Start => rect.Y,
            TextAlign.Center => rect.Y + (rect.Height - block.Height) / 2,
            _ => rect.Bottom - block.Height,
        };
        var color = UiPanel.Fade(Color, context.Alpha);
        for (var i = 0; i < block.Lines.Count; i++)
        {
            var left = HorizontalAlign switch
            {
                TextAlign.Start => rect.X,
                TextAlign.Center => rect.X + (rect.Width - block.LineWidths[i]) / 2,
                _ => rect.Right - block.LineWidths[i],
            };
            foreach (var placed in block.Lines[i])
            {
                var at = new Vector2(left, top) + placed.Position;
                if (placed.Run.Kind == RichTextRunKind.Sprite)
                {
                    var sprite = placed.Run.SpriteName != null ? UiSprite.Icon(placed.Run.SpriteName) : UiSprite.Icon(placed.Run.SpriteIndex ?? 0);
                    painter.DrawSprite(sprite, new UiRect(at.X, at.Y, placed.FontSize, placed.FontSize), Rgba.White.WithAlpha(context.Alpha));
                    continue;
                }
                if (placed.Text.Trim().Length == 0)
                    continue;
                var style = placed.Run.Bold ? UiFontStyle.Bold : Style;
                if (ShadowColor.A > 0)
                    painter.DrawText(placed.Text, at + new Vector2(0, placed.FontSize * 0.06f), placed.FontSize, UiPanel.Fade(ShadowColor, context.Alpha), style);
                painter.DrawText(placed.Text, at, placed.FontSize, RichTextLayout.ColorOf(placed, color), style);
            }
        }
    }
}
