using Platform.Logging;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>The icon font with just the installed code points; loads on first use and again when they change.</summary>
/// <remarks>Needs an open window; main thread only.</remarks>
public sealed class RaylibIconFont : IDisposable
{
    public const int AtlasSize = 96;

    private Font _font;
    private bool _owned;
    private int _version = -1;
    private bool _warned;

    /// <summary>The font; Raylib's default font (no icons) when the icon font file is missing.</summary>
    public Font Font
    {
        get
        {
            if (_version != IconGlyphs.Version)
                Load();
            return _font;
        }
    }

    private void Load()
    {
        Unload();
        _version = IconGlyphs.Version;
        var points = IconGlyphs.Codepoints.ToArray();
        if (points.Length > 0)
        {
            foreach (var path in IconGlyphs.FontCandidates)
            {
                if (!File.Exists(path))
                    continue;
                var font = Raylib.LoadFontEx(path, AtlasSize, points, points.Length);
                if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    (_font, _owned) = (font, true);
                    return;
                }
                Log.Warning($"[RaylibIconFont] Unable to load the icon font '{path}'.");
            }
            if (!_warned)
                Log.Warning($"[RaylibIconFont] Unable to find any of {string.Join(", ", IconGlyphs.FontCandidates)}: icons will not show (install fonts-material-design-icons-iconfont).");
            _warned = true;
        }
        (_font, _owned) = (Raylib.GetFontDefault(), false);
    }

    private void Unload()
    {
        if (_owned)
            Raylib.UnloadFont(_font);
        _owned = false;
    }

    public void Dispose()
    {
        Unload();
        _version = -1;
    }
}
