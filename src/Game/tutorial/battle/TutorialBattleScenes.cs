/*
 * Builds the tutorial's level scenes in code and registers a builder for them by scene name. Each
 * builder calls Build, which first creates the ordinary battle scene and then adds a root object
 * whose TutorialBattleController is given the view, panels, cameras and rigs. These properties are
 * filled here because the controller reads them when it is initialised.
 */
using System.Numerics;
using Battle;
using Platform.Rendering;
using Platform.Scenes;
using UserContent;

namespace Tutorial;

/// <summary>The tutorial level scenes: a level scene with the tutorial battle's root, its panels, cameras and rigs.</summary>
public static class TutorialBattleScenes
{
    public const string RootName = "TutorialBattleController";
    public const string HelpDollLayer = "HubPreview";
    /// <summary>
    /// An offset from the root, shared by the tutor's anchor and the help camera, so changing it
    /// moves both together.
    /// </summary>
    public static readonly Vector3 TutorPlace = new(0f, -40f, 0f);

    /// <summary>Registers a builder for each scene name the tutorial's levels use that has none yet.</summary>
    public static IReadOnlyList<string> RegisterTutorialScenes(SceneRegistry registry, ContentStorage content, TutorialScenePieces pieces,
        Func<string, string>? translate = null)
    {
        // Missing settings, levels and scene names are dropped instead of failing. Levels that
        // share a scene yield one name: "A", "A", "B" gives "A" and "B", compared by exact case.
        var names = (content.TutorialSettings?.levels ?? [])
            .Select(l => content.GetLevelContentById(l?.levelId)?.sceneName)
            .Where(n => !string.IsNullOrEmpty(n)).Select(n => n!).Distinct(StringComparer.Ordinal).ToList();
        foreach (var name in names)
        {
            // A name that already has a builder keeps it, yet it still appears in the returned
            // list.
            if (!registry.Contains(name))
                registry.Register(name, scene => Build(scene, name, pieces, translate));
        }
        return names;
    }

    public static void Build(Scene scene, string sceneName, TutorialScenePieces pieces, Func<string, string>? translate = null)
    {
        // Must run first, because FindView on the next line looks for the view in the scene built
        // here.
        BattleScenes.Build(scene, sceneName, translate);
        var view = BattleScenes.FindView(scene);
        var root = scene.CreateObject(RootName);
        var controller = root.AddComponent<TutorialBattleController>();
        controller.BattleView = view;
        controller.HintManager = Panel<HintManager>(root, "HintManager");
        controller.HintManager.HintObject = new SceneObject("Hint", controller.HintManager.SceneObject.Transform);
        controller.TutorialGameFaderPanel = Panel<TutorialGameFaderPanel>(root, "TutorialGameFaderPanel");
        controller.MessagePanelView = Panel<TutorialGameMessagePanel>(root, "TutorialGameMessagePanel");
        controller.CountDownView = Panel<TutorialCountDownPanel>(root, "TutorialCountDownPanel");
        controller.GesturePanelView = Panel<TutorialGestureResultPanel>(root, "TutorialGestureResultPanel");
        controller.HelpAvatarDollCamera = AddHelpDollCamera(root);
        controller.TutorAnchor = new SceneObject("TutorAnchor", root.Transform).Transform;
        controller.TutorAnchor.LocalPosition = TutorPlace;
        controller.CutsceneController = pieces.AddCutscene(root);
        controller.TutorialHintController = pieces.AddHintController(root);
        // Sits on the same object as the controller, which looks it up there with GetComponent to
        // register it as an overlay.
        root.AddComponent<TutorialPanelsView>().Controller = controller;
    }

    private static T Panel<T>(SceneObject root, string name) where T : Component, new() =>
        new SceneObject(name, root.Transform).AddComponent<T>();

    // Faces the tutor doll, far under the stage, drawing only its layer into the how-to-play window's picture; off until help opens.
    private static Camera AddHelpDollCamera(SceneObject root)
    {
        var cameraObject = new SceneObject("HelpAvatarDollCamera", root.Transform);
        // With the root at the origin the camera stands at (0, -39, 3.2) and looks at (0, -39.1,
        // 0), slightly downwards at the doll. The position is local while the target adds the
        // root's world position, so the two match as long as the root is neither rotated nor
        // scaled.
        cameraObject.Transform.LocalPosition = TutorPlace + new Vector3(0f, 1.0f, 3.2f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Rgba.Clear;
        camera.FieldOfView = 35f;
        camera.CullingMask = Layers.GetMask(HelpDollLayer);
        camera.LookAt(root.Transform.Position + TutorPlace + new Vector3(0f, 0.9f, 0f));
        cameraObject.SetActive(false);
        return camera;
    }
}
