using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>One placed piece of a laid-out text, relative to the text block's top-left corner, in pixels.</summary>
/// <remarks><see cref="Chars"/> is a slice of the run's text.</remarks>
public readonly record struct PlacedRun(RichTextRun Run, ReadOnlyMemory<char> Chars, Vector2 Position, float FontSize, float Width)
{
    public string Text => Chars.ToString();
}

/// <summary>A laid-out text: its lines of placed runs, with each line's width and height.</summary>
/// <remarks>A label lays out into the same block each time, so its lists keep their storage.</remarks>
public sealed class TextBlock
{
    private readonly List<List<PlacedRun>> _lines = [];
    private readonly List<float> _widths = [];
    private readonly List<float> _heights = [];
    private int _count;

    public IReadOnlyList<IReadOnlyList<PlacedRun>> Lines => new LineView(this);

    public int LineCount => _count;

    public IReadOnlyList<float> LineWidths => _widths;

    public IReadOnlyList<float> LineHeights => _heights;

    public float Height => Total(_heights);

    public float Width => Largest(_widths);

    /// <summary>The placed runs of line <paramref name="index"/>.</summary>
    public List<PlacedRun> Line(int index) => index < _count ? _lines[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Clear()
    {
        _count = 0;
        _widths.Clear();
        _heights.Clear();
    }

    internal List<PlacedRun> StartLine()
    {
        if (_count == _lines.Count)
            _lines.Add([]);
        var line = _lines[_count];
        line.Clear();
        return line;
    }

    internal void EndLine(float width, float height)
    {
        _count++;
        _widths.Add(width);
        _heights.Add(height);
    }

    private static float Total(List<float> values)
    {
        var total = 0f;
        for (var i = 0; i < values.Count; i++)
            total += values[i];
        return total;
    }

    private static float Largest(List<float> values)
    {
        var largest = 0f;
        for (var i = 0; i < values.Count; i++)
            largest = i == 0 ? values[i] : Math.Max(largest, values[i]);
        return largest;
    }

    private sealed class LineView(TextBlock block) : IReadOnlyList<IReadOnlyList<PlacedRun>>
    {
        public IReadOnlyList<PlacedRun> this[int index] => block.Line(index);

        public int Count => block._count;

        public IEnumerator<IReadOnlyList<PlacedRun>> GetEnumerator()
        {
            for (var i = 0; i < block._count; i++)
                yield return block._lines[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>Lays parsed rich text out in lines, wrapping at spaces when a width is given.</summary>
public static class RichTextLayout
{
    public const float LineSpacing = 1.2f;

    public static TextBlock Layout(IReadOnlyList<RichTextRun> runs, IUiPainter painter, float baseSize, float maxWidth, bool wrap, UiFontStyle baseStyle = UiFontStyle.Regular)
    {
        var block = new TextBlock();
        Layout(block, runs, painter, baseSize, maxWidth, wrap, baseStyle);
        return block;
    }

    /// <summary>Lays out into <paramref name="block"/>, replacing what it held; its storage is reused.</summary>
    public static void Layout(TextBlock block, IReadOnlyList<RichTextRun> runs, IUiPainter painter, float baseSize, float maxWidth, bool wrap, UiFontStyle baseStyle = UiFontStyle.Regular)
    {
        block.Clear();
        var line = block.StartLine();
        var x = 0f;
        var lineSize = baseSize;
        var y = 0f;

        void NewLine()
        {
            var height = lineSize * LineSpacing;
            for (var i = 0; i < line.Count; i++)
            {
                var p = line[i];
                line[i] = p with { Position = new Vector2(p.Position.X, y + (lineSize - p.FontSize) * 0.8f) };
            }
            block.EndLine(x, height);
            y += height;
            line = block.StartLine();
            x = 0;
            lineSize = baseSize;
        }

        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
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
                    line.Add(new PlacedRun(run, ReadOnlyMemory<char>.Empty, new Vector2(x, 0), size, size));
                    x += size * 1.05f;
                    lineSize = Math.Max(lineSize, size);
                    break;
                case RichTextRunKind.Text:
                    var text = run.Chars;
                    var start = 0;
                    // Tokens are the runs of spaces and of other characters; Japanese and Chinese, written without
                    // spaces, may break between any two characters.
                    for (var i = 1; i <= text.Length; i++)
                    {
                        if (i < text.Length && !BreaksBetween(text.Span[i - 1], text.Span[i]))
                            continue;
                        var token = text[start..i];
                        start = i;
                        var style = run.Bold ? UiFontStyle.Bold : baseStyle;
                        var width = painter.MeasureText(token.Span, size, style).X;
                        var isSpace = token.Span[0] == ' ';
                        if (wrap && !isSpace && x > 0 && x + width > maxWidth)
                            NewLine();
                        if (isSpace && x == 0 && block.LineCount > 0 && wrap)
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
        if (line.Count > 0 || block.LineCount == 0)
            NewLine();
    }

    private static bool BreaksBetween(char before, char after)
    {
        if ((before == ' ') != (after == ' '))
            return true;
        if (before == ' ' || !(RaylibUiFonts.IsKanaOrKanji(before) || RaylibUiFonts.IsKanaOrKanji(after)))
            return false;
        // A bracket stays with the word it opens, and a comma, stop or closing bracket with the word before it.
        return "「『（〈《【〔([{".IndexOf(before) < 0 && "、。，．」』）〉》】〕！？：；ー)]}!?,.:;".IndexOf(after) < 0;
    }

    public static Rgba ColorOf(PlacedRun placed, Rgba fallback) => placed.Run.Color is { } c ? c with { A = c.A * fallback.A } : fallback;
}
