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
public readonly record struct UiDrawCommand(UiDrawKind Kind, UiRect Rect, Rgba Color, string? Text = null, UiSprite? Sprite = null, float FontSize = 0,
    Texture? Texture = null, UiRect Uv = default, Rgba BottomColor = default);

/// <summary>
/// Draws nothing and records every command, so tests can check what a frame would show. Text is measured with
/// fixed advances (0.55 of the size per character, a space 0.3) so layout is the same on every machine.
/// </summary>
public sealed class HeadlessUiPainter(float width = 1920, float height = 1080) : IUiPainter
{
    private readonly List<UiDrawCommand> _commands = [];
    private readonly Stack<UiRect> _clips = new();

    public Vector2 ScreenSize { get; set; } = new(width, height);

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public IEnumerable<string> Texts => _commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text!);

    public int ClipDepth => _clips.Count;

    public void Clear() => _commands.Clear();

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

    public void DrawText(string text, Vector2 position, float fontSize, Rgba color, UiFontStyle style)
    {
        var size = MeasureText(text, fontSize, style);
        Record(new UiDrawCommand(UiDrawKind.Text, new UiRect(position.X, position.Y, size.X, size.Y), color, text, FontSize: fontSize));
    }

    public Vector2 MeasureText(string text, float fontSize, UiFontStyle style)
    {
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
        if (_clips.Count > 0 && _clips.Peek().Intersect(command.Rect) is { Width: <= 0 } or { Height: <= 0 })
            return;
        _commands.Add(command);
    }
}
