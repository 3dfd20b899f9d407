using Platform.Scenes;

namespace Controllers.Graphics;

/// <summary>Marks the hub's light; it has no data and no behaviour of its own.</summary>
public sealed class HubLight : Component
{
}
