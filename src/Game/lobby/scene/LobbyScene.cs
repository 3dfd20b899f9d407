using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Core.StateManagement;

/// <summary>The built-in lobby scene "LobbyRoot": a first simple hub with a floor, a room, the avatar's place and a play area.</summary>
public static class LobbyScene
{
    public static void Register(SceneRegistry registry, LobbySceneInput input) =>
        registry.Register(LobbyState.StateSceneName, scene => Build(scene, input));

    public static void Build(Scene scene, LobbySceneInput input)
    {
        var root = scene.CreateObject("LobbyRoot");
        var dependencies = root.AddComponent<LobbyStateDependencies>();

        var cameraAnchor = Child(root, "BattleCameraContainerAnchor", new Vector3(0, 3.2f, 7.5f));
        var camera = Child(cameraAnchor.SceneObject, "HubCamera", Vector3.Zero).SceneObject.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.ClearColor = Rgba.FromBytes(18, 16, 34);
        camera.LookAt(new Vector3(0, 0.9f, 0));

        Box(root, "Floor", PrimitiveShape.Plane, new Vector3(0, 0, 0), new Vector3(14, 1, 12), Rgba.FromBytes(58, 50, 96));
        Box(root, "BackWall", PrimitiveShape.Cube, new Vector3(0, 2.5f, -6), new Vector3(14, 5, 0.2f), Rgba.FromBytes(76, 60, 130));
        Box(root, "LeftWall", PrimitiveShape.Cube, new Vector3(-7, 2.5f, 0), new Vector3(0.2f, 5, 12), Rgba.FromBytes(66, 52, 118));
        Box(root, "RightWall", PrimitiveShape.Cube, new Vector3(7, 2.5f, 0), new Vector3(0.2f, 5, 12), Rgba.FromBytes(66, 52, 118));
        Box(root, "Rug", PrimitiveShape.Cylinder, new Vector3(-2.2f, 0.02f, 0.5f), new Vector3(1.6f, 0.04f, 1.6f), Rgba.FromBytes(120, 80, 200));

        var doll = Child(root, "DollMountingAnchor", new Vector3(-2.2f, 0, 0.5f));
        Box(doll.SceneObject, "AvatarPlace", PrimitiveShape.Cube, new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.4f), Rgba.FromBytes(250, 200, 80));

        var play = Child(root, "PlayArea", new Vector3(2.4f, 0.03f, 0.8f));
        var playArea = play.SceneObject.AddComponent(new PlayArea(input));
        Box(play.SceneObject, "PlayPad", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2.2f, 0.06f, 2.2f), Rgba.FromBytes(250, 90, 150));
        Box(play.SceneObject, "PlayMarker", PrimitiveShape.Sphere, new Vector3(0, 1.1f, 0), new Vector3(0.5f, 0.5f, 0.5f), Rgba.FromBytes(80, 220, 255));

        dependencies.BattleCameraContainerAnchor = cameraAnchor;
        dependencies.BattlePassCameraContainerAnchor = Child(root, "BattlePassCameraContainerAnchor", new Vector3(0, 2, 5));
        dependencies.DollMountingAnchor = doll;
        dependencies.SignsAnchor = Child(root, "SignsAnchor", new Vector3(0, 3.6f, -5.8f));
        dependencies.PVPSnapshotAnchor = Child(root, "PVPSnapshotAnchor", new Vector3(0, 1, 3));
        dependencies.PlayArea = playArea;
    }

    private static Transform Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child.Transform;
    }

    private static void Box(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 scale, Rgba color)
    {
        var part = Child(parent, name, localPosition).SceneObject;
        part.AddComponent(new PrimitiveRenderer { Shape = shape, Color = color });
        part.Transform.LocalScale = scale;
    }
}
