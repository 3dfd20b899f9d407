/*
 * Turns canvas drawing calls into immediate Raylib calls, converting the UI's rectangles and float
 * colours to Raylib's types on the way. Clips form a stack whose top is mirrored into Raylib's one
 * scissor rectangle, which PushClip, PopClip and the rounded gradient all rewrite. Measuring and
 * drawing text share one UTF-8 buffer, the font choice and the spacing, so a measured size fits
 * what is drawn. Sprites go either to the icon font or to a picture loaded from the content folder
 * on first use and kept until Dispose.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.UI;

/// <summary>Draws the canvas through Raylib in screen pixels; call between BeginDrawing and EndDrawing.</summary>
/// <remarks>Needs an open window; main thread only.</remarks>
public sealed class RaylibUiPainter : IUiPainter, IDisposable
{
    private readonly Stack<UiRect> _clips = new();
    /// <summary>
    /// A null value records a failed load, so a missing picture is tried and warned about only
    /// once.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly string _contentRoot;
    /// <summary>
    /// Overwritten by each Utf8 call, so a span from it is good only until the next one.
    /// </summary>
    private byte[] _utf8 = new byte[256];

    public RaylibUiPainter(RaylibUiFonts fonts, string contentRoot = "content")
    {
        Fonts = fonts;
        _contentRoot = contentRoot;
    }

    public RaylibUiFonts Fonts { get; }

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void FillRect(UiRect rect, Rgba color, float cornerRadius = 0)
    {
        // The size check also keeps Roundness from dividing by zero.
        if (color.A <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return;
        if (cornerRadius <= 0.5f)
            Raylib.DrawRectangleRec(ToRect(rect), ToColor(color));
        else
            Raylib.DrawRectangleRounded(ToRect(rect), Roundness(rect, cornerRadius), 12, ToColor(color));
    }

    public void StrokeRect(UiRect rect, Rgba color, float thickness, float cornerRadius = 0)
    {
        if (color.A <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return;
        if (cornerRadius <= 0.5f)
            Raylib.DrawRectangleLinesEx(ToRect(rect), thickness, ToColor(color));
        else
            Raylib.DrawRectangleRoundedLinesEx(ToRect(rect), Roundness(rect, cornerRadius), 12, thickness, ToColor(color));
    }

    // Bands of a rounded gradient: each draws the whole rounded shape clipped to its strip, so corners stay exact.
    private const int GradientBands = 24;

    public void FillGradient(UiRect rect, Rgba top, Rgba bottom, float cornerRadius = 0)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        if (cornerRadius <= 0.5f)
        {
            // This call takes whole pixels: the position is truncated and the size rounded up, so
            // X 10.6 and width 20.2 draw from 10 across 21 pixels.
            Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), ToColor(top), ToColor(bottom));
            return;
        }
        // Raylib replaces its scissor rectangle instead of nesting it, so each strip has to be cut
        // to the current clip here or the gradient would spill out of it.
        var outer = _clips.Count > 0 ? _clips.Peek() : new UiRect(0, 0, ScreenSize.X, ScreenSize.Y);
        var band = rect.Height / GradientBands;
        for (var i = 0; i < GradientBands; i++)
        {
            // Rounding the start down and the height up, plus one, makes neighbouring strips
            // overlap instead of leaving gaps. At height 100 a band is about 4.17: the first strip
            // covers 0 to 6 and the second starts at 4.
            var strip = new UiRect(rect.X, MathF.Floor(rect.Y + i * band), rect.Width, MathF.Ceiling(band) + 1).Intersect(outer);
            if (strip.Width <= 0 || strip.Height <= 0)
                continue;
            Scissor(strip);
            // Each band takes the colour at its middle, from 0.5/24 (about 0.02) in the first to
            // 23.5/24 (about 0.98) in the last.
            Raylib.DrawRectangleRounded(ToRect(rect), Roundness(rect, cornerRadius), 12, ToColor(Rgba.Lerp(top, bottom, (i + 0.5f) / GradientBands)));
            Raylib.EndScissorMode();
        }
        // The loop ended scissoring, so the enclosing clip must be set again for whatever is drawn
        // next.
        if (_clips.Count > 0)
            Scissor(_clips.Peek());
    }

    public void DrawSprite(UiSprite sprite, UiRect rect, Rgba tint)
    {
        if (sprite.IsIcon)
        {
            // Drops the five-character prefix that icon names carry; the rest is the key for
            // IconGlyphs.
            DrawIcon(sprite.Name[5..], rect, tint);
            return;
        }
        var texture = Texture(sprite.Name);
        if (texture is not { } t)
        {
            // A picture that could not be loaded shows as a grey rounded box that still follows
            // the tint's opacity.
            FillRect(rect, new Rgba(0.5f, 0.5f, 0.55f, tint.A), MathF.Min(rect.Width, rect.Height) * 0.2f);
            return;
        }
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), ToRect(rect), Vector2.Zero, 0, ToColor(tint));
    }

    public void DrawTexture(Texture texture, UiRect rect, Rgba tint, UiRect uv)
    {
        if (tint.A <= 0 || rect.Width <= 0 || rect.Height <= 0 || texture.IsDisposed)
            return;
        var gpu = RaylibTextures.Resolve(texture);
        var flip = RaylibTextures.IsBottomUp(texture) ? -1 : 1;
        // The uv rectangle is in fractions of the texture: X 0.5 and width 0.5 of a 256-pixel
        // texture give source X 128 and width 128. A negative source height makes Raylib draw the
        // picture upside down, which turns bottom-up textures upright.
        var source = new Rectangle(uv.X * gpu.Width, uv.Y * gpu.Height, uv.Width * gpu.Width, flip * uv.Height * gpu.Height);
        Raylib.DrawTexturePro(gpu, source, ToRect(rect), Vector2.Zero, 0, ToColor(tint));
    }

    public unsafe void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Rgba color, UiFontStyle style)
    {
        if (color.A <= 0 || text.Length == 0)
            return;
        // The buffer is pinned because Raylib reads it through a raw pointer. The position snaps
        // to whole pixels, with halves going to the even neighbour: 10.5 becomes 10.
        fixed (byte* utf8 = Utf8(text))
            Raylib.DrawTextEx(Fonts.For(text, style), (sbyte*)utf8, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), fontSize, Spacing(fontSize), ToColor(color));
    }

    public unsafe Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, UiFontStyle style)
    {
        // Empty text has no width but keeps the height of one line.
        if (text.Length == 0)
            return new Vector2(0, fontSize);
        fixed (byte* utf8 = Utf8(text))
            return Raylib.MeasureTextEx(Fonts.For(text, style), (sbyte*)utf8, fontSize, Spacing(fontSize));
    }

    // The text as zero-terminated UTF-8 in a buffer kept between calls (drawing is on the main thread only).
    private Span<byte> Utf8(ReadOnlySpan<char> text)
    {
        // Sizing for the worst case before encoding means GetBytes cannot run out of room. 84
        // characters need (84 + 1) * 3 + 1 = 256 bytes and just fit the first buffer; 85 make it
        // grow to 512.
        var needed = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var written = System.Text.Encoding.UTF8.GetBytes(text, _utf8);
        // The buffer still holds earlier text, so without this zero Raylib would read on into it.
        _utf8[written] = 0;
        return _utf8.AsSpan(0, written + 1);
    }

    public void PushClip(UiRect rect)
    {
        // The stored clip is already cut by its parents, so an inner clip can only shrink the area
        // and PopClip needs just the new top.
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        // Throws on an empty stack, so each call needs an earlier PushClip.
        _clips.Pop();
        Raylib.EndScissorMode();
        if (_clips.Count > 0)
            Scissor(_clips.Peek());
    }

    private static void Scissor(UiRect clip) =>
        Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));

    // Glyphs the style kit draws inside texts besides the texts of the game.
    internal const string KitGlyphs = "✕✓♪·…";

    private readonly HashSet<string> _missingIcons = new(StringComparer.Ordinal);

    // A glyph of the icon font in its own colour, as large as the rectangle allows; a name nothing knows is a content
    // error, logged once and left blank rather than standing in with a letter.
    private void DrawIcon(string key, UiRect rect, Rgba tint)
    {
        if (IconGlyphs.Resolve(key) is not { } glyph)
        {
            if (_missingIcons.Add(key))
                Log.Error($"[RaylibUiPainter] No picture is known for the icon '{key}'.");
            return;
        }
        var color = new Rgba(glyph.Color.R * tint.R, glyph.Color.G * tint.G, glyph.Color.B * tint.B, glyph.Color.A * tint.A);
        // A dark disc keeps a light glyph legible on a light button.
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        Raylib.DrawCircleV(rect.Center, radius, ToColor(new Rgba(0.05f, 0.03f, 0.12f, 0.55f * tint.A)));
        DrawGlyph(glyph.Text, rect, color);
    }

    internal void DrawGlyph(string text, UiRect rect, Rgba color)
    {
        if (color.A <= 0)
            return;
        // The shorter side becomes the font size, and half the measured size is taken from the
        // centre. In a 40 by 24 rectangle, a glyph measured at 20 by 24 starts 10 left of and 12
        // above the centre.
        var size = MathF.Min(rect.Width, rect.Height);
        var measured = MeasureText(text, size, UiFontStyle.Icons);
        DrawText(text, rect.Center - measured / 2, size, color, UiFontStyle.Icons);
    }

    private Texture2D? Texture(string name)
    {
        if (_textures.TryGetValue(name, out var cached))
            return cached;
        var path = Path.Combine(_contentRoot, name);
        Texture2D? texture = null;
        if (File.Exists(path))
        {
            var loaded = Raylib.LoadTexture(path);
            // Raylib reports a failed load through a zero id, not an exception.
            if (loaded.Id != 0)
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }
        if (texture == null)
            Log.Warning($"[RaylibUiPainter] Unable to load the picture '{path}'.");
        _textures[name] = texture;
        return texture;
    }

    private static float Spacing(float fontSize) => UiFontMetrics.Spacing(fontSize);

    /// <summary>
    /// Raylib wants rounding as a share of half the shorter side: radius 8 in a 100 by 40 rectangle
    /// gives 8 / 20 = 0.4, and 20 or more gives 1.
    /// </summary>
    private static float Roundness(UiRect rect, float radius) => Math.Clamp(radius / (MathF.Min(rect.Width, rect.Height) / 2), 0, 1);

    private static Rectangle ToRect(UiRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    /// <summary>
    /// Clamping comes before the byte cast, so a component of 1.2 stays at 255 instead of wrapping
    /// round.
    /// </summary>
    private static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    /// <summary>
    /// Must run while the window is open, since unloading needs its graphics context. The fonts are
    /// left to whoever created them.
    /// </summary>
    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is { } t)
                Raylib.UnloadTexture(t);
        }
        _textures.Clear();
    }
}
