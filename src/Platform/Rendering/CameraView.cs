/*
 * Holds a viewpoint; only the constructor supplies the 45 field of view, as default(CameraView)
 * leaves it 0.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Where the 3D pass looks from.</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView = 45f, bool Orthographic = false)
{
    public static readonly CameraView Default = new(new Vector3(4, 3, 4), Vector3.Zero, Vector3.UnitY);
}
