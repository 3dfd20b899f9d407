using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

public enum UiDrawKind
{
    Rect,
    Stroke,
    Gradient,
    Sprite,
    Text,
    Texture,
}

/// <summary>One thing the headless painter was asked to draw.</summary>
/// <remarks>A text command's <see cref="Chars"/> are the painter's copy, kept until it is cleared.</remarks>
public readonly record struct UiDrawCommand(UiDrawKind Kind, UiRect Rect, Rgba Color, ReadOnlyMemory<char> Chars = default, UiSprite? Sprite = null, float FontSize = 0,
    Texture? Texture = null, UiRect Uv = default, Rgba BottomColor = default)
{
    public string? Text => Kind == UiDrawKind.Text ? Chars.ToString() : null;
}

/// <summary>
/// Draws nothing and records every command, so tests can check what a frame would show. Text is measured with
/// fixed advances (0.55 of the size per character, a space 0.3) so layout is the same on every machine, or, given
/// <see cref="Metrics"/>, with the window's own font widths.
/// </summary>
public sealed class HeadlessUiPainter(float width = 1920, float height = 1080) : IUiPainter
{
    private readonly List<UiDrawCommand> _commands = [];
    private readonly Stack<UiRect> _clips = new();

    // Drawn texts are copied here, so a text drawn from a buffer that changes later is recorded as it was.
    private char[] _chars = new char[256];
    private int _used;

    public Vector2 ScreenSize { get; set; } = new(width, height);

    /// <summary>The fonts' own widths to measure with; null measures with the fixed advances.</summary>
    public UiFontMetrics? Metrics { get; set; }

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public IEnumerable<string> Texts => _commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text!);

    public int ClipDepth => _clips.Count;

    /// <summary>The canvas starts a frame: the commands of the last one are forgotten, so a long run keeps one frame's worth.</summary>
    public void BeginFrame() => Clear();

    /// <summary>Forgets the commands; the texts of commands read before stay valid only until the next text is drawn.</summary>
    public void Clear()
    {
        _commands.Clear();
        _used = 0;
    }

    public void FillRect(UiRect rect, Rgba color, float cornerRadius = 0) => Record(new UiDrawCommand(UiDrawKind.Rect, rect, color));

    public void StrokeRect(UiRect rect, Rgba color, float thickness, float cornerRadius = 0) => Record(new UiDrawCommand(UiDrawKind.Stroke, rect, color));

    public void FillGradient(UiRect rect, Rgba top, Rgba bottom, float cornerRadius = 0) => Record(new UiDrawCommand(UiDrawKind.Gradient, rect, top, BottomColor: bottom));

    public void DrawSprite(UiSprite sprite, UiRect rect, Rgba tint) => Record(new UiDrawCommand(UiDrawKind.Sprite, rect, tint, Sprite: sprite));

    public void DrawTexture(Texture texture, UiRect rect, Rgba tint, UiRect uv)
    {
        if (texture.IsDisposed)
            throw new ObjectDisposedException(texture.Name);
        Record(new UiDrawCommand(UiDrawKind.Texture, rect, tint, Texture: texture, Uv: uv));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Rgba color, UiFontStyle style)
    {
        var size = MeasureText(text, fontSize, style);
        var rect = new UiRect(position.X, position.Y, size.X, size.Y);
        if (Clipped(rect))
            return;
        if (_used + text.Length > _chars.Length)
        {
            // The old array stays with the commands that point into it.
            var grown = new char[Math.Max(_chars.Length * 2, _used + text.Length)];
            _chars.AsSpan(0, _used).CopyTo(grown);
            _chars = grown;
        }
        text.CopyTo(_chars.AsSpan(_used));
        var chars = new ReadOnlyMemory<char>(_chars, _used, text.Length);
        _used += text.Length;
        _commands.Add(new UiDrawCommand(UiDrawKind.Text, rect, color, chars, FontSize: fontSize));
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, UiFontStyle style)
    {
        if (Metrics != null)
            return Metrics.Measure(text, fontSize, style);
        var advance = 0f;
        foreach (var c in text)
            advance += c == ' ' ? 0.3f : 0.55f;
        return new(advance * fontSize, fontSize);
    }

    public void PushClip(UiRect rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);

    public void PopClip()
    {
        if (_clips.Count == 0)
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clips.Pop();
    }

    private void Record(UiDrawCommand command)
    {
        if (!Clipped(command.Rect))
            _commands.Add(command);
    }

    private bool Clipped(UiRect rect) => _clips.Count > 0 && _clips.Peek().Intersect(rect) is { Width: <= 0 } or { Height: <= 0 };
}
