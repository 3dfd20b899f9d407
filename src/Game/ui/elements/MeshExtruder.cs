using System.Numerics;

namespace Support;

/// <summary>Bends a mesh along its normals by a curve over one of its axes, once, when the mesh loads.</summary>
public static class MeshExtruder
{
    public enum ExtrusionDirection
    {
        Width = 0,
        Height = 1,
        Depth = 2,
    }

    /// <summary>
    /// The new vertex positions: p + n × curve(p's coordinate along the direction ÷ the bounds size along it) × force.
    /// </summary>
    public static Vector3[] Extrude(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, Func<float, float> extrusionCurve, float extrusionForceUnits, ExtrusionDirection direction)
    {
        if (positions.Count != normals.Count)
            throw new ArgumentException("Every vertex needs a normal.", nameof(normals));
        if (positions.Count == 0)
            return [];
        var min = positions.Aggregate(Vector3.Min);
        var max = positions.Aggregate(Vector3.Max);
        var size = Axis(max - min, direction);
        var result = new Vector3[positions.Count];
        for (var i = 0; i < positions.Count; i++)
        {
            var along = size == 0 ? 0 : Axis(positions[i], direction) / size;
            result[i] = positions[i] + normals[i] * extrusionCurve(along) * extrusionForceUnits;
        }
        return result;
    }

    private static float Axis(Vector3 v, ExtrusionDirection direction) => direction switch
    {
        ExtrusionDirection.Width => v.X,
        ExtrusionDirection.Height => v.Y,
        ExtrusionDirection.Depth => v.Z,
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Unknown extrusion direction."),
    };
}
