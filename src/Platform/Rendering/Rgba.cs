/*
 * Holds colours as immutable floats and never clamps them; a channel outside 0 to 1 survives until
 * StillTexture.SetPixel rounds and clamps it to a byte.
 */
namespace Platform.Rendering;

/// <summary>A colour with channels from 0 to 1, as the game's presets hold them.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Extrapolates when t leaves 0 to 1: from 0 to 1 at t = 1.5 gives 1.5. Alpha is blended like
    /// the colour channels, without premultiplying.
    /// </summary>
    public static Rgba Lerp(Rgba from, Rgba to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };
}
