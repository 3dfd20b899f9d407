/*
 * Builds the match scene in code and gives the rest of the battle its way in. PvPState calls
 * Register before loading the scene, the registry keeps Build as the recipe for SceneName, and
 * FindController then fetches the root from the loaded scene. Build only wires objects together:
 * camera, lanes and avatar anchors go to the controller, and the controller goes to the view. The
 * match itself starts later, with the controller's Init.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Battle;

/// <summary>The match scene's builder: the battle camera, the lanes and the two players' doll anchors side by side.</summary>
public static class PvPScenes
{
    public const string SceneName = "PvP_Scene";
    public const string RootName = "PvPBattleController";

    /// <summary>The own doll stands left of the lanes, the opponent's right, both facing the camera.</summary>
    public static readonly Vector3 SelfAvatarPlace = new(-1.05f, -0.35f, -0.2f);

    /// <summary>
    /// Mirrors the own place across x = 0. Both places are local to the match root.
    /// </summary>
    public static readonly Vector3 EnemyAvatarPlace = new(1.05f, -0.35f, -0.2f);

    public const int LaneCount = 3;

    public static void Register(SceneRegistry registry)
    {
        // PvPState registers on every scene load, so from the second match on the name is already
        // there and must be skipped.
        if (!registry.Contains(SceneName))
            registry.Register(SceneName, Build);
    }

    public static void Build(Scene scene)
    {
        // One palette serves both the camera's clear colour and the view, which keeps sky and
        // ground matched.
        var palette = BattleScenePalette.ForScene(SceneName);
        var cameraObject = scene.CreateObject("BattleCamera");
        cameraObject.Transform.Position = BattleScenes.CameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = palette.Sky;
        camera.FieldOfView = 55f;
        camera.LookAt(BattleScenes.CameraTarget);
        var animation = cameraObject.AddComponent<BattleCameraAnimation>();

        var root = scene.CreateObject(RootName);
        var controller = root.AddComponent<PvPBattleController>();
        controller.BattleCamera = camera;
        controller.CameraAnimation = animation;
        controller.Lanes = BattleLanes.Create(LaneCount);
        controller.SelfAvatarController = AddAnchor(root, "SelfAvatarAnchor", SelfAvatarPlace, 0.25f);
        controller.EnemyAvatarController = AddAnchor(root, "EnemyAvatarAnchor", EnemyAvatarPlace, -0.25f);
        var view = root.AddComponent<PvPSceneView>();
        view.Palette = palette;
        view.Controller = controller;
        // The controller gets its figures through this delegate and so needs no reference to the
        // view.
        controller.CreateFigure = view.CreateFigure;
    }

    // Dolls are built life-size; turned a little toward the lanes.
    private static PlayerAvatar.PvPBattleAvatarController AddAnchor(SceneObject root, string name, Vector3 place, float turn)
    {
        // Parented to the root, so the place, turn and scale set below are relative to it.
        var anchor = new SceneObject(name, root.Transform);
        anchor.Transform.LocalPosition = place;
        // The turn is in radians: 0.25 is about 14 degrees, and the opposite signs turn the two
        // dolls in opposite directions.
        anchor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        anchor.Transform.LocalScale = new Vector3(BattleScenes.AvatarScale);
        var avatar = anchor.AddComponent<PlayerAvatar.PvPBattleAvatarController>();
        avatar.AvatarAnchor = anchor.Transform;
        return avatar;
    }

    /// <summary>The match root of the loaded scene.</summary>
    public static PvPBattleController FindController(Scene scene) =>
        scene.FindComponent<PvPBattleController>() ?? throw new BattleSetupException($"The scene '{scene.Name}' has no match battle root.");
}
