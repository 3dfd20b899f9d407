using Platform.Scenes;

namespace Core.StateManagement;

/// <summary>The lobby scene's root component: the anchors and parts of the hub that the lobby and its windows use.</summary>
public sealed class LobbyStateDependencies : Component
{
    public Transform BattleCameraContainerAnchor { get; set; } = null!;

    public Transform BattlePassCameraContainerAnchor { get; set; } = null!;

    public Transform DollMountingAnchor { get; set; } = null!;

    public Transform SignsAnchor { get; set; } = null!;

    public Transform PVPSnapshotAnchor { get; set; } = null!;

    /// <summary>The hub's play area; clicking it opens the level list.</summary>
    public PlayArea PlayArea { get; set; } = null!;
}
