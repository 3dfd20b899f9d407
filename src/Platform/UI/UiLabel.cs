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
    private LayoutKey _laidOutFor;
    private TextBlock? _block;
    private UiSprite[] _sprites = [];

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
            var text = value ?? string.Empty;
            if (text == _text)
                return;
            _text = text;
            _runs = RichText.Parse(_text);
            _block = null;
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
        var block = LaidOut(painter, FontSize * context.Scale, rect.Width);
        var top = VerticalAlign switch
        {
            TextAlign.Start => rect.Y,
            TextAlign.Center => rect.Y + (rect.Height - block.Height) / 2,
            _ => rect.Bottom - block.Height,
        };
        var color = UiPanel.Fade(Color, context.Alpha);
        var sprite = 0;
        for (var i = 0; i < block.Lines.Count; i++)
        {
            var left = HorizontalAlign switch
            {
                TextAlign.Start => rect.X,
                TextAlign.Center => rect.X + (rect.Width - block.LineWidths[i]) / 2,
                _ => rect.Right - block.LineWidths[i],
            };
            var line = block.Lines[i];
            for (var j = 0; j < line.Count; j++)
            {
                var placed = line[j];
                var at = new Vector2(left, top) + placed.Position;
                if (placed.Run.Kind == RichTextRunKind.Sprite)
                {
                    painter.DrawSprite(_sprites[sprite++], new UiRect(at.X, at.Y, placed.FontSize, placed.FontSize), Rgba.White.WithAlpha(context.Alpha));
                    continue;
                }
                if (string.IsNullOrWhiteSpace(placed.Text))
                    continue;
                var style = placed.Run.Bold ? UiFontStyle.Bold : Style;
                if (ShadowColor.A > 0)
                    painter.DrawText(placed.Text, at + new Vector2(0, placed.FontSize * 0.06f), placed.FontSize, UiPanel.Fade(ShadowColor, context.Alpha), style);
                painter.DrawText(placed.Text, at, placed.FontSize, RichTextLayout.ColorOf(placed, color), style);
            }
        }
    }

    // Laid out again only when the text or what its layout depends on changes: drawing a steady label allocates nothing.
    private TextBlock LaidOut(IUiPainter painter, float fontSize, float width)
    {
        var key = new LayoutKey(painter, fontSize, width, Wrap, Style);
        if (_block != null && key == _laidOutFor)
            return _block;
        _block = RichTextLayout.Layout(_runs, painter, fontSize, width, Wrap, Style);
        _laidOutFor = key;
        var sprites = new List<UiSprite>();
        foreach (var line in _block.Lines)
        {
            foreach (var placed in line)
            {
                if (placed.Run.Kind == RichTextRunKind.Sprite)
                    sprites.Add(placed.Run.SpriteName != null ? UiSprite.Icon(placed.Run.SpriteName) : UiSprite.Icon(placed.Run.SpriteIndex ?? 0));
            }
        }
        _sprites = [.. sprites];
        return _block;
    }

    private readonly record struct LayoutKey(IUiPainter? Painter, float FontSize, float Width, bool Wrap, UiFontStyle Style);
}
