/*
 * Holds a rectangle as corner and size; the far edges and centre are computed from them on each
 * read.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>A screen rectangle in pixels, origin top left.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// Right and bottom edges are outside, so rectangles sharing an edge never both contain a
    /// point.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;
}
