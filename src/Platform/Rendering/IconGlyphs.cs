namespace Platform.Rendering;

/// <summary>One picture of the icon font: its code point and the colour it is drawn in.</summary>
public readonly record struct IconGlyph(int Codepoint, Rgba Color)
{
    /// <summary>The code point as a one-character string, made once per code point.</summary>
    public string Text => IconGlyphs.TextOf(Codepoint);
}

/// <summary>
/// The icon font's glyphs the program draws: the game installs its code points and the resolver of picture names
/// once at start; the fonts load only those code points.
/// </summary>
/// <remarks>The font is Material Icons from Debian's fonts-material-design-icons-iconfont (Apache 2.0).</remarks>
public static class IconGlyphs
{
    public static readonly string[] FontCandidates =
    [
        "content/fonts/MaterialIcons-Regular.ttf",
        "/usr/share/fonts/truetype/material-design-icons-iconfont/MaterialIcons-Regular.ttf",
    ];

    private static readonly object Gate = new();
    private static readonly Dictionary<int, string> Texts = [];
    private static int[] _codepoints = [];
    private static Func<string, IconGlyph?> _resolve = _ => null;

    /// <summary>Grows each time the code points change, so a loaded font knows to load again.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyList<int> Codepoints
    {
        get
        {
            lock (Gate)
                return _codepoints;
        }
    }

    /// <summary>Sets the code points to load and the resolver of picture names ("money_preset_tokens", "close").</summary>
    public static void Install(IEnumerable<int> codepoints, Func<string, IconGlyph?> resolve)
    {
        var points = codepoints.Distinct().Order().ToArray();
        lock (Gate)
        {
            _resolve = resolve;
            if (points.AsSpan().SequenceEqual(_codepoints))
                return;
            _codepoints = points;
            Version++;
        }
    }

    /// <summary>The glyph a picture name stands for; null when nothing installed knows it.</summary>
    public static IconGlyph? Resolve(string name) => _resolve(name);

    internal static string TextOf(int codepoint)
    {
        lock (Gate)
        {
            if (!Texts.TryGetValue(codepoint, out var text))
                Texts[codepoint] = text = char.ConvertFromUtf32(codepoint);
            return text;
        }
    }
}
