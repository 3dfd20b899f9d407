using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using R3;
using UserContent;

namespace Battle;

/// <summary>Scene builders for the level scenes: a camera behind the player and the battle root with its lanes.</summary>
public static class BattleScenes
{
    /// <summary>Loads a registered scene once; a scene that does not load ends the chain with a setup error.</summary>
    public static Observable<Scene> LoadScene(SceneManager scenes, string sceneName) => Observable.Create<Scene>(observer =>
    {
        var op = scenes.LoadScene(sceneName);
        op.Completed += done =>
        {
            if (done.Scene == null)
            {
                observer.OnCompleted(Result.Failure(new BattleSetupException($"The scene '{sceneName}' could not be loaded.")));
                return;
            }
            observer.OnNext(done.Scene);
            observer.OnCompleted();
        };
        return Disposable.Empty;
    });

    public const string RootName = "BattleController";

    public static readonly Vector3 CameraPosition = new(0f, 1.35f, 2.3f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, -1.3f);
    public static readonly Vector3 AvatarPlace = new(0f, -0.35f, 0.55f);

    /// <summary>The avatar's layer: the avatar camera draws only it.</summary>
    public const string AvatarLayer = "Preview";

    /// <summary>Where the avatar camera stands from the avatar's feet: in front of it (it faces away from the battle camera).</summary>
    public static readonly Vector3 AvatarCameraOffset = new(0f, 0.27f, -1.3f);

    /// <summary>The doll is built life-size; the level scenes are smaller.</summary>
    public const float AvatarScale = 0.27f;

    /// <summary>Registers a builder for every scene name the content's levels use.</summary>
    public static IReadOnlyList<string> RegisterLevelScenes(SceneRegistry registry, ContentStorage content, Func<string, string>? translate = null)
    {
        var names = (content.Levels ?? []).Select(l => l.sceneName).Where(n => !string.IsNullOrEmpty(n)).Select(n => n!).Distinct(StringComparer.Ordinal).ToList();
        foreach (var name in names)
        {
            if (!registry.Contains(name))
            {
                registry.Register(name, scene => Build(scene, name, translate));
            }
        }

        return names;
    }

    public static void Build(Scene scene, string sceneName, Func<string, string>? translate = null)
    {
        var palette = BattleScenePalette.ForScene(sceneName);
        var cameraObject = scene.CreateObject("BattleCamera");
        cameraObject.Transform.Position = CameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = palette.Sky;
        camera.FieldOfView = 50f;
        camera.LookAt(CameraTarget);
        cameraObject.AddComponent<BattleCameraAnimation>();

        var root = scene.CreateObject(RootName);
        var view = root.AddComponent<BattleSceneView>();
        // The avatar stands behind the beat line with its back to the camera, like the player.
        var anchor = new SceneObject("AvatarAnchor", root.Transform);
        anchor.Transform.LocalPosition = AvatarPlace;
        anchor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        anchor.Transform.LocalScale = new Vector3(AvatarScale);
        var avatar = anchor.AddComponent<PlayerAvatar.BattleAvatarController>();
        avatar.AvatarAnchor = anchor.Transform;
        avatar.RenderLayer = AvatarLayer;
        view.AvatarController = avatar;
        view.AvatarCamera = AddAvatarCamera(root);
        view.SceneName = sceneName;
        view.Palette = palette;
        view.BattleCamera = camera;
        view.ShaderData = Controllers.Graphics.LocationShaderLibrary.For(sceneName);
        AddAvatarLights(scene, palette);
        if (translate != null)
        {
            view.Translate = translate;
        }
    }

    // Faces the avatar from a little above its chest, drawing only the avatar's layer into the victory window's picture.
    private static Camera AddAvatarCamera(SceneObject root)
    {
        var cameraObject = new SceneObject("AvatarCamera", root.Transform);
        cameraObject.Transform.LocalPosition = AvatarPlace + AvatarCameraOffset;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Rgba.Clear;
        camera.FieldOfView = 30f;
        camera.CullingMask = Layers.GetMask(AvatarLayer);
        camera.LookAt(root.Transform.Position + AvatarPlace + new Vector3(0f, AvatarCameraOffset.Y * 0.9f, 0f));
        // Without its target it would be taken for the screen camera; the battle gives it one.
        cameraObject.SetActive(false);
        return camera;
    }

    // Two coloured rim lights on the avatar: the scene's accent from the front left, its lane colour from behind right.
    private static void AddAvatarLights(Scene scene, BattleScenePalette palette)
    {
        var key = scene.CreateObject("AvatarAdditionalLight1");
        key.Transform.Rotation = SceneMath.LookRotation(new Vector3(0.6f, -0.3f, -0.8f));
        key.AddComponent(new Controllers.Graphics.AvatarAdditionalLight { _additionalColorNumber = Controllers.Graphics.AvatarAdditionalLight.AdditionalColorNumber._1, _color = palette.Accent });
        var rim = scene.CreateObject("AvatarAdditionalLight2");
        rim.Transform.Rotation = SceneMath.LookRotation(new Vector3(-0.7f, -0.2f, 0.7f));
        rim.AddComponent(new Controllers.Graphics.AvatarAdditionalLight { _additionalColorNumber = Controllers.Graphics.AvatarAdditionalLight.AdditionalColorNumber._2, _color = palette.Lane });
    }

    /// <summary>The battle root of a loaded level scene.</summary>
    public static BattleSceneView FindView(Scene scene) =>
        scene.FindComponent<BattleSceneView>() ?? throw new BattleSetupException($"The scene '{scene.Name}' has no battle root.");
}
