/*
 * Samples a cubic bezier into vertices with running lengths, so a figure can be placed by distance
 * along the lane instead of by curve parameter. The constructor fills the vertices and measures
 * them; SetLastVertex moves the end and measures again; GetPointAtFraction looks a distance up in
 * the running lengths and returns a world point. Gesture controllers on one lane share the
 * instance, so a moved end applies to all of them.
 */
using System.Numerics;

namespace Battle;

/// <summary>A lane's path: a cubic bezier in the lane's own coordinates, sampled into vertices, placed in the world.</summary>
public sealed class LanePath
{
    private readonly Vector3[] _vertices;
    /// <summary>
    /// Length of the path up to each vertex; it starts at 0 and must not decrease, because
    /// GetPointAtFraction searches it by bisection.
    /// </summary>
    private readonly float[] _cumulative;

    public LanePath(Vector3 origin, Quaternion rotation, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int samples = 24)
    {
        Origin = origin;
        Rotation = rotation;
        Control = [p0, p1, p2, p3];
        _vertices = new Vector3[Math.Max(2, samples) + 1];
        _cumulative = new float[_vertices.Length];
        for (var i = 0; i < _vertices.Length; i++)
        {
            _vertices[i] = Bezier(p0, p1, p2, p3, i / (float)(_vertices.Length - 1));
        }

        Measure();
    }

    /// <summary>The world position of the path's own origin.</summary>
    public Vector3 Origin { get; }

    public Quaternion Rotation { get; }

    public IReadOnlyList<Vector3> Control { get; }

    /// <summary>The sampled vertices in the path's own coordinates.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    public float Length => _cumulative[^1];

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>
    /// Moves only the sampled end and leaves Control as built. An equal value skips the measuring,
    /// as when several gestures on a shared lane set the same end.
    /// </summary>
    public void SetLastVertex(Vector3 local)
    {
        if (_vertices[^1] == local)
        {
            return;
        }

        _vertices[^1] = local;
        Measure();
    }

    public Vector3 ToWorld(Vector3 local) => Origin + Vector3.Transform(local, Rotation);

    /// <summary>The world point at a fraction of the path's length, stopped at its ends.</summary>
    public Vector3 GetPointAtFraction(float fraction)
    {
        var length = Length;
        if (length <= 0f || fraction <= 0f)
        {
            return ToWorld(_vertices[0]);
        }

        if (fraction >= 1f)
        {
            return ToWorld(_vertices[^1]);
        }

        var distance = fraction * length;
        var index = Array.BinarySearch(_cumulative, distance);
        if (index >= 0)
        {
            return ToWorld(_vertices[index]);
        }

        // A miss gives the complement of the first larger entry's index. Distance lies between 0
        // and the total here, so lower is at least 0: with lengths 0, 1, 3 and distance 2, upper
        // is 2 and t is 0.5.
        var upper = ~index;
        var lower = upper - 1;
        var segment = _cumulative[upper] - _cumulative[lower];
        var t = segment <= 0f ? 0f : (distance - _cumulative[lower]) / segment;
        return ToWorld(Vector3.Lerp(_vertices[lower], _vertices[upper], t));
    }

    private void Measure()
    {
        _cumulative[0] = 0f;
        for (var i = 1; i < _vertices.Length; i++)
        {
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_vertices[i - 1], _vertices[i]);
        }
    }
}
