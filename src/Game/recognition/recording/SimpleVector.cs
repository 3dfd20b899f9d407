/*
 * Holds the three components of a sample as a mutable class with vector arithmetic. The operators
 * and Lerp return new objects and leave their operands unchanged. Equality has two forms: == goes
 * by distance, while Equals and GetHashCode go by component, so they differ on NaN.
 */
using System.Numerics;

namespace NeuralNetwork;

/// <summary>A 3-vector of a recorded sample, as it travels in gesture data.</summary>
public sealed class SimpleVector : IEquatable<SimpleVector>
{
    public float x;
    public float y;
    public float z;

    public SimpleVector()
    {
    }

    public SimpleVector(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public SimpleVector(Vector3 v)
        : this(v.X, v.Y, v.Z)
    {
    }

    public static SimpleVector operator +(SimpleVector a, SimpleVector b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static SimpleVector operator -(SimpleVector a, SimpleVector b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static SimpleVector operator -(SimpleVector a) => new(-a.x, -a.y, -a.z);

    public static SimpleVector operator *(SimpleVector a, float d) => new(a.x * d, a.y * d, a.z * d);

    public static SimpleVector operator *(float d, SimpleVector a) => new(a.x * d, a.y * d, a.z * d);

    /// <summary>
    /// Dividing by zero does not throw; it gives infinities, or NaN for a zero component.
    /// </summary>
    public static SimpleVector operator /(SimpleVector a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>True when the squared distance is zero.</summary>
    public static bool operator ==(SimpleVector? a, SimpleVector? b)
    {
        if (a is null || b is null)
            return a is null && b is null;
        float dx = a.x - b.x, dy = a.y - b.y, dz = a.z - b.z;
        // Squaring in double keeps tiny gaps: 1e-30 squares to 1e-60, which a float would round to
        // 0. As double.Epsilon is the smallest positive double, only an exact zero passes, and NaN
        // fails.
        var sq = (double)dx * dx + (double)dy * dy + (double)dz * dz;
        return sq < double.Epsilon;
    }

    public static bool operator !=(SimpleVector? a, SimpleVector? b) => !(a == b);

    public static SimpleVector Lerp(SimpleVector a, SimpleVector b, float t)
    {
        // Keeps the result between a and b: a t of 1.5 gives b's end.
        t = Math.Clamp(t, 0f, 1f);
        return new SimpleVector(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    }

    // float.Equals counts two NaN as equal.
    public bool Equals(SimpleVector? other) => other is not null && x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override bool Equals(object? obj) => obj is SimpleVector other && Equals(other);

    /// <summary>
    /// Built from mutable fields, so changing a vector while it is a key in a hash set or
    /// dictionary makes it unfindable.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(x, y, z);

    public override string ToString() => $"({x}, {y}, {z})";
}
