using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;

namespace Support;

/// <summary>Bends its object's mesh along its normals by a curve over one of its axes, once, when the object loads.</summary>
/// <remarks>
/// The mesh is the object's <see cref="MeshFilter"/> mesh; without one, every piece of its
/// <see cref="SkinnedMeshRenderer"/> is bent over its own bounds. Set the fields before the component is added: it
/// bends in Awake.
/// </remarks>
public sealed class MeshExtruder : Component
{
    public enum ExtrusionDirection
    {
        Width = 0,
        Height = 1,
        Depth = 2,
    }

    // Every copy of a template bends the same mesh by the same settings, and the renderer keeps each mesh it has
    // drawn: one bent mesh per source and settings keeps that to one per template. Locked: headless game cores
    // (tests, two match players) may load on threads of their own.
    private static readonly Dictionary<BendKey, GeneratedMesh> Bent = [];

    /// <summary>The push along the normal over the vertex's place along the direction (0..1 of the bounds' size).</summary>
    public AnimationCurve? _extrusionCurve;

    /// <summary>How far, in the mesh's units, a curve value of 1 pushes a vertex.</summary>
    public float _extrusionForceUnits;

    public ExtrusionDirection _extrusionDirection;

    protected override void Awake()
    {
        var curve = _extrusionCurve;
        if (curve == null)
        {
            Log.Warning($"[MeshExtruder] '{Name}' has no extrusion curve: its mesh stays as it is.");
            return;
        }
        if (SceneObject.GetComponent<MeshFilter>() is { Mesh: { } mesh } filter)
        {
            filter.Mesh = Bend(mesh, curve, _extrusionForceUnits, _extrusionDirection);
            return;
        }
        if (SceneObject.GetComponent<SkinnedMeshRenderer>() is { } skinned)
        {
            for (var i = 0; i < skinned.Parts.Count; i++)
                skinned.ReplacePart(i, skinned.Parts[i].WithMesh(Bend(skinned.Parts[i].Mesh, curve, _extrusionForceUnits, _extrusionDirection)));
            return;
        }
        Log.Warning($"[MeshExtruder] '{Name}' has no mesh to bend.");
    }

    /// <summary>The mesh bent by the curve, its normals worked out again; the same mesh for the same source and settings.</summary>
    public static GeneratedMesh Bend(GeneratedMesh mesh, AnimationCurve curve, float extrusionForceUnits, ExtrusionDirection direction)
    {
        var key = new BendKey(mesh, curve, extrusionForceUnits, direction);
        lock (Bent)
        {
            if (!Bent.TryGetValue(key, out var bent))
            {
                bent = mesh.WithPositions(mesh.Name + "_extruded", Extrude(mesh.Positions, mesh.Normals, curve.Evaluate, extrusionForceUnits, direction));
                Bent[key] = bent;
            }
            return bent;
        }
    }

    /// <summary>
    /// The new vertex positions: p + n × curve(p's coordinate along the direction ÷ the bounds size along it) × force.
    /// </summary>
    /// <remarks>The coordinate is measured from the mesh's origin, not its lowest point: a mesh standing on its origin spans 0..1.</remarks>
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

    private readonly record struct BendKey(GeneratedMesh Mesh, AnimationCurve Curve, float Force, ExtrusionDirection Direction);
}
