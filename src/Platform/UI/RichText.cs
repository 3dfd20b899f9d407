using System.Globalization;
using Platform.Rendering;

namespace Platform.UI;

public enum RichTextRunKind
{
    Text,
    Sprite,
    LineBreak,
}

/// <summary>One piece of parsed rich text: a stretch of text in one style, an inline sprite, or a line break.</summary>
public readonly record struct RichTextRun(
    RichTextRunKind Kind,
    string Text,
    Rgba? Color = null,
    float SizeScale = 1,
    float? AbsoluteSize = null,
    bool Bold = false,
    int? SpriteIndex = null,
    string? SpriteName = null)
{
    /// <summary>The font size of this run for a label whose own size is <paramref name="baseSize"/>.</summary>
    public float FontSize(float baseSize) => (AbsoluteSize ?? baseSize) * SizeScale;
}

/// <summary>
/// Parses the rich-text tags the game builds: &lt;color=#RRGGBB&gt; (also #RGB, #RRGGBBAA and plain colour names),
/// &lt;size=200%&gt; or &lt;size=40&gt;, &lt;sprite=N&gt;, &lt;sprite name=X&gt;, &lt;b&gt;, &lt;br&gt; and their closing tags.
/// Anything else between angle brackets is kept as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Rgba> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Rgba.Black,
        ["white"] = Rgba.White,
        ["red"] = new(1, 0, 0),
        ["green"] = new(0, 1, 0),
        ["blue"] = new(0, 0, 1),
        ["yellow"] = new(1, 0.92f, 0.016f),
        ["orange"] = new(1, 0.5f, 0),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
        ["magenta"] = new(1, 0, 1),
        ["cyan"] = new(0, 1, 1),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
    };

    public static IReadOnlyList<RichTextRun> Parse(string? source)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(source))
            return runs;
        var colors = new Stack<Rgba>();
        var sizes = new Stack<(float Scale, float? Absolute)>();
        var bold = 0;
        var text = new System.Text.StringBuilder();

        RichTextRun Styled(RichTextRunKind kind, string value) => new(
            kind,
            value,
            colors.Count > 0 ? colors.Peek() : null,
            sizes.Count > 0 ? sizes.Peek().Scale : 1,
            sizes.Count > 0 ? sizes.Peek().Absolute : null,
            bold > 0);

        void Flush()
        {
            if (text.Length == 0)
                return;
            runs.Add(Styled(RichTextRunKind.Text, text.ToString()));
            text.Clear();
        }

        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '\n')
            {
                Flush();
                runs.Add(Styled(RichTextRunKind.LineBreak, "\n"));
                i++;
                continue;
            }
            if (c == '<')
            {
                var end = source.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = source.Substring(i + 1, end - i - 1).Trim();
                    if (TryApplyTag(tag, colors, sizes, ref bold, out var sprite, out var lineBreak, Flush))
                    {
                        if (sprite is { } s)
                            runs.Add(Styled(RichTextRunKind.Sprite, string.Empty) with { SpriteIndex = s.Index, SpriteName = s.Name });
                        if (lineBreak)
                            runs.Add(Styled(RichTextRunKind.LineBreak, "\n"));
                        i = end + 1;
                        continue;
                    }
                }
            }
            text.Append(c);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string StripTags(string? source) =>
        string.Concat(Parse(source).Select(r => r.Kind == RichTextRunKind.Sprite ? string.Empty : r.Text));

    private static bool TryApplyTag(
        string tag,
        Stack<Rgba> colors,
        Stack<(float, float?)> sizes,
        ref int bold,
        out (int? Index, string? Name)? sprite,
        out bool lineBreak,
        Action flush)
    {
        sprite = null;
        lineBreak = false;
        var lower = tag.ToLowerInvariant();
        switch (lower)
        {
            case "/color":
                flush();
                if (colors.Count > 0)
                    colors.Pop();
                return true;
            case "/size":
                flush();
                if (sizes.Count > 0)
                    sizes.Pop();
                return true;
            case "b":
                flush();
                bold++;
                return true;
            case "/b":
                flush();
                bold = Math.Max(0, bold - 1);
                return true;
            case "br":
                flush();
                lineBreak = true;
                return true;
        }
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryParseColor(Unquote(tag[6..]), out var color))
                return false;
            flush();
            colors.Push(color);
            return true;
        }
        if (lower.StartsWith("size=", StringComparison.Ordinal))
        {
            var value = Unquote(tag[5..]);
            var percent = value.EndsWith('%');
            if (!float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || number <= 0)
                return false;
            flush();
            sizes.Push(percent ? (number / 100f, null) : (1, number));
            return true;
        }
        if (lower.StartsWith("sprite=", StringComparison.Ordinal))
        {
            if (!int.TryParse(Unquote(tag[7..]), NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0)
                return false;
            flush();
            sprite = (index, null);
            return true;
        }
        if (lower.StartsWith("sprite name=", StringComparison.Ordinal))
        {
            var name = Unquote(tag[12..]);
            if (name.Length == 0)
                return false;
            flush();
            sprite = (null, name);
            return true;
        }
        return false;
    }

    private static string Unquote(string value)
    {
        value = value.Trim();
        return value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;
    }

    public static bool TryParseColor(string value, out Rgba color)
    {
        color = Rgba.White;
        if (NamedColors.TryGetValue(value, out color))
            return true;
        if (value.Length < 2 || value[0] != '#')
            return false;
        var hex = value[1..];
        if (!hex.All(Uri.IsHexDigit))
            return false;
        if (hex.Length is 3 or 4)
            hex = string.Concat(hex.Select(h => new string(h, 2)));
        if (hex.Length is not (6 or 8))
            return false;
        byte Channel(int at) => byte.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = Rgba.FromBytes(Channel(0), Channel(2), Channel(4), hex.Length == 8 ? Channel(6) : (byte)255);
        return true;
    }
}
