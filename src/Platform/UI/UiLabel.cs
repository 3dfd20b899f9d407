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
    private readonly List<RichTextRun> _runs = [];
    private readonly TextBlock _block = new();
    private readonly List<UiSprite> _sprites = [];
    private LayoutKey _laidOutFor;
    private bool _laidOut;

    // The shown text: a string, or characters composed into a buffer of this label (made a string only when asked for).
    private string? _text = string.Empty;
    private char[] _composed = [];
    private int _composedLength;

    public UiLabel(string name = "", string text = "", float fontSize = 36)
        : base(name)
    {
        Text = text;
        FontSize = fontSize;
    }

    public string Text
    {
        get => _text ??= new string(_composed, 0, _composedLength);
        set
        {
            var text = value ?? string.Empty;
            if (_text != null && text == _text)
                return;
            _text = text;
            Reparse(text.AsMemory());
        }
    }

    /// <summary>Shows <paramref name="prefix"/>, the number, then <paramref name="suffix"/>, without making a string each change.</summary>
    /// <remarks>A counter or an amount changes many times in a battle; its digits are written into a buffer of the label.</remarks>
    public void SetNumberText(string prefix, int number, string suffix = "")
    {
        Span<char> digits = stackalloc char[11];
        number.TryFormat(digits, out var count, default, System.Globalization.CultureInfo.InvariantCulture);
        digits = digits[..count];
        var length = prefix.Length + count + suffix.Length;
        var shown = _text != null ? _text.AsSpan() : _composed.AsSpan(0, _composedLength);
        if (shown.Length == length && shown.StartsWith(prefix) && shown[prefix.Length..].StartsWith(digits) && shown.EndsWith(suffix))
            return;
        // Room for any number with this prefix and suffix: the buffer is made once.
        if (_composed.Length < length)
            _composed = new char[Math.Max(prefix.Length + 11 + suffix.Length, 2 * _composed.Length)];
        prefix.CopyTo(_composed);
        digits.CopyTo(_composed.AsSpan(prefix.Length));
        suffix.CopyTo(_composed.AsSpan(prefix.Length + count));
        _composedLength = length;
        _text = null;
        Reparse(_composed.AsMemory(0, length));
    }

    private bool _plainText;

    /// <summary>Shows the text exactly as written, tags included: for texts players write, such as names.</summary>
    public bool PlainText
    {
        get => _plainText;
        set
        {
            if (_plainText == value)
                return;
            _plainText = value;
            Reparse(Text.AsMemory());
        }
    }

    private void Reparse(ReadOnlyMemory<char> text)
    {
        if (_plainText)
        {
            _runs.Clear();
            if (text.Length > 0)
                _runs.Add(new RichTextRun(RichTextRunKind.Text, text));
        }
        else
            RichText.Parse(text, _runs);
        _laidOut = false;
    }

    /// <summary>The parsed form of <see cref="Text"/>, until the text changes.</summary>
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
        for (var i = 0; i < block.LineCount; i++)
        {
            var left = HorizontalAlign switch
            {
                TextAlign.Start => rect.X,
                TextAlign.Center => rect.X + (rect.Width - block.LineWidths[i]) / 2,
                _ => rect.Right - block.LineWidths[i],
            };
            var line = block.Line(i);
            for (var j = 0; j < line.Count; j++)
            {
                var placed = line[j];
                var at = new Vector2(left, top) + placed.Position;
                if (placed.Run.Kind == RichTextRunKind.Sprite)
                {
                    painter.DrawSprite(_sprites[sprite++], new UiRect(at.X, at.Y, placed.FontSize, placed.FontSize), Rgba.White.WithAlpha(context.Alpha));
                    continue;
                }
                var text = placed.Chars.Span;
                if (text.IsWhiteSpace())
                    continue;
                var style = placed.Run.Bold ? UiFontStyle.Bold : Style;
                if (ShadowColor.A > 0)
                    painter.DrawText(text, at + new Vector2(0, placed.FontSize * 0.06f), placed.FontSize, UiPanel.Fade(ShadowColor, context.Alpha), style);
                painter.DrawText(text, at, placed.FontSize, RichTextLayout.ColorOf(placed, color), style);
            }
        }
    }

    // Laid out again only when the text or what its layout depends on changes: drawing a steady label allocates nothing.
    private TextBlock LaidOut(IUiPainter painter, float fontSize, float width)
    {
        var key = new LayoutKey(painter, fontSize, width, Wrap, Style);
        if (_laidOut && key == _laidOutFor)
            return _block;
        RichTextLayout.Layout(_block, _runs, painter, fontSize, width, Wrap, Style);
        _laidOutFor = key;
        _laidOut = true;
        _sprites.Clear();
        for (var i = 0; i < _block.LineCount; i++)
        {
            var line = _block.Line(i);
            for (var j = 0; j < line.Count; j++)
            {
                var placed = line[j];
                if (placed.Run.Kind == RichTextRunKind.Sprite)
                    _sprites.Add(placed.Run.SpriteName != null ? UiSprite.Icon(placed.Run.SpriteName) : UiSprite.Icon(placed.Run.SpriteIndex ?? 0));
            }
        }
        return _block;
    }

    private readonly record struct LayoutKey(IUiPainter? Painter, float FontSize, float Width, bool Wrap, UiFontStyle Style);
}
