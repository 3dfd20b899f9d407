/*
 * Turns a tagged label string into a flat list of runs, each carrying the style in force where it
 * stood. Parse walks the source once and cuts it at newlines and recognised tags: TryReadTag
 * decodes a tag into a TagEffect, the text before it is flushed in the old style, and Styles.Apply
 * then changes the style or adds a run. Colours and sizes nest on stacks and bold is a depth
 * counter, all kept per thread and reset for each parse. Text runs point into the source memory,
 * so it must stay unchanged while they are in use.
 */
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
/// <remarks><see cref="Chars"/> is a slice of the parsed source, so parsing copies no text.</remarks>
public readonly record struct RichTextRun(
    RichTextRunKind Kind,
    ReadOnlyMemory<char> Chars,
    Rgba? Color = null,
    float SizeScale = 1,
    float? AbsoluteSize = null,
    bool Bold = false,
    int? SpriteIndex = null,
    string? SpriteName = null)
{
    public string Text => Chars.ToString();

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
    /// <summary>
    /// Shared by newlines and br tags, so StripTags gives a newline for both.
    /// </summary>
    private static readonly ReadOnlyMemory<char> NewLine = "\n".AsMemory();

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

    /// <summary>
    /// Finds a colour by a slice of the source without making a string. It must stay below
    /// NamedColors, because static fields are initialised in the order they are written.
    /// </summary>
    private static readonly Dictionary<string, Rgba>.AlternateLookup<ReadOnlySpan<char>> NamedColorsBySpan =
        NamedColors.GetAlternateLookup<ReadOnlySpan<char>>();

    // Sprite names are few and come back on every change of a text; each is kept once.
    private static readonly HashSet<string> SpriteNames = new(StringComparer.Ordinal);
    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> SpriteNamesBySpan =
        SpriteNames.GetAlternateLookup<ReadOnlySpan<char>>();

    // The UI is drawn on the main thread; the style stacks are reused from one parse to the next.
    [ThreadStatic]
    private static Styles? _styles;

    /// <summary>
    /// A null source gives an empty list. Each call makes a new list, so the caller may keep it.
    /// </summary>
    public static IReadOnlyList<RichTextRun> Parse(string? source)
    {
        var runs = new List<RichTextRun>();
        Parse(source.AsMemory(), runs);
        return runs;
    }

    /// <summary>Parses into <paramref name="runs"/> (cleared first); the runs are slices of <paramref name="source"/>.</summary>
    public static void Parse(ReadOnlyMemory<char> source, List<RichTextRun> runs)
    {
        // Cleared before the empty check, so an empty source does not leave the runs of the
        // previous text behind.
        runs.Clear();
        if (source.IsEmpty)
            return;
        // Created on first use in each thread, because an initialiser on a ThreadStatic field runs
        // on only one of them.
        var styles = _styles ??= new Styles();
        styles.Reset();
        var span = source.Span;
        var textStart = 0;
        var i = 0;

        // Emits the text from textStart, the first character not yet in a run, up to end. Adjacent
        // tags have nothing between them and add no empty run.
        void Flush(int end)
        {
            if (end > textStart)
                runs.Add(styles.Styled(RichTextRunKind.Text, source[textStart..end]));
        }

        while (i < span.Length)
        {
            var c = span[i];
            if (c == '\n')
            {
                Flush(i);
                runs.Add(styles.Styled(RichTextRunKind.LineBreak, NewLine));
                i++;
                textStart = i;
                continue;
            }
            if (c == '<')
            {
                var close = span[(i + 1)..].IndexOf('>');
                if (close >= 0)
                {
                    var end = i + 1 + close;
                    // If the tag is not recognised, only the '<' is stepped over, so a real tag
                    // further on is still found. In "1<2 <b>x" the first try reads "2 <b" and
                    // fails; the scan then reaches the b tag, giving "1<2 " and a bold "x".
                    if (TryReadTag(span[(i + 1)..end].Trim(), out var effect))
                    {
                        // Text before a tag keeps the style it was written in.
                        Flush(i);
                        styles.Apply(effect, runs);
                        i = end + 1;
                        textStart = i;
                        continue;
                    }
                }
            }
            i++;
        }
        // The rest after the last tag or newline; tags still open simply last to the end of the
        // source.
        Flush(span.Length);
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string StripTags(string? source) =>
        string.Concat(Parse(source).Select(r => r.Kind == RichTextRunKind.Sprite ? string.Empty : r.Text));

    /// <summary>
    /// Takes the trimmed inside of the brackets. False makes Parse keep the tag as visible text,
    /// which is also what happens to a bad value such as "color=#12" or "size=0".
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> tag, out TagEffect effect)
    {
        effect = default;
        if (Is(tag, "/color"))
            return Effect(TagKind.EndColor, out effect);
        if (Is(tag, "/size"))
            return Effect(TagKind.EndSize, out effect);
        if (Is(tag, "b"))
            return Effect(TagKind.Bold, out effect);
        if (Is(tag, "/b"))
            return Effect(TagKind.EndBold, out effect);
        if (Is(tag, "br"))
            return Effect(TagKind.LineBreak, out effect);
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(Unquote(tag[6..]), out var color))
                return false;
            effect = new TagEffect(TagKind.Color, Color: color);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[5..]);
            var percent = value.EndsWith('%');
            // The invariant culture keeps the point as decimal sign whatever the device's
            // language.
            if (!float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || number <= 0)
                return false;
            // A percentage scales the label's own size and a plain number replaces it: for a label
            // of size 20, "200%" gives 20 * 2 and "40" gives 40 * 1, both 40.
            effect = new TagEffect(TagKind.Size, Scale: percent ? number / 100f : 1, Absolute: percent ? null : number);
            return true;
        }
        if (tag.StartsWith("sprite=", StringComparison.OrdinalIgnoreCase))
        {
            if (!int.TryParse(Unquote(tag[7..]), NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0)
                return false;
            effect = new TagEffect(TagKind.Sprite, SpriteIndex: index);
            return true;
        }
        // Matches only with a single space between the two words.
        if (tag.StartsWith("sprite name=", StringComparison.OrdinalIgnoreCase))
        {
            var name = Unquote(tag[12..]);
            if (name.Length == 0)
                return false;
            effect = new TagEffect(TagKind.Sprite, SpriteName: SpriteName(name));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Returns true throughout, so TryReadTag can set the effect and report success in one
    /// statement.
    /// </summary>
    private static bool Effect(TagKind kind, out TagEffect effect)
    {
        effect = new TagEffect(kind);
        return true;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static string SpriteName(ReadOnlySpan<char> name)
    {
        // Labels are parsed off the main thread too (tests, tools): the pool is shared.
        lock (SpriteNames)
        {
            // The lookup sits inside the lock as well, since a HashSet may not be read while
            // another thread adds to it.
            if (SpriteNamesBySpan.TryGetValue(name, out var known))
                return known;
            var added = name.ToString();
            SpriteNames.Add(added);
            return added;
        }
    }

    /// <summary>
    /// Trims the value and removes one pair of matching quotes; with unlike quotes it stays as it
    /// is. The length check keeps a lone quote mark from being sliced to a negative length.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        value = value.Trim();
        return value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;
    }

    public static bool TryParseColor(string value, out Rgba color) => TryParseColor(value.AsSpan(), out color);

    /// <summary>
    /// Accepts a colour name in any case, or '#' with 3, 4, 6 or 8 hex digits. When it returns
    /// false, the colour is white.
    /// </summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Rgba color)
    {
        if (NamedColorsBySpan.TryGetValue(value, out color))
            return true;
        color = Rgba.White;
        if (value.Length < 2 || value[0] != '#')
            return false;
        // Without scoped, C# would not let hex point at the stack buffer below.
        scoped ReadOnlySpan<char> hex = value[1..];
        // Checking each digit first means byte.Parse below cannot throw.
        foreach (var h in hex)
        {
            if (!Uri.IsHexDigit(h))
                return false;
        }
        Span<char> doubled = stackalloc char[8];
        // Short forms double each digit: "#F80" becomes "FF8800", that is 255, 136, 0, with alpha
        // 255 as none is given. Four digits fill the eight-character buffer exactly.
        if (hex.Length is 3 or 4)
        {
            for (var k = 0; k < hex.Length; k++)
                doubled[2 * k] = doubled[2 * k + 1] = hex[k];
            hex = doubled[..(hex.Length * 2)];
        }
        if (hex.Length is not (6 or 8))
            return false;
        byte Channel(ReadOnlySpan<char> digits, int at) => byte.Parse(digits.Slice(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = Rgba.FromBytes(Channel(hex, 0), Channel(hex, 2), Channel(hex, 4), hex.Length == 8 ? Channel(hex, 6) : (byte)255);
        return true;
    }

    private enum TagKind
    {
        Color,
        EndColor,
        Size,
        EndSize,
        Bold,
        EndBold,
        LineBreak,
        Sprite,
    }

    /// <summary>
    /// Only the values that belong to Kind are set; the others keep their defaults. A sprite has
    /// either an index or a name.
    /// </summary>
    private readonly record struct TagEffect(
        TagKind Kind, Rgba Color = default, float Scale = 1, float? Absolute = null, int? SpriteIndex = null, string? SpriteName = null);

    private sealed class Styles
    {
        public readonly Stack<Rgba> Colors = new();
        public readonly Stack<(float Scale, float? Absolute)> Sizes = new();
        /// <summary>
        /// Depth of open b tags, so closing an inner one leaves the text bold until the outer one
        /// closes.
        /// </summary>
        public int Bold;

        /// <summary>
        /// Without this, a tag left open in one label would style the next label parsed on the same
        /// thread.
        /// </summary>
        public void Reset()
        {
            Colors.Clear();
            Sizes.Clear();
            Bold = 0;
        }

        public void Apply(TagEffect effect, List<RichTextRun> runs)
        {
            switch (effect.Kind)
            {
                case TagKind.Color:
                    Colors.Push(effect.Color);
                    break;
                case TagKind.EndColor:
                    // A closing tag with no opening one is ignored.
                    Colors.TryPop(out _);
                    break;
                case TagKind.Size:
                    Sizes.Push((effect.Scale, effect.Absolute));
                    break;
                case TagKind.EndSize:
                    Sizes.TryPop(out _);
                    break;
                case TagKind.Bold:
                    Bold++;
                    break;
                case TagKind.EndBold:
                    // Held at zero, or a stray closing tag would cancel the next opening one.
                    Bold = Math.Max(0, Bold - 1);
                    break;
                case TagKind.LineBreak:
                    runs.Add(Styled(RichTextRunKind.LineBreak, NewLine));
                    break;
                case TagKind.Sprite:
                    // The run also takes the current colour and size, so a size tag around a
                    // sprite enlarges it in the layout. Its empty text adds nothing when tags are
                    // stripped.
                    runs.Add(Styled(RichTextRunKind.Sprite, ReadOnlyMemory<char>.Empty) with { SpriteIndex = effect.SpriteIndex, SpriteName = effect.SpriteName });
                    break;
            }
        }

        /// <summary>
        /// Only the innermost entries count, so sizes do not multiply: 50% inside 200% gives a
        /// scale of 0.5. With no colour open the run's colour is null, and RichTextLayout.ColorOf
        /// uses the label's own.
        /// </summary>
        public RichTextRun Styled(RichTextRunKind kind, ReadOnlyMemory<char> value) => new(
            kind,
            value,
            Colors.Count > 0 ? Colors.Peek() : null,
            Sizes.Count > 0 ? Sizes.Peek().Scale : 1,
            Sizes.Count > 0 ? Sizes.Peek().Absolute : null,
            Bold > 0);
    }
}
