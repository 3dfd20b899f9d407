using System.Numerics;
using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>Where a skinned part takes its colour from.</summary>
public enum PartColorRole
{
    /// <summary>The part's own colour.</summary>
    Fixed,

    /// <summary>The part's colour times the renderer's tint: the colour variant of the item it belongs to.</summary>
    Tint,

    /// <summary>A global shader colour named by the part (skin, hair).</summary>
    Global,
}

/// <summary>One piece of a skinned mesh: a generated mesh held by a bone slot at a pose relative to that bone.</summary>
public sealed class SkinnedPart
{
    public SkinnedPart(string name, GeneratedMesh mesh, int boneSlot)
    {
        Name = name;
        Mesh = mesh;
        BoneSlot = boneSlot;
    }

    public string Name { get; }

    public GeneratedMesh Mesh { get; }

    /// <summary>Index into the renderer's <see cref="SkinnedMeshRenderer.Bones"/>; a slot with no bone uses the root bone.</summary>
    public int BoneSlot { get; }

    public Vector3 LocalPosition { get; init; }

    public Quaternion LocalRotation { get; init; } = Quaternion.Identity;

    public Vector3 LocalScale { get; init; } = Vector3.One;

    public PartColorRole Role { get; init; } = PartColorRole.Fixed;

    public Rgba Color { get; init; } = Rgba.White;

    /// <summary>The global colour read when <see cref="Role"/> is <see cref="PartColorRole.Global"/>.</summary>
    public string? GlobalColor { get; init; }

    /// <summary>This part with another mesh, on the same bone slot at the same pose and colour.</summary>
    public SkinnedPart WithMesh(GeneratedMesh mesh) => new(Name, mesh, BoneSlot)
    {
        LocalPosition = LocalPosition,
        LocalRotation = LocalRotation,
        LocalScale = LocalScale,
        Role = Role,
        Color = Color,
        GlobalColor = GlobalColor,
    };

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
}

/// <summary>
/// Stands in for a skinned mesh: rigid parts that each follow one bone. Reassigning <see cref="Bones"/> and
/// <see cref="RootBone"/> at run time rebinds the parts to another skeleton, which is how clothes go on a doll.
/// </summary>
/// <remarks>Drawing reads the bones' world poses and changes nothing.</remarks>
public sealed class SkinnedMeshRenderer : Component, IDrawable3D
{
    private readonly List<SkinnedPart> _parts = [];
    private Transform?[] _bones = [];

    /// <summary>The bone that parts without a bone of their own follow; the renderer's own object when unset.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>One entry per bone slot; an entry may be null (that slot falls back to the root bone).</summary>
    public Transform?[] Bones
    {
        get => _bones;
        set => _bones = value ?? [];
    }

    public IReadOnlyList<SkinnedPart> Parts => _parts;

    /// <summary>The colour of parts whose role is <see cref="PartColorRole.Tint"/>.</summary>
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Bone slots this mesh expects, as its template names them; used to check a skeleton can hold it.</summary>
    public IReadOnlyList<string> BoneNames { get; set; } = [];

    public SkinnedPart AddPart(SkinnedPart part)
    {
        _parts.Add(part);
        return part;
    }

    /// <summary>Puts <paramref name="part"/> in place of the part at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No part has that index.</exception>
    public void ReplacePart(int index, SkinnedPart part)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _parts.Count);
        _parts[index] = part;
    }

    /// <summary>The transform a part follows: its slot's bone, else the root bone, else this object.</summary>
    public Transform BoneOf(SkinnedPart part)
    {
        var slot = part.BoneSlot;
        if (slot >= 0 && slot < _bones.Length && _bones[slot] is { } bone && !bone.SceneObject.IsDestroyed)
            return bone;
        return RootBone is { } root && !root.SceneObject.IsDestroyed ? root : Transform;
    }

    /// <summary>The colour a part is drawn in now.</summary>
    public Rgba ColorOf(SkinnedPart part) => part.Role switch
    {
        PartColorRole.Fixed => part.Color,
        PartColorRole.Tint => new Rgba(part.Color.R * Tint.R, part.Color.G * Tint.G, part.Color.B * Tint.B, part.Color.A * Tint.A),
        PartColorRole.Global => part.GlobalColor == null ? part.Color : GlobalColor(part.GlobalColor),
        _ => throw new InvalidOperationException($"Unknown part colour role {part.Role}."),
    };

    // A global never set reads as white, so an undressed surface still shows its shape.
    private static Rgba GlobalColor(string name) => ShaderGlobals.Current.TryGetColor(name, out var color) ? color : Rgba.White;

    public void Draw3D(IRenderer renderer)
    {
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            renderer.DrawMesh(part.Mesh, part.LocalMatrix * BoneOf(part).LocalToWorld, ColorOf(part));
        }
    }
}
