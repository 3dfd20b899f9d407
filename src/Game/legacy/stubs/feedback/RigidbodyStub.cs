// Stand-in shape of the physics body until it lands; replaced at merge.
namespace Platform.Scenes;

public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
}
