using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Draws the canvas in screen pixels. One implementation draws through Raylib, one records for tests.</summary>
public interface IUiPainter
{
    /// <summary>Size of the surface in pixels; the canvas scales its reference resolution to it.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>A new frame of the canvas starts: what a painter kept of the last one can go.</summary>
    void BeginFrame()
    {
    }

    void FillRect(UiRect rect, Rgba color, float cornerRadius = 0);

    void StrokeRect(UiRect rect, Rgba color, float thickness, float cornerRadius = 0);

    /// <summary>Fills a (rounded) rectangle with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillGradient(UiRect rect, Rgba top, Rgba bottom, float cornerRadius = 0);

    void DrawSprite(UiSprite sprite, UiRect rect, Rgba tint);

    /// <summary>Draws the part <paramref name="uv"/> of a texture (fractions of its size, from the top left; past 1 it repeats) over the rectangle.</summary>
    void DrawTexture(Texture texture, UiRect rect, Rgba tint, UiRect uv);

    void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Rgba color, UiFontStyle style);

    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, UiFontStyle style);

    void PushClip(UiRect rect);

    void PopClip();
}

public enum UiFontStyle
{
    Regular,
    Bold,

    /// <summary>The font with Korean glyphs.</summary>
    Korean,

    /// <summary>The font with Japanese glyphs.</summary>
    Japanese,

    /// <summary>The icon font: a text of icon code points draws their pictures.</summary>
    Icons,
}

/// <summary>A picture by name: a file under content/ (".png"), or a glyph of the icon font ("icon:N", "icon:name", resolved through <see cref="Platform.Rendering.IconGlyphs"/>).</summary>
public readonly record struct UiSprite(string Name)
{
    // A label asks for its icons again each time its text changes; their names are made once.
    private static readonly string[] IndexNames = new string[16];
    private static readonly Dictionary<string, string> NamedNames = new(StringComparer.Ordinal);

    public static UiSprite Icon(int index)
    {
        if ((uint)index >= (uint)IndexNames.Length)
            return new("icon:" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new(IndexNames[index] ??= "icon:" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static UiSprite Icon(string name)
    {
        lock (NamedNames)
        {
            if (!NamedNames.TryGetValue(name, out var full))
                NamedNames[name] = full = "icon:" + name;
            return new(full);
        }
    }

    public bool IsIcon => Name.StartsWith("icon:", StringComparison.Ordinal);
}
