/*
 * Measures text without a window by reading glyph advances out of TrueType files. Loading picks a
 * regular and a bold file and parses each one's table positions once. Measuring then maps each
 * character to a glyph, the glyph to a whole-pixel advance at the atlas size, and scales the sum
 * to the wanted font size. Advances are cached in a plain dictionary while measuring, so one
 * instance must not be used from several threads at once.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Text widths read straight from the canvas fonts' files, the way the window's painter measures them (advances at the
/// atlas size, rounded down, then scaled, plus the letter spacing), so a headless layout matches the window's.
/// </summary>
public sealed class UiFontMetrics
{
    private readonly TrueTypeAdvances _regular;
    private readonly TrueTypeAdvances _bold;

    private UiFontMetrics(TrueTypeAdvances regular, TrueTypeAdvances bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>The space between two letters the painters add, in pixels.</summary>
    public static float Spacing(float fontSize) => fontSize / 32f;

    /// <summary>The metrics of the first regular and bold fonts found (the window's own choice), or null when none is installed.</summary>
    public static UiFontMetrics? TryLoad()
    {
        var regular = First(RaylibUiFonts.RegularCandidates);
        if (regular == null)
            return null;
        // Without a bold file both styles share the regular instance, and so its cache.
        return new UiFontMetrics(regular, First(RaylibUiFonts.BoldCandidates) ?? regular);
    }

    private static TrueTypeAdvances? First(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (File.Exists(path))
                return new TrueTypeAdvances(File.ReadAllBytes(path), RaylibUiFonts.AtlasSize);
        }
        return null;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, UiFontStyle style)
    {
        // Must return early: with a count of 0 the formula below would add a gap of -1 and give a
        // negative width.
        if (text.Length == 0)
            return new Vector2(0, fontSize);
        var font = style == UiFontStyle.Bold ? _bold : _regular;
        var width = 0;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            // A surrogate pair is one codepoint; the extra step of i makes it count as one glyph
            // with one gap.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                codepoint = char.ConvertToUtf32(text[i], text[++i]);
            width += font.Advance(codepoint);
            count++;
        }
        // Gaps stand only between glyphs. Advances 10 and 12 at half the atlas size and font size
        // 32 give 22 / 2 + 1 = 12.
        return new Vector2(width * fontSize / RaylibUiFonts.AtlasSize + (count - 1) * Spacing(fontSize), fontSize);
    }

    /// <summary>Horizontal advances of one TrueType font at one pixel height (its cmap and hmtx tables).</summary>
    private sealed class TrueTypeAdvances
    {
        private readonly byte[] _data;
        private readonly int _hmtx;
        /// <summary>
        /// How many glyphs have their own hmtx entry; later glyphs reuse the last one's advance.
        /// </summary>
        private readonly int _metricCount;
        /// <summary>
        /// Offset from the file's start of the chosen subtable; 0 means none was found.
        /// </summary>
        private readonly int _cmap;
        private readonly bool _cmapIsSegmented;
        private readonly float _scale;
        private readonly Dictionary<int, int> _cache = [];

        public TrueTypeAdvances(byte[] data, int pixelHeight)
        {
            _data = data;
            var tables = U16(4);
            int hhea = 0, cmap = 0;
            for (var i = 0; i < tables; i++)
            {
                // A 12-byte header precedes 16-byte records, each with its tag first and the
                // table's offset 8 bytes in.
                var record = 12 + 16 * i;
                var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
                switch (tag)
                {
                    case "hhea": hhea = offset; break;
                    case "hmtx": _hmtx = offset; break;
                    case "cmap": cmap = offset; break;
                }
            }
            if (hhea == 0 || _hmtx == 0 || cmap == 0)
                throw new InvalidDataException("The font has no hhea, hmtx or cmap table.");
            var ascent = S16(hhea + 4);
            var descent = S16(hhea + 6);
            _metricCount = U16(hhea + 34);
            // Descent is normally negative, so subtracting it gives the full height: 1900 and -500
            // at 48 pixels give 0.02 pixels per font unit.
            _scale = (float)pixelHeight / (ascent - descent);
            // A Unicode subtable: the full-range one (format 12) when there is one, else the basic-plane one (format 4).
            var subtables = U16(cmap + 2);
            for (var i = 0; i < subtables; i++)
            {
                var record = cmap + 4 + 8 * i;
                var platform = U16(record);
                var encoding = U16(record + 2);
                var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
                var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode)
                    continue;
                var format = U16(offset);
                // Format 12 ends the search, while format 4 is only remembered, as a later record
                // may still offer format 12.
                if (format == 12)
                {
                    _cmap = offset;
                    _cmapIsSegmented = false;
                    break;
                }
                if (format == 4 && _cmap == 0)
                {
                    _cmap = offset;
                    _cmapIsSegmented = true;
                }
            }
            if (_cmap == 0)
                throw new InvalidDataException("The font has no Unicode character map.");
        }

        public int Advance(int codepoint)
        {
            if (_cache.TryGetValue(codepoint, out var advance))
                return advance;
            var glyph = Glyph(codepoint);
            var index = Math.Min(glyph, _metricCount - 1);
            // Entries are 4 bytes, advance first. The cast drops the fraction per glyph, before
            // summing: 1234 units at 0.02 is 24.68, so 24.
            advance = (int)(U16(_hmtx + 4 * index) * _scale);
            _cache[codepoint] = advance;
            return advance;
        }

        private int Glyph(int codepoint)
        {
            if (!_cmapIsSegmented)
            {
                var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(_cmap + 12));
                for (var i = 0; i < groups; i++)
                {
                    // Groups are 12 bytes: first codepoint, last codepoint, first glyph. With a
                    // group starting at 65 and glyph 36, codepoint 67 gives 38.
                    var group = _cmap + 16 + 12 * i;
                    var start = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(group));
                    var end = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(group + 4));
                    if (codepoint >= start && codepoint <= end)
                        return (int)(BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(group + 8)) + (codepoint - start));
                }
                // Glyph 0 is the font's missing-glyph shape, so unmapped characters still take its
                // width.
                return 0;
            }
            if (codepoint > 0xFFFF)
                return 0;
            // The field stores twice the segment count.
            var segments = U16(_cmap + 6) / 2;
            var ends = _cmap + 14;
            // The extra 2 skips a padding field between the end and start arrays.
            var starts = ends + 2 * segments + 2;
            var deltas = starts + 2 * segments;
            var ranges = deltas + 2 * segments;
            for (var i = 0; i < segments; i++)
            {
                // Segments are sorted by end, so the first one ending at or after the codepoint is
                // the only candidate; starting beyond it means unmapped.
                if (codepoint > U16(ends + 2 * i))
                    continue;
                var start = U16(starts + 2 * i);
                if (codepoint < start)
                    return 0;
                var delta = S16(deltas + 2 * i);
                var range = U16(ranges + 2 * i);
                // The sum wraps at 16 bits, hence the mask: codepoint 65 with delta -29 gives
                // glyph 36.
                if (range == 0)
                    return (codepoint + delta) & 0xFFFF;
                // A non-zero range is a byte distance counted from its own slot in the range
                // array.
                var glyph = U16(ranges + 2 * i + range + 2 * (codepoint - start));
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        }

        private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

        private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
    }
}
