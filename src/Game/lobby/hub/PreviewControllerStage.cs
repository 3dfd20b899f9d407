using Platform.Scenes;

namespace Controllers.Hub;

/// <summary>A stage anchor in the room; nothing reads it yet.</summary>
public sealed class PreviewControllerStage : Component
{
    public Transform Anchor { get; set; } = null!;
}
