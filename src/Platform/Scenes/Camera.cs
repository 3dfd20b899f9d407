using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>The scene's eye: the 3D pass looks along this object's forward axis.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 45f;

    public bool Orthographic { get; set; }

    public Rgba ClearColor { get; set; } = Rgba.FromBytes(24, 26, 38);

    /// <summary>The object layers this camera draws and picks, as a mask of <see cref="Layers"/>.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    public CameraView View => new(Transform.Position, Transform.Position + Transform.Forward, Transform.Up, FieldOfView, Orthographic);

    /// <summary>Turns the camera to look at a world point.</summary>
    public void LookAt(System.Numerics.Vector3 target) => Transform.Rotation = SceneMath.LookRotation(target - Transform.Position);
}
