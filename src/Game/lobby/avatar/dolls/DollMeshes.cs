using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace PlayerAvatar;

/// <summary>The unit shapes dolls and clothes are made of, shared by every part; scaled per part.</summary>
public static class DollMeshes
{
    public static GeneratedMesh Sphere { get; } = GeneratedMesh.Sphere(0.5f);

    /// <summary>Radius 0.5, two units tall: a scale of (w, l / 2, w) makes a limb w wide and l long.</summary>
    public static GeneratedMesh Capsule { get; } = GeneratedMesh.Capsule(0.5f, 2f);

    public static GeneratedMesh Box { get; } = GeneratedMesh.RoundedBox(Vector3.One, 0.25f);

    public static GeneratedMesh Cone { get; } = GeneratedMesh.Cone(0.5f, 1f);

    public static GeneratedMesh Torus { get; } = GeneratedMesh.Torus(0.5f, 0.15f);

    /// <summary>A part on a bone slot: the shape, its centre and size in the bone's space and where its colour comes from.</summary>
    public static SkinnedPart Part(string name, GeneratedMesh mesh, int slot, Vector3 center, Vector3 size, Rgba color,
        PartColorRole role = PartColorRole.Fixed, string? global = null, Quaternion? rotation = null) =>
        new(name, mesh, slot)
        {
            LocalPosition = center,
            LocalScale = size,
            LocalRotation = rotation ?? Quaternion.Identity,
            Color = color,
            Role = role,
            GlobalColor = global,
        };

    /// <summary>A limb hanging down its bone from the joint: <paramref name="length"/> long, <paramref name="width"/> thick.</summary>
    public static SkinnedPart Limb(string name, int slot, float length, float width, Rgba color, PartColorRole role = PartColorRole.Fixed, string? global = null) =>
        Part(name, Capsule, slot, new Vector3(0, -length / 2, 0), new Vector3(width, length / 2, width), color, role, global);
}
