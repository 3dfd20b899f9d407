using System.Numerics;

namespace Platform.Rendering;

/// <summary>A triangle mesh built in code: positions, normals and indices, centred on its origin.</summary>
/// <remarks>Immutable once built, so one mesh is shared by every part that draws it; renderers upload it on first draw.</remarks>
public sealed class GeneratedMesh
{
    private GeneratedMesh(string name, Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        if (positions.Length > 0)
        {
            var min = positions[0];
            var max = positions[0];
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
    }

    public string Name { get; }

    public IReadOnlyList<Vector3> Positions { get; }

    public IReadOnlyList<Vector3> Normals { get; }

    /// <summary>Three per triangle, counter-clockwise seen from outside.</summary>
    public IReadOnlyList<ushort> Indices { get; }

    public int TriangleCount => Indices.Count / 3;

    /// <summary>The corner of the mesh's box with the smallest coordinates; zero for an empty mesh.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>The corner of the mesh's box with the largest coordinates; zero for an empty mesh.</summary>
    public Vector3 BoundsMax { get; }

    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>A mesh of the given vertices and triangles.</summary>
    /// <exception cref="ArgumentException">The normals do not match the vertices, or the indices are not whole triangles of existing vertices.</exception>
    public static GeneratedMesh Create(string name, IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<ushort> indices)
    {
        if (normals.Count != positions.Count)
            throw new ArgumentException($"{positions.Count} vertices need as many normals, not {normals.Count}.", nameof(normals));
        if (indices.Count % 3 != 0)
            throw new ArgumentException($"{indices.Count} indices are not whole triangles.", nameof(indices));
        foreach (var index in indices)
        {
            if (index >= positions.Count)
                throw new ArgumentException($"The index {index} names no vertex of {positions.Count}.", nameof(indices));
        }
        return new GeneratedMesh(name, [.. positions], [.. normals], [.. indices]);
    }

    /// <summary>The same mesh moved by <paramref name="offset"/>, e.g. to stand it on its base instead of its centre.</summary>
    public GeneratedMesh Translated(Vector3 offset) =>
        new(Name, [.. Positions.Select(p => p + offset)], [.. Normals], [.. Indices]);

    /// <summary>
    /// The same triangles over new vertex positions, with smooth normals worked out again. Vertices at one place
    /// whose old normals agree share the new one, so the seams and poles of a lathed shape stay invisible while a
    /// hard edge (a cone's rim) stays hard.
    /// </summary>
    /// <exception cref="ArgumentException">The count of positions differs from the mesh's.</exception>
    public GeneratedMesh WithPositions(string name, IReadOnlyList<Vector3> positions)
    {
        if (positions.Count != Positions.Count)
            throw new ArgumentException($"The mesh has {Positions.Count} vertices, not {positions.Count}.", nameof(positions));
        var moved = positions.ToArray();
        // Area-weighted: the cross product of two edges is twice the triangle's area long.
        var faces = new Vector3[moved.Length];
        for (var i = 0; i + 2 < Indices.Count; i += 3)
        {
            var (a, b, c) = (Indices[i], Indices[i + 1], Indices[i + 2]);
            var face = Vector3.Cross(moved[b] - moved[a], moved[c] - moved[a]);
            faces[a] += face;
            faces[b] += face;
            faces[c] += face;
        }
        // Places are compared to a hundred-thousandth: a lathe's pole vertices differ by rounding noise alone.
        static (int, int, int) Place(Vector3 p) => ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f));
        var byPlace = new Dictionary<(int, int, int), List<int>>();
        for (var i = 0; i < moved.Length; i++)
        {
            var place = Place(moved[i]);
            if (!byPlace.TryGetValue(place, out var group))
                byPlace[place] = group = [];
            group.Add(i);
        }
        var normals = new Vector3[moved.Length];
        for (var i = 0; i < moved.Length; i++)
        {
            var sum = Vector3.Zero;
            foreach (var j in byPlace[Place(moved[i])])
            {
                if (Vector3.Dot(Normals[i], Normals[j]) > 0.5f)
                    sum += faces[j];
            }
            // A vertex no triangle touches, or one whose faces cancel out, keeps the normal it had.
            normals[i] = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : Normals[i];
        }
        return new GeneratedMesh(name, moved, normals, [.. Indices]);
    }

    /// <summary>A sphere of the given radius.</summary>
    public static GeneratedMesh Sphere(float radius, int rings = 12, int slices = 16) =>
        Lathe("sphere", rings, slices, v =>
        {
            var phi = MathF.PI * v;
            var n = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
            return (n * radius, n);
        });

    /// <summary>A capsule along Y: two half spheres joined by a cylinder, <paramref name="height"/> tall overall.</summary>
    public static GeneratedMesh Capsule(float radius, float height, int rings = 12, int slices = 16)
    {
        var half = MathF.Max(0, height / 2 - radius);
        return Lathe("capsule", rings | 1, slices, v =>
        {
            // The lower half of the rings draws the bottom cap, the upper half the top one; the middle ring is doubled.
            var phi = MathF.PI * v;
            var n = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
            var offset = v < 0.5f ? -half : v > 0.5f ? half : 0;
            return (n * radius + new Vector2(0, offset), n);
        });
    }

    /// <summary>A cone along Y with its base on y = -height/2 and its tip at +height/2, base closed.</summary>
    public static GeneratedMesh Cone(float radius, float height, int slices = 16)
    {
        var slope = Vector2.Normalize(new Vector2(height, radius));
        return Lathe("cone", 3, slices, v => v switch
        {
            < 0.25f => (new Vector2(0, -height / 2), -Vector2.UnitY),
            < 0.5f => (new Vector2(radius, -height / 2), -Vector2.UnitY),
            < 0.75f => (new Vector2(radius, -height / 2), slope),
            _ => (new Vector2(0, height / 2), slope),
        }, ringValues: [0f, 0.3f, 0.6f, 1f]);
    }

    /// <summary>A torus around Y: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> the tube's radius.</summary>
    public static GeneratedMesh Torus(float radius, float tube, int rings = 12, int slices = 20) =>
        Lathe("torus", rings, slices, v =>
        {
            var a = 2 * MathF.PI * v;
            var n = new Vector2(-MathF.Cos(a), -MathF.Sin(a));
            return (new Vector2(radius, 0) + n * tube, n);
        });

    /// <summary>A box of the given size whose edges and corners are rounded by <paramref name="corner"/>.</summary>
    public static GeneratedMesh RoundedBox(Vector3 size, float corner, int rings = 12, int slices = 16)
    {
        var half = size / 2;
        var r = Math.Clamp(corner, 0.0001f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        var sphere = Sphere(1, rings, slices);
        var count = sphere.Positions.Count;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // Push each sphere direction out to the box, then round it about the nearest point of the inner box.
            var d = sphere.Positions[i];
            var onBox = d / MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))) * half;
            var core = Vector3.Clamp(onBox, -inner, inner);
            var n = onBox - core;
            n = n.LengthSquared() < 1e-12f ? d : Vector3.Normalize(n);
            positions[i] = core + n * r;
            normals[i] = n;
        }
        return new GeneratedMesh("rounded_box", positions, normals, [.. sphere.Indices]);
    }

    // A surface of revolution about Y: the profile gives (radius, height) and the profile normal for v from 0 (bottom) to 1 (top).
    private static GeneratedMesh Lathe(string name, int rings, int slices, Func<float, (Vector2 Point, Vector2 Normal)> profile, float[]? ringValues = null)
    {
        var values = ringValues ?? Enumerable.Range(0, rings + 1).Select(i => i / (float)rings).ToArray();
        var ringCount = values.Length;
        var positions = new Vector3[ringCount * (slices + 1)];
        var normals = new Vector3[positions.Length];
        for (var ring = 0; ring < ringCount; ring++)
        {
            var (point, normal) = profile(values[ring]);
            for (var s = 0; s <= slices; s++)
            {
                var angle = 2 * MathF.PI * s / slices;
                var (sin, cos) = MathF.SinCos(angle);
                var at = ring * (slices + 1) + s;
                positions[at] = new Vector3(point.X * sin, point.Y, point.X * cos);
                normals[at] = Vector3.Normalize(new Vector3(normal.X * sin, normal.Y, normal.X * cos) + new Vector3(0, 1e-6f, 0));
            }
        }
        var indices = new List<ushort>();
        for (var ring = 0; ring < ringCount - 1; ring++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)(ring * (slices + 1) + s);
                var b = (ushort)(a + slices + 1);
                indices.AddRange([a, (ushort)(a + 1), b, b, (ushort)(a + 1), (ushort)(b + 1)]);
            }
        }
        return new GeneratedMesh(name, positions, normals, [.. indices]);
    }
}
