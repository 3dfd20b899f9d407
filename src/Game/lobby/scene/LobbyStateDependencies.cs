using Controllers.Hub;
using Platform.Cameras;
using Platform.Picking;
using Platform.Scenes;

namespace Core.StateManagement;

/// <summary>The lobby scene's root component: the anchors and parts of the hub that the lobby and its windows use.</summary>
public sealed class LobbyStateDependencies : Component
{
    public Transform BattleCameraContainerAnchor { get; set; } = null!;

    public Transform BattlePassCameraContainerAnchor { get; set; } = null!;

    /// <summary>The battle pass window's panel and premium plinths.</summary>
    public BattlePassWindowSceneDependencies BattlePassWindowSceneDependencies { get; set; } = null!;

    public Transform DollMountingAnchor { get; set; } = null!;

    /// <summary>The hub's matcaps, put into the shader globals when the lobby loads.</summary>
    public LocationShaderData HubShaderData { get; set; } = new();

    public Transform SignsAnchor { get; set; } = null!;

    public Transform PVPSnapshotAnchor { get; set; } = null!;

    /// <summary>The tutorial's rail-level pad; its click is the rail-level area's.</summary>
    public PlayArea PlayArea { get; set; } = null!;

    public HubMainController HubMainController { get; set; } = null!;

    public HubClickController HubClickController { get; set; } = null!;

    public HubCameraFocus HubCameraFocus { get; set; } = null!;

    /// <summary>The scene camera's brain, which shows the hub's virtual cameras.</summary>
    public CameraBrain CameraBrain { get; set; } = null!;

    /// <summary>Turns the pointer into clicks on the room's places.</summary>
    public PointerPicker PointerPicker { get; set; } = null!;
}
