using Platform.Scenes;

namespace Platform.Cameras;

/// <summary>A named camera pose (its object's placement) and field of view; the brain shows the active one of highest priority.</summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; }

    public float FieldOfView { get; set; } = 45f;
}
