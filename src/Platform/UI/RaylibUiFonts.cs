/*
 * Loads one font per script from the first usable file in a candidate list and picks the font for
 * each text. Load gathers the code points, splits them by script and fills the four font slots,
 * borrowing the regular font where a script has none of its own. The owned flags record which
 * slots hold a font loaded here, and both For and Unload rely on them. The icon font lives apart
 * and survives a reload.
 */
using Platform.Logging;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.UI;

/// <summary>
/// The TTF fonts of the canvas, loaded with the glyphs the game's texts need (ASCII, Latin-1 and every code point
/// handed in), and the icon font's installed glyphs. Falls back to Raylib's built-in font, which covers ASCII only, with a log line.
/// </summary>
/// <remarks>Needs an open window; main thread only.</remarks>
public sealed class RaylibUiFonts : IDisposable
{
    /// <summary>
    /// Pixel size at which glyphs are rasterised; text drawn at other sizes is scaled from it.
    /// </summary>
    public const int AtlasSize = 64;

    /// <summary>
    /// Tried in order, so the copy under content/ wins over the system one.
    /// </summary>
    public static readonly string[] RegularCandidates =
    [
        "content/fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    public static readonly string[] BoldCandidates =
    [
        "content/fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
    ];

    public static readonly string[] KoreanCandidates =
    [
        "content/fonts/NanumGothic.ttf",
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
        "/usr/share/fonts/truetype/unfonts-core/UnDotum.ttf",
    ];

    public static readonly string[] JapaneseCandidates =
    [
        "content/fonts/ipag.ttf",
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
    ];

    private readonly RaylibIconFont _icons = new();
    private Font _regular;
    private Font _bold;
    private Font _korean;
    private Font _japanese;
    /// <summary>
    /// True only when the slot has its own loaded font. A borrowed or built-in font stays false, so
    /// one handle is not unloaded twice.
    /// </summary>
    private bool _regularOwned;
    private bool _boldOwned;
    private bool _koreanOwned;
    private bool _japaneseOwned;

    public RaylibUiFonts(IEnumerable<int>? codepoints = null)
    {
        Load(codepoints ?? []);
    }

    public bool UsesFallback { get; private set; }

    public Font Get(UiFontStyle style) => style switch
    {
        UiFontStyle.Bold => _bold,
        UiFontStyle.Korean => _korean,
        UiFontStyle.Japanese => _japanese,
        UiFontStyle.Icons => _icons.Font,
        _ => _regular,
    };

    /// <summary>The font to draw a text with: Korean or Japanese glyphs switch to the font that has them.</summary>
    public Font For(ReadOnlySpan<char> text, UiFontStyle style)
    {
        if (style is UiFontStyle.Regular or UiFontStyle.Bold)
        {
            // The first character with a loaded script font decides for the whole text: "A"
            // followed by Hangul gives the Korean font, even if kana come later.
            foreach (var c in text)
            {
                if (IsHangul(c) && _koreanOwned)
                    return _korean;
                if (IsKanaOrKanji(c) && _japaneseOwned)
                    return _japanese;
            }
        }
        return Get(style);
    }

    private static bool IsHangul(char c) => c is (>= '\u1100' and <= '\u11FF') or (>= '\u3130' and <= '\u318F') or (>= '\uAC00' and <= '\uD7AF');

    /// <summary>Japanese and Chinese script, written without spaces: the Japanese font has it, and lines may break between any two.</summary>
    internal static bool IsKanaOrKanji(char c) => c is (>= '\u3000' and <= '\u30FF') or (>= '\u4E00' and <= '\u9FFF') or (>= '\uFF00' and <= '\uFFEF');

    /// <summary>Reloads the fonts so they hold these code points too (call once the localisation texts are known).</summary>
    public void Load(IEnumerable<int> codepoints)
    {
        // Frees the old fonts before their handles are overwritten; Font values obtained earlier
        // from an owned slot must not be used after this.
        Unload();
        // Drops control codes below 32, 0xFFFF and surrogates. Min keeps the cast from wrapping:
        // 0x1D800 would otherwise become 0xD800 and be dropped as a surrogate.
        var set = new SortedSet<int>(codepoints.Where(c => c >= 32 && c != 0xFFFF && !char.IsSurrogate((char)Math.Min(c, 0xFFFF))));
        // Stops before 127, and the next loop starts at 160, because the codes between are control
        // characters.
        for (var c = 32; c < 127; c++)
            set.Add(c);
        for (var c = 160; c < 256; c++)
            set.Add(c);
        // The ellipsis character.
        set.Add(0x2026);
        foreach (var glyph in RaylibUiPainter.KitGlyphs)
            set.Add(glyph);
        var points = set.ToArray();
        // Hangul Jamo start at 0x1100, below the 0x2E80 limit, so they need their own exclusion.
        var western = points.Where(c => c < 0x2E80 && !IsHangul((char)c)).ToArray();
        (_regular, _regularOwned) = LoadFirst(RegularCandidates, western, true);
        (_bold, _boldOwned) = LoadFirst(BoldCandidates, western, true);
        // A missing bold face borrows the regular one, which is closer than the built-in font;
        // _boldOwned stays false.
        if (!_boldOwned && _regularOwned)
            _bold = _regular;
        UsesFallback = !_regularOwned;
        // Characters below 0x250 are included because For picks one font per text, so Latin
        // letters and digits beside Hangul must come from this font too. The Japanese set does the
        // same.
        var korean = points.Where(c => c < 0x250 || IsHangul((char)c)).ToArray();
        var japanese = points.Where(c => c < 0x250 || IsKanaOrKanji((char)c)).ToArray();
        (_korean, _koreanOwned) = korean.Any(c => IsHangul((char)c)) ? LoadFirst(KoreanCandidates, korean, true) : (_regular, false);
        (_japanese, _japaneseOwned) = japanese.Any(c => IsKanaOrKanji((char)c)) ? LoadFirst(JapaneseCandidates, japanese, true) : (_regular, false);
        // Replaces the built-in font that LoadFirst returns on failure with the regular one.
        if (!_koreanOwned)
            _korean = _regular;
        if (!_japaneseOwned)
            _japanese = _regular;
    }

    private static (Font Font, bool Owned) LoadFirst(string[] candidates, int[] points, bool logMissing)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
                continue;
            var font = Raylib.LoadFontEx(path, AtlasSize, points, points.Length);
            // A file that exists but gives no usable glyphs is logged, and the search moves to the
            // next candidate.
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
            Log.Warning($"[RaylibUiFonts] Unable to load the font '{path}'.");
        }
        if (logMissing)
            Log.Warning($"[RaylibUiFonts] Unable to find any of {string.Join(", ", candidates)}: using the fallback font, some glyphs will be missing.");
        // Raylib owns its default font, hence false: Unload must leave it alone.
        return (Raylib.GetFontDefault(), false);
    }

    private void Unload()
    {
        if (_koreanOwned)
            Raylib.UnloadFont(_korean);
        if (_japaneseOwned)
            Raylib.UnloadFont(_japanese);
        // Clearing the flags makes a second Unload do nothing, as when Dispose is called twice.
        _koreanOwned = _japaneseOwned = false;
        if (_boldOwned)
            Raylib.UnloadFont(_bold);
        if (_regularOwned)
            Raylib.UnloadFont(_regular);
        _boldOwned = _regularOwned = false;
    }

    public void Dispose()
    {
        Unload();
        _icons.Dispose();
    }
}
