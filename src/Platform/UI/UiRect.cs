/*
 * Holds a rectangle as its top-left corner and size, and derives edges, centre, hit tests and
 * clipped or shrunk copies from those four values.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>An axis-aligned rectangle, y growing downwards.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// Right and bottom edges are outside, so a point on the border shared by two adjacent
    /// rectangles hits one of them.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    public UiRect Intersect(UiRect other)
    {
        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var right = MathF.Min(Right, other.Right);
        var bottom = MathF.Min(Bottom, other.Bottom);
        // Without overlap the size becomes 0 instead of negative: spans 0–10 and 15–20 give x 15,
        // right 10, width 0.
        return new UiRect(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }

    /// <summary>
    /// A negative amount grows the rectangle; too large an amount stops at size 0, with the corner
    /// still moved by the full amount.
    /// </summary>
    public UiRect Inset(float amount) => new(X + amount, Y + amount, MathF.Max(0, Width - 2 * amount), MathF.Max(0, Height - 2 * amount));
}
