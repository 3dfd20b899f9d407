using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
/// <remarks>Meshes are immutable, so giving an object a changed mesh means giving its filter a new one; others sharing the old one keep it.</remarks>
public sealed class MeshFilter : Component
{
    public GeneratedMesh? Mesh { get; set; }
}
