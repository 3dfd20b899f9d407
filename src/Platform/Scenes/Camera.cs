using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>The scene's eye: the 3D pass looks along this object's forward axis.</summary>
/// <remarks>A camera with a <see cref="TargetTexture"/> draws into it before the screen camera draws the frame.</remarks>
public sealed class Camera : Component
{
    /// <summary>The vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 45f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Rgba ClearColor { get; set; } = Rgba.FromBytes(24, 26, 38);

    /// <summary>The object layers this camera draws and picks, as a mask of <see cref="Layers"/>.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Cameras with targets draw by rising depth.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// Below this aspect (width over height) a perspective view widens so that it still shows as much width as it
    /// does at this aspect: a room framed for a wide screen keeps its sides on a squarer one. Null keeps the height.
    /// </summary>
    public float? KeepWidthBelowAspect { get; set; }

    /// <summary>The view with its own field of view, for any aspect at or above <see cref="KeepWidthBelowAspect"/>.</summary>
    public CameraView View => new(Transform.Position, Transform.Position + Transform.Forward, Transform.Up,
        Orthographic ? 2 * OrthographicSize : FieldOfView, Orthographic);

    /// <summary>The view for a picture of the given aspect (width over height).</summary>
    public CameraView ViewFor(float aspect)
    {
        var view = View;
        if (Orthographic || KeepWidthBelowAspect is not { } wide || aspect <= 0 || aspect >= wide)
            return view;
        var half = MathF.Tan(FieldOfView * MathF.PI / 360) * wide / aspect;
        return view with { FieldOfView = MathF.Atan(half) * 360 / MathF.PI };
    }

    /// <summary>Turns the camera to look at a world point.</summary>
    public void LookAt(System.Numerics.Vector3 target) => Transform.Rotation = SceneMath.LookRotation(target - Transform.Position);

    /// <summary>Draws the scene into <see cref="TargetTexture"/> once, now.</summary>
    /// <exception cref="InvalidOperationException">The camera is in no scene of a running pipeline, or has no target.</exception>
    public void Render()
    {
        var pipeline = Scenes?.Pipeline ?? throw new InvalidOperationException($"The camera '{Name}' is in no scene with a render pipeline.");
        pipeline.Render(this);
    }
}
