using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh, lit, at the object's world placement.</summary>
public sealed class MeshRenderer : Component, IDrawable3D
{
    /// <summary>This renderer's own material: its colour and emission.</summary>
    public Material Material { get; } = new(Rgba.White);

    public Rgba Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    public void Draw3D(IRenderer renderer)
    {
        if (SceneObject.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
            return;
        var emission = Material.ShownEmission;
        var glows = emission != Rgba.Clear;
        if (glows)
            renderer.SetEmission(emission);
        renderer.DrawMesh(mesh, Transform.LocalToWorld, Color);
        if (glows)
            renderer.SetEmission(Rgba.Clear);
    }
}
