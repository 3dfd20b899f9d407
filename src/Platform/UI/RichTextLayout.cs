using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>One placed piece of a laid-out text, relative to the text block's top-left corner, in pixels.</summary>
public readonly record struct PlacedRun(RichTextRun Run, string Text, Vector2 Position, float FontSize, float Width);

public sealed record TextBlock(IReadOnlyList<IReadOnlyList<PlacedRun>> Lines, IReadOnlyList<float> LineWidths, IReadOnlyList<float> LineHeights)
{
    public float Height => Total(LineHeights);

    public float Width => Largest(LineWidths);

    private static float Total(IReadOnlyList<float> values)
    {
        var total = 0f;
        for (var i = 0; i < values.Count; i++)
            total += values[i];
        return total;
    }

    private static float Largest(IReadOnlyList<float> values)
    {
        var largest = 0f;
        for (var i = 0; i < values.Count; i++)
            largest = i == 0 ? values[i] : Math.Max(largest, values[i]);
        return largest;
    }
}

/// <summary>Lays parsed rich text out in lines, wrapping at spaces when a width is given.</summary>
public static class RichTextLayout
{
    public const float LineSpacing = 1.2f;

    public static TextBlock Layout(IReadOnlyList<RichTextRun> runs, IUiPainter painter, float baseSize, float maxWidth, bool wrap, UiFontStyle baseStyle = UiFontStyle.Regular)
    {
        var lines = new List<IReadOnlyList<PlacedRun>>();
        var widths = new List<float>();
        var heights = new List<float>();
        var line = new List<PlacedRun>();
        var x = 0f;
        var lineSize = baseSize;
        var y = 0f;

        void NewLine()
        {
            var height = lineSize * LineSpacing;
            lines.Add(line.Select(p => p with { Position = new Vector2(p.Position.X, y + (lineSize - p.FontSize) * 0.8f) }).ToList());
            widths.Add(x);
            heights.Add(height);
            y += height;
            line = [];
            x = 0;
            lineSize = baseSize;
        }

        foreach (var run in runs)
        {
            var size = run.FontSize(baseSize);
            switch (run.Kind)
            {
                case RichTextRunKind.LineBreak:
                    lineSize = Math.Max(lineSize, line.Count == 0 ? size : lineSize);
                    NewLine();
                    break;
                case RichTextRunKind.Sprite:
                    if (wrap && x > 0 && x + size > maxWidth)
                        NewLine();
                    line.Add(new PlacedRun(run, string.Empty, new Vector2(x, 0), size, size));
                    x += size * 1.05f;
                    lineSize = Math.Max(lineSize, size);
                    break;
                case RichTextRunKind.Text:
                    foreach (var token in Tokens(run.Text))
                    {
                        var style = run.Bold ? UiFontStyle.Bold : baseStyle;
                        var width = painter.MeasureText(token, size, style).X;
                        var isSpace = token[0] == ' ';
                        if (wrap && !isSpace && x > 0 && x + width > maxWidth)
                            NewLine();
                        if (isSpace && x == 0 && lines.Count > 0 && wrap)
                            continue;
                        line.Add(new PlacedRun(run, token, new Vector2(x, 0), size, width));
                        x += width;
                        lineSize = Math.Max(lineSize, size);
                    }
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(runs), run.Kind, "Unknown rich-text run kind.");
            }
        }
        if (line.Count > 0 || lines.Count == 0)
            NewLine();
        return new TextBlock(lines, widths, heights);
    }

    private static IEnumerable<string> Tokens(string text)
    {
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (i == text.Length || (text[i] == ' ') != (text[i - 1] == ' '))
            {
                yield return text[start..i];
                start = i;
            }
        }
    }

    public static Rgba ColorOf(PlacedRun placed, Rgba fallback) => placed.Run.Color is { } c ? c with { A = c.A * fallback.A } : fallback;
}
