using Platform.Scenes;

namespace Controllers.Hub;

/// <summary>Marks where the items of one hub target are placed.</summary>
public sealed class HubCustomizationAnchor : Component
{
    public Transform Anchor => Transform;
}
