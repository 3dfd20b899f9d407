/*
 * Draws one primitive per object through the renderer, with size and pose taken from the object's
 * world transform. The scene manager's 3D pass calls Draw3D, which sets the emission if there is
 * any, lets DrawShape pick the call for the shape, then clears the emission. The colour lives only
 * in the material.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Scenes;

public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Plane,
}

/// <summary>Draws a lit primitive at its object's world placement; the unit shape is scaled by the world scale.</summary>
public sealed class PrimitiveRenderer : Component, IDrawable3D
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;

    /// <summary>This renderer's own material: its colour and emission.</summary>
    public Material Material { get; } = new(Rgba.White);

    public Rgba Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    public void Draw3D(IRenderer renderer)
    {
        var emission = Material.ShownEmission;
        var glows = emission != Rgba.Clear;
        if (glows)
            renderer.SetEmission(emission);
        DrawShape(renderer);
        // Emission stays set on the renderer between calls, so without this reset the next
        // drawable would glow too.
        if (glows)
            renderer.SetEmission(Rgba.Clear);
    }

    private void DrawShape(IRenderer renderer)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        switch (Shape)
        {
            case PrimitiveShape.Cube:
                renderer.DrawCube(position, rotation, scale, Color);
                break;
            case PrimitiveShape.Sphere:
                // A sphere stays round under uneven scale: the largest axis is its diameter, so
                // scale (1, 3, 2) gives radius 1.5.
                renderer.DrawSphere(position, 0.5f * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), Color);
                break;
            case PrimitiveShape.Cylinder:
                // The wider of X and Z is the diameter and Y the height: scale (2, 3, 1) gives
                // radius 1, height 3.
                renderer.DrawCylinder(position, rotation, 0.5f * MathF.Max(scale.X, scale.Z), scale.Y, Color);
                break;
            case PrimitiveShape.Plane:
                renderer.DrawPlane(position, rotation, new Vector2(scale.X, scale.Z), Color);
                break;
            default:
                throw new InvalidOperationException($"Unknown primitive shape {Shape}.");
        }
    }
}
