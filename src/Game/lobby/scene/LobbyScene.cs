/*
 * Builds the lobby's 3D room in code: Register hands the scene registry a callback, and Build then
 * assembles the whole tree under one root object. The work goes in dependency order, because later
 * steps take what earlier ones return: camera anchors before cameras, the click controller and
 * sign anchor before the places, the shop before its mascot, and the tutorial last. References
 * that other code needs are collected on the LobbyStateDependencies component of the root. Child
 * and Box are the small helpers nearly all the geometry goes through, and coordinates are in room
 * units with the back wall at negative z.
 */
using System.Numerics;
using Controllers.Hub;
using Platform.Cameras;
using Platform.Picking;
using Platform.Rendering;
using Platform.Scenes;
using UserContent;

namespace Core.StateManagement;

/// <summary>
/// The built-in lobby scene "LobbyRoot": the hub room with its decoration anchors, its clickable places and their
/// signs, the shop mascot, five named cameras under a swaying anchor, and the doll, snapshot and camera anchors.
/// </summary>
public static class LobbyScene
{
    /// <summary>The hub targets the room has anchors for, in content order.</summary>
    public static readonly string[] TargetIds =
        ["hub_target_wall", "hub_target_floor", "hub_target_desk", "hub_target_sign", "table", "fitness", "social", "hub_custom"];

    /// <summary>
    /// Serves both as the scene object's name and as a key in the blend table, so the two uses have
    /// to stay equal for the blend out of the default view to be found.
    /// </summary>
    public const string DefaultCameraName = "CM_Default";

    /// <summary>
    /// Nothing is built here. The lambda keeps the input object, so a build run later by the
    /// registry reads the pointer through that same instance.
    /// </summary>
    public static void Register(SceneRegistry registry, LobbySceneInput input) =>
        registry.Register(LobbyState.StateSceneName, scene => Build(scene, input));

    public static void Build(Scene scene, LobbySceneInput input)
    {
        // The root keeps its default transform, which is why the local positions of its direct
        // children can be read as room coordinates throughout.
        var root = scene.CreateObject("LobbyRoot");
        var dependencies = root.AddComponent<LobbyStateDependencies>();
        dependencies.HubShaderData = Controllers.Graphics.LocationShaderLibrary.For(Controllers.Graphics.LocationShaderLibrary.HubId);
        Child(root, "HubLight", new Vector3(-3, 4.5f, 3)).SceneObject.AddComponent<Controllers.Graphics.HubLight>();
        // The picker's source receives delegates, not values, so pointer state and screen size can
        // be asked for afresh after the build instead of being frozen at this moment.
        dependencies.PointerPicker = root.AddComponent(new PointerPicker(new PointerSource(input.Input, input.ScreenSize, input.IsPointerOverUi)));

        BuildRoom(root);
        // This anchor sits at z -1, so a child's local z differs from its room z by one. The pass
        // anchor below it, at local (-2.8, 0, -3.6), therefore lands at (-2.8, 0, -4.6), exactly
        // where BuildPlaces puts the dance machine. Moving the machine or either anchor means
        // adjusting the others.
        var cameraAnchor = Child(root, "BattleCameraContainerAnchor", new Vector3(0, 0, -1));
        // The pass's anchor turns the dancing machine's camera about the machine, inside the hub's own sway.
        var passAnchor = Child(cameraAnchor.SceneObject, "BattlePassCameraContainerAnchor", new Vector3(-2.8f, 0, -3.6f));
        var (brain, focus) = BuildCameras(root, cameraAnchor, passAnchor);
        dependencies.CameraBrain = brain;
        dependencies.HubCameraFocus = focus;

        // The factory must exist before BuildAnchors, which links each target id to its anchor on
        // it. The hub controller receives the same instance further down.
        var factory = root.AddComponent<HubCustomizationFactory>();
        BuildAnchors(root, factory);

        // Created before the places, since each place adds its click area to this controller's
        // list as it is made.
        var clicks = root.AddComponent<HubClickController>();
        var signs = Child(root, "SignsAnchor", Vector3.Zero);
        // The shop object comes back because the mascot is parented to it, and the play area comes
        // out separately because the dependencies and the tutorial both hold it.
        var shop = BuildPlaces(root, clicks, signs.SceneObject, out var playArea);
        var mascot = BuildMascot(shop);

        var main = root.AddComponent<HubMainController>();
        main.Factory = factory;
        main.MascotShop = mascot;
        dependencies.HubMainController = main;
        dependencies.HubClickController = clicks;
        var navigation = root.AddComponent<LobbyNavigationController>();
        navigation.HubMainController = main;
        navigation.HubClickController = clicks;
        dependencies.PlayArea = playArea;

        // Shares x and z with the rug in BuildRoom, (-2.2, 0.5), so a doll mounted here stands at
        // the rug's centre. Move the two together.
        var doll = Child(root, "DollMountingAnchor", new Vector3(-2.2f, 0, 0.5f));
        doll.SceneObject.AddComponent<Rotator>();
        // The stage is its own anchor: the component's transform, at (0, 0, 3), is assigned back
        // to it on the next line.
        var stage = Child(root, "PreviewControllerStage", new Vector3(0, 0, 3)).SceneObject.AddComponent<PreviewControllerStage>();
        stage.Anchor = stage.Transform;

        dependencies.BattleCameraContainerAnchor = cameraAnchor;
        dependencies.BattlePassCameraContainerAnchor = passAnchor;
        dependencies.BattlePassWindowSceneDependencies = BuildBattlePass(root);
        dependencies.DollMountingAnchor = doll;
        dependencies.SignsAnchor = signs;
        // The match cards' room picture: from the front of the room, facing its back wall.
        dependencies.PVPSnapshotAnchor = Child(root, "PVPSnapshotAnchor", new Vector3(0, 2.4f, 6.5f));
        // The rotation is derived from the anchor's position, so it must be set after the anchor
        // is placed. The direction works out as (0, 1.2, -2) - (0, 2.4, 6.5) = (0, -1.2, -8.5), a
        // gentle downward look at the back of the room.
        dependencies.PVPSnapshotAnchor.Rotation = SceneMath.LookRotation(new Vector3(0, 1.2f, -2) - dependencies.PVPSnapshotAnchor.Position);
        navigation.NewTutorialMetaController = BuildTutorial(root, signs, playArea, mascot);
        // The older hub tutorial sits beside it; nothing initialises it.
        var oldTutorial = root.AddComponent<Tutorial.NewMetaTutorial.OldTutorialMetaController>();
        // Takes the same sign anchor and mascot as the newer tutorial, so both components refer to
        // one set of scene objects.
        oldTutorial.HubSignsAnchor = signs;
        oldTutorial.MascotShopController = mascot;
        oldTutorial.HubCutsceneAvatarAnchor = Child(root, "HubCutsceneAvatarAnchor", new Vector3(0.4f, 0, 1.6f));
    }

    // The guided tutorial's scene objects: the fade, the play sign over the pad, the doll's place and the quests' effects.
    private static Tutorial.NewMetaTutorial.NewTutorialMetaController BuildTutorial(SceneObject root, Transform signs, PlayArea playArea, MascotShopController mascot)
    {
        // Needs the finished play area, signs anchor and mascot, which is why Build calls this
        // method after the places. Everything else the controller refers to is created here.
        var tutorial = root.AddComponent<Tutorial.NewMetaTutorial.NewTutorialMetaController>();
        tutorial.FadeController = root.AddComponent<Tutorial.FadeController>();
        tutorial.PlayArea = playArea;
        tutorial.MascotShopController = mascot;
        tutorial.HubSignsAnchor = signs;
        // Stands directly over the pad: both are at x 2.4 and z 0.8. It hangs under the root, not
        // under the signs anchor, so whatever is done to that anchor leaves this sign alone.
        var playSign = Child(root, "TutorPlaySign", new Vector3(2.4f, 2.1f, 0.8f)).SceneObject;
        var label = new SceneObject("Text", playSign.Transform).AddComponent(new WorldLabel { Size = 26, Color = Rgba.FromBytes(255, 236, 200) });
        // The pad is the one place built without a sign key, so this is its sign. The area is
        // looked up on the pad's own object, where Place added it, which ties the sign and the pad
        // to the same click area.
        playSign.AddComponent(new HubSign { TextKey = "hub_sign_play", Place = HubClickType.RailLevel, Label = label, Area = playArea.SceneObject.GetComponent<HubClickArea>() });
        // The shared target is 0.4 high, but this board is 0.42 and has a glowing strip below it,
        // so only the height is raised, to 0.46. The struct copy leaves SignTarget itself
        // unchanged.
        playSign.AddComponent(new BoxCollider { Size = SignTarget with { Y = 0.46f } });
        Box(playSign, "Board", PrimitiveShape.Cube, Vector3.Zero, new(1.3f, 0.42f, 0.05f), Rgba.FromBytes(250, 90, 150));
        Box(playSign, "Edge", PrimitiveShape.Cube, new(0, -0.23f, 0.01f), new(1.3f, 0.04f, 0.05f), Rgba.FromBytes(80, 220, 255), glow: true);
        tutorial.TutorPlaySign = playSign.Transform;
        tutorial.TutorAvatarAnchor = Child(root, "TutorAvatarAnchor", new Vector3(0.4f, 0, 1.6f));
        tutorial.CleanUpVfx = QuestEffect(root, "CleanUpVfx", new Vector3(0, 0.1f, -2.5f), Rgba.FromBytes(120, 230, 255));
        tutorial.RepairVfx = QuestEffect(root, "RepairVfx", new Vector3(0, 2.5f, -5.5f), Rgba.FromBytes(255, 200, 80));
        tutorial.UnboxVfx = QuestEffect(root, "UnboxVfx", new Vector3(-1.5f, 0.6f, -2.5f), Rgba.FromBytes(255, 120, 220));
        return tutorial;
    }

    /// <summary>
    /// Makes two emitters that differ in object name, seed and spread: a wide "Burst" at 60 and a
    /// narrower "Sparks" at 25. The returned component sits on their shared parent and is added
    /// after both exist.
    /// </summary>
    private static Tutorial.QuestEffect QuestEffect(SceneObject root, string name, Vector3 at, Rgba color)
    {
        var effect = Child(root, name, at).SceneObject;
        foreach (var (part, spread) in new[] { ("Burst", 60f), ("Sparks", 25f) })
        {
            var obj = Child(effect, part, Vector3.Zero).SceneObject;
            // A quarter turn of -90 degrees about x carries the local forward axis (0, 0, 1) to
            // (0, 1, 0), so each emitter's forward points straight up.
            obj.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            var emitter = obj.AddComponent<ParticleEmitter>();
            // Derived from name lengths, so it is the same on every build. "CleanUpVfx" has 10
            // letters, giving 10 * 17 + 5 = 175 for "Burst" and 176 for "Sparks"; "RepairVfx"
            // gives 158 and 159. Two effects whose names have equal length would share seeds.
            emitter.Seed = name.Length * 17 + part.Length;
            emitter.Burst = 40;
            emitter.Duration = 0.3f;
            emitter.Lifetime = 1.2f;
            emitter.Speed = 3;
            emitter.Spread = spread;
            emitter.StartColor = color;
            // Keeps the hue and drops only the alpha, so particles fade out in their own colour
            // while they shrink.
            emitter.EndColor = color.WithAlpha(0);
            emitter.StartSize = 0.16f;
            emitter.EndSize = 0.02f;
        }
        return effect.AddComponent<Tutorial.QuestEffect>();
    }

    /// <summary>
    /// The floor spans x -7 to 7 and z -6 to 6, with walls on the back and both sides. The front
    /// stays open because the default camera stands at z 9.5, beyond the floor's edge, and looks
    /// in. Boxes are placed by their middles: a wall 5 high sits at y 2.5.
    /// </summary>
    private static void BuildRoom(SceneObject root)
    {
        Box(root, "Floor", PrimitiveShape.Plane, Vector3.Zero, new Vector3(14, 1, 12), Rgba.FromBytes(58, 50, 96));
        Box(root, "BackWall", PrimitiveShape.Cube, new Vector3(0, 2.5f, -6), new Vector3(14, 5, 0.2f), Rgba.FromBytes(76, 60, 130));
        Box(root, "LeftWall", PrimitiveShape.Cube, new Vector3(-7, 2.5f, 0), new Vector3(0.2f, 5, 12), Rgba.FromBytes(66, 52, 118));
        Box(root, "RightWall", PrimitiveShape.Cube, new Vector3(7, 2.5f, 0), new Vector3(0.2f, 5, 12), Rgba.FromBytes(66, 52, 118));
        Box(root, "Rug", PrimitiveShape.Cylinder, new Vector3(-2.2f, 0.02f, 0.5f), new Vector3(1.6f, 0.04f, 1.6f), Rgba.FromBytes(120, 80, 200));
        // At y 0.4 and 0.8 high, its top is at 0.8, the height of the "hub_target_desk" anchor,
        // which has the same x and z. Resizing or moving the desk leaves that anchor behind unless
        // it is changed too.
        Box(root, "Desk", PrimitiveShape.Cube, new Vector3(5, 0.4f, 0.6f), new Vector3(1.6f, 0.8f, 0.8f), Rgba.FromBytes(110, 90, 80));
    }

    /// <summary>
    /// Creates one real camera with a brain and a set of virtual cameras that only describe views.
    /// The focus component receives the virtual ones by type, and the brain blends between them.
    /// </summary>
    private static (CameraBrain Brain, HubCameraFocus Focus) BuildCameras(SceneObject root, Transform anchor, Transform passAnchor)
    {
        var cameraObject = Child(root, "HubCamera", Vector3.Zero).SceneObject;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55;
        // The room is framed for a wide screen; a squarer window sees more height rather than losing the room's sides.
        camera.KeepWidthBelowAspect = 16f / 9;
        camera.ClearColor = Rgba.FromBytes(18, 16, 34);
        // The try-on pass joins with the doll's subsystem; until then the hub camera draws the try-on layer itself.
        camera.CullingMask = Layers.GetMask("Default", "HubPreview");
        var brain = cameraObject.AddComponent<CameraBrain>();
        // Entries are keyed by camera object names, so renaming a view means renaming it here as
        // well. The dialog view has an entry in both directions, while phone and bed have one only
        // for entering: going from phone to default matches no entry. Going from dialog to phone
        // matches two, so the table's own precedence decides.
        brain.CustomBlends = new CameraBlendTable()
            .Add(DefaultCameraName, "CM_DancingMachine", new CameraBlend(CameraBlendStyle.EaseInOut, 1.5f))
            .Add(CameraBlendTable.AnyCamera, "CM_Dialog", new CameraBlend(CameraBlendStyle.EaseInOut, 0.8f))
            .Add("CM_Dialog", CameraBlendTable.AnyCamera, new CameraBlend(CameraBlendStyle.EaseInOut, 0.8f))
            .Add(CameraBlendTable.AnyCamera, "CM_Phone", new CameraBlend(CameraBlendStyle.EaseOut, 1.2f))
            .Add(CameraBlendTable.AnyCamera, "CM_Bed", new CameraBlend(CameraBlendStyle.EaseOut, 1.2f));

        var focus = root.AddComponent<HubCameraFocus>();
        // The focus component and the brain share one table object, so an entry added later
        // through either reaches both.
        focus.BlenderSettings = brain.CustomBlends;
        // Under the swaying anchor, so the parallax turns every view about the room's middle.
        (HubCameraFocus.HubTargetCamType Type, string Name, Vector3 At, Vector3 LookAt, float Fov)[] views =
        [
            (HubCameraFocus.HubTargetCamType.Default, DefaultCameraName, new(0, 4.2f, 9.5f), new(0, 1, -1), 55),
            (HubCameraFocus.HubTargetCamType.Dialog, "CM_Dialog", new(1.6f, 2.4f, 0.5f), new(3.2f, 1.8f, -4.4f), 45),
            (HubCameraFocus.HubTargetCamType.Phone, "CM_Phone", new(0.8f, 2f, 2.5f), new(-1f, 1.4f, -1.2f), 45),
            (HubCameraFocus.HubTargetCamType.Bed, "CM_Bed", new(-0.5f, 2.2f, 1.5f), new(0, 0.5f, -3.2f), 50),
            // Aimed below the machine: the battle pass's panel covers the lower half of the screen.
            (HubCameraFocus.HubTargetCamType.DancingMachine, "CM_DancingMachine", new(-2.0f, 3.1f, 2.4f), new(-2.7f, -0.4f, -4.6f), 45),
        ];
        foreach (var view in views)
        {
            // The dancing machine's view hangs under the pass anchor, which stands at the machine,
            // so turning that anchor swings this camera around it. The other views turn with the
            // outer anchor only.
            var node = new SceneObject(view.Name, view.Type == HubCameraFocus.HubTargetCamType.DancingMachine ? passAnchor : anchor);
            // Sets the room position, not the local one, so the values in the table hold whichever
            // anchor is the parent. The default view at z 9.5, for example, ends up at local z
            // 10.5 under the anchor at z -1. Using LocalPosition here would shift every view.
            node.Transform.Position = view.At;
            node.Transform.Rotation = SceneMath.LookRotation(view.LookAt - view.At);
            // The default view starts with priority 1 against 0 for the rest, so it is the one
            // that leads until priorities are changed.
            var virtualCamera = node.AddComponent(new VirtualCamera { FieldOfView = view.Fov, Priority = view.Type == HubCameraFocus.HubTargetCamType.Default ? 1 : 0 });
            focus.Targets.Add(new HubCameraFocus.TargetCamera(view.Type, virtualCamera));
        }
        // Puts the real camera at the default view from the start, so there is no jump from the
        // room's origin. This relies on the default being the first entry of the table.
        cameraObject.Transform.Position = views[0].At;
        cameraObject.Transform.Rotation = SceneMath.LookRotation(views[0].LookAt - views[0].At);
        return (brain, focus);
    }

    // The pass's panel is canvas; its two premium plinths stand beside the dancing machine, one shown at a time.
    private static BattlePassWindowSceneDependencies BuildBattlePass(SceneObject root)
    {
        var node = Child(root, "BattlePass", new Vector3(-1.3f, 0, -4.3f)).SceneObject;
        var dependencies = node.AddComponent<BattlePassWindowSceneDependencies>();
        var locked = Child(node, "NoPremium3DButton", Vector3.Zero).SceneObject;
        Box(locked, "Plinth", PrimitiveShape.Cylinder, new(0, 0.35f, 0), new(0.5f, 0.7f, 0.5f), Rgba.FromBytes(90, 90, 110));
        Box(locked, "Lock", PrimitiveShape.Cube, new(0, 0.95f, 0), new(0.34f, 0.34f, 0.2f), Rgba.FromBytes(150, 150, 170));
        var premium = Child(node, "Premium3DButton", Vector3.Zero).SceneObject;
        Box(premium, "Plinth", PrimitiveShape.Cylinder, new(0, 0.35f, 0), new(0.5f, 0.7f, 0.5f), Rgba.FromBytes(255, 200, 60));
        Box(premium, "Crown", PrimitiveShape.Sphere, new(0, 1f, 0), new(0.4f, 0.4f, 0.4f), Rgba.FromBytes(255, 230, 120), glow: true);
        // Both button objects stand on the same spot and would overlap, so the room starts with
        // the one without premium showing.
        premium.SetActive(false);
        dependencies.NoPremium3DButton = locked;
        dependencies.Premium3DButton = premium;
        return dependencies;
    }

    /// <summary>
    /// The ids here repeat TargetIds in the same order, but nothing links the two lists. A target
    /// added to one must be added to the other by hand.
    /// </summary>
    private static void BuildAnchors(SceneObject root, HubCustomizationFactory factory)
    {
        (string Target, Vector3 At)[] anchors =
        [
            ("hub_target_wall", new(0, 0, -5.75f)),
            ("hub_target_floor", new(0, 0, -3.4f)),
            ("hub_target_desk", new(5, 0.8f, 0.6f)),
            ("hub_target_sign", new(0, 4.3f, -5.8f)),
            ("table", new(-5.2f, 0, 0.8f)),
            ("fitness", new(5.4f, 0, 2.4f)),
            ("social", new(-1f, 0, -1.2f)),
            ("hub_custom", new(-6.3f, 0, -5.1f)),
        ];
        foreach (var (target, at) in anchors)
        {
            var anchor = Child(root, "Anchor_" + target, at).SceneObject.AddComponent<HubCustomizationAnchor>();
            factory.AddLink(target, anchor);
        }
    }

    private static SceneObject BuildPlaces(SceneObject root, HubClickController clicks, SceneObject signs, out PlayArea playArea)
    {
        var places = Child(root, "Places", Vector3.Zero).SceneObject;
        // Shared recipe for a clickable place: an unscaled holder object, a box collider relative
        // to it, and a click area registered with the controller. The visible parts are added by
        // the caller and carry no collider, so the collider given here must enclose them.
        SceneObject Place(HubClickType type, string name, Vector3 at, Vector3 colliderCenter, Vector3 colliderSize, string? signKey, float signHeight, float signShift = 0)
        {
            var place = Child(places, name, at).SceneObject;
            place.AddComponent(new BoxCollider { Center = colliderCenter, Size = colliderSize });
            var area = place.AddComponent(new HubClickArea { Type = type });
            clicks.ClickAreas.Add(area);
            // A null key means no sign, as for the play pad. The sign is placed in room
            // coordinates, which works because the signs and places anchors are both at the
            // origin. The shop's sign goes to (3.2, 0, -4.4) + (-0.8, 3.3, 0) = (2.4, 3.3, -4.4).
            if (signKey != null)
                Sign(signs, area, signKey, at + new Vector3(signShift, signHeight, 0));
            return place;
        }

        var music = Place(HubClickType.MusicBox, "MusicBox", new(-5f, 0, -4.6f), new(0, 0.6f, 0), new(1.4f, 1.2f, 1f), "hub_sign_music_box", 1.9f);
        Box(music, "Case", PrimitiveShape.Cube, new(0, 0.4f, 0), new(1.3f, 0.8f, 0.9f), Rgba.FromBytes(150, 95, 55));
        Box(music, "Lid", PrimitiveShape.Cube, new(0, 0.95f, -0.35f), new(1.3f, 0.5f, 0.06f), Rgba.FromBytes(170, 110, 65));
        Box(music, "Drum", PrimitiveShape.Cylinder, new(-0.4f, 0.85f, 0.1f), new(0.3f, 0.8f, 0.3f), Rgba.FromBytes(220, 200, 120), rotateZ: 90);
        Box(music, "Crank", PrimitiveShape.Cube, new(0.75f, 0.5f, 0), new(0.1f, 0.4f, 0.1f), Rgba.FromBytes(200, 200, 210));

        var dance = Place(HubClickType.OnlineBattle, "DanceMachine", new(-2.8f, 0, -4.6f), new(0, 1f, 0), new(2f, 2f, 2f), "hub_sign_dance_machine", 2.9f);
        Box(dance, "Platform", PrimitiveShape.Cube, new(0, 0.08f, 0.3f), new(1.8f, 0.16f, 1.4f), Rgba.FromBytes(50, 50, 70));
        // The four pads form a cross around z 0.3, the middle of the platform. "Up" has the
        // smaller z, which is the side of the cabinet and away from the default camera.
        foreach (var (name, x, z) in new[] { ("PadUp", 0f, -0.1f), ("PadDown", 0f, 0.7f), ("PadLeft", -0.5f, 0.3f), ("PadRight", 0.5f, 0.3f) })
            Box(dance, name, PrimitiveShape.Cube, new(x, 0.18f, z), new(0.38f, 0.04f, 0.38f), Rgba.FromBytes(255, 80, 200), glow: true);
        Box(dance, "Cabinet", PrimitiveShape.Cube, new(0, 1.1f, -0.6f), new(1.6f, 2f, 0.4f), Rgba.FromBytes(40, 30, 80));
        Box(dance, "Screen", PrimitiveShape.Cube, new(0, 1.4f, -0.38f), new(1.2f, 0.8f, 0.04f), Rgba.FromBytes(80, 220, 255), glow: true);

        // Beside the avatar, short enough that the places behind it stay in sight.
        var mirror = Place(HubClickType.CharacterCustomization, "Mirror", new(-3.2f, 0, 2f), new(0, 0.9f, 0), new(1.1f, 1.8f, 0.4f), "hub_sign_mirror", 2.1f);
        // Turns the collider and all parts together, since the parts are placed in the mirror's
        // local space. The sign hangs under the signs anchor and so keeps facing straight ahead.
        mirror.Transform.LocalRotation = SceneMath.Euler(0, 25, 0);
        Box(mirror, "Frame", PrimitiveShape.Cube, new(0, 0.9f, 0), new(1f, 1.7f, 0.12f), Rgba.FromBytes(230, 190, 90));
        Box(mirror, "Glass", PrimitiveShape.Cube, new(0, 0.9f, 0.07f), new(0.82f, 1.5f, 0.02f), Rgba.FromBytes(190, 225, 240));
        Box(mirror, "Foot", PrimitiveShape.Cube, new(0, 0.05f, 0), new(0.9f, 0.1f, 0.5f), Rgba.FromBytes(200, 160, 70));

        // The collider reaches from the floor to 2.8, far above the counter, so that it also
        // covers the mascot, whose ears end at about 2.6. A click on the mascot thus lands on the
        // shop's collider.
        var shop = Place(HubClickType.Shop, "ShopCounter", new(3.2f, 0, -4.4f), new(0, 1.4f, 0), new(2.6f, 2.8f, 1.2f), "hub_sign_shop", 3.3f, signShift: -0.8f);
        Box(shop, "Counter", PrimitiveShape.Cube, new(0, 0.5f, 0), new(2.4f, 1f, 0.8f), Rgba.FromBytes(90, 170, 120));
        Box(shop, "Top", PrimitiveShape.Cube, new(0, 1.03f, 0), new(2.6f, 0.06f, 1f), Rgba.FromBytes(240, 240, 240));
        Box(shop, "Till", PrimitiveShape.Cube, new(0.8f, 1.2f, 0), new(0.4f, 0.3f, 0.3f), Rgba.FromBytes(60, 60, 60));

        var board = Place(HubClickType.HubCustomization, "DecorationBoard", new(-5.9f, 0, -1.8f), new(0, 1.3f, 0), new(1.6f, 2.6f, 0.6f), "hub_sign_decoration", 3.05f);
        Box(board, "Easel", PrimitiveShape.Cube, new(0, 0.7f, -0.1f), new(0.1f, 1.4f, 0.1f), Rgba.FromBytes(120, 80, 50));
        Box(board, "Board", PrimitiveShape.Cube, new(0, 1.5f, 0), new(1.5f, 1.1f, 0.08f), Rgba.FromBytes(200, 160, 110));
        foreach (var (name, x, y, color) in new[] { ("CardA", -0.4f, 1.7f, Rgba.FromBytes(255, 120, 120)), ("CardB", 0.3f, 1.6f, Rgba.FromBytes(120, 200, 255)), ("CardC", -0.1f, 1.3f, Rgba.FromBytes(255, 230, 120)) })
            Box(board, name, PrimitiveShape.Cube, new(x, y, 0.05f), new(0.4f, 0.3f, 0.02f), color);

        var clans = Place(HubClickType.Clans, "ClansFlag", new(-5.6f, 0, 1.6f), new(0, 1.2f, 0), new(1f, 2.4f, 0.4f), "hub_sign_clans", 2.7f);
        Box(clans, "Pole", PrimitiveShape.Cylinder, new(-0.4f, 0, 0), new(0.08f, 2.3f, 0.08f), Rgba.FromBytes(200, 200, 210));
        Box(clans, "Banner", PrimitiveShape.Cube, new(0.05f, 1.8f, 0), new(0.9f, 0.6f, 0.03f), Rgba.FromBytes(230, 70, 70));
        SoonMark(clans);

        var calories = Place(HubClickType.Calories, "CaloriesScale", new(4.4f, 0, -2f), new(0, 0.6f, 0), new(1.2f, 1.2f, 1f), "hub_sign_calories", 1.8f);
        Box(calories, "Deck", PrimitiveShape.Cube, new(0, 0.06f, 0), new(1f, 0.12f, 0.9f), Rgba.FromBytes(220, 220, 230));
        Box(calories, "Column", PrimitiveShape.Cube, new(0, 0.6f, -0.4f), new(0.1f, 1f, 0.1f), Rgba.FromBytes(120, 120, 130));
        Box(calories, "Display", PrimitiveShape.Cube, new(0, 1.1f, -0.38f), new(0.4f, 0.25f, 0.08f), Rgba.FromBytes(120, 255, 140), glow: true);
        SoonMark(calories);

        var trophies = Place(HubClickType.Achievements, "TrophyShelf", new(5.6f, 0, -5.3f), new(0, 1.4f, 0), new(1.6f, 2.8f, 0.8f), "hub_sign_achievements", 3.1f);
        Box(trophies, "Shelf", PrimitiveShape.Cube, new(0, 1.2f, 0), new(1.5f, 2.4f, 0.5f), Rgba.FromBytes(100, 70, 50));
        Box(trophies, "Cup", PrimitiveShape.Cylinder, new(0, 2.45f, 0), new(0.35f, 0.45f, 0.35f), Rgba.FromBytes(255, 210, 60), glow: true);
        Box(trophies, "Medal", PrimitiveShape.Sphere, new(-0.45f, 1.7f, 0.2f), new(0.25f, 0.25f, 0.05f), Rgba.FromBytes(200, 200, 220));
        SoonMark(trophies);

        var events = Place(HubClickType.Events, "EventsPoster", new(6f, 0, -1.4f), new(0, 1.2f, 0), new(1.2f, 2.4f, 0.6f), "hub_sign_events", 2.7f);
        Box(events, "Stand", PrimitiveShape.Cube, new(0, 0.6f, -0.1f), new(0.08f, 1.2f, 0.08f), Rgba.FromBytes(90, 90, 100));
        Box(events, "Poster", PrimitiveShape.Cube, new(0, 1.5f, 0), new(1f, 1.3f, 0.05f), Rgba.FromBytes(250, 140, 60));
        Box(events, "Star", PrimitiveShape.Sphere, new(0, 1.6f, 0.05f), new(0.35f, 0.35f, 0.05f), Rgba.FromBytes(255, 250, 200), glow: true);
        SoonMark(events);

        // The tutorial's rail-level pad: the play area of the first sessions.
        var rail = Place(HubClickType.RailLevel, "PlayArea", new(2.4f, 0.03f, 0.8f), new(0, 0.6f, 0), new(2.4f, 1.4f, 2.4f), null, 0);
        // Must follow Place, which adds the HubClickArea. PlayArea looks for that component in its
        // Awake and simply subscribes to nothing if it finds none, so in the wrong order the pad
        // would stay silent without an error.
        playArea = rail.AddComponent<PlayArea>();
        Box(rail, "PlayPad", PrimitiveShape.Cylinder, Vector3.Zero, new(2.2f, 0.06f, 2.2f), Rgba.FromBytes(250, 90, 150));
        foreach (var x in new[] { -0.6f, 0.6f })
            Box(rail, "Rail", PrimitiveShape.Cube, new(x, 0.07f, 0), new(0.08f, 0.04f, 2f), Rgba.FromBytes(220, 220, 240));
        Box(rail, "PlayMarker", PrimitiveShape.Sphere, new(0, 1.1f, 0), new(0.5f, 0.5f, 0.5f), Rgba.FromBytes(80, 220, 255), glow: true);
        return shop;
    }

    private static MascotShopController BuildMascot(SceneObject shop)
    {
        // A child of the shop, so it moves with the counter. AppearOffset further down repeats its
        // x and z and differs only in height, 6 against 2.1.
        var node = Child(shop, "Mascot", new Vector3(0, 2.1f, 0.1f)).SceneObject;
        Box(node, "Body", PrimitiveShape.Sphere, Vector3.Zero, new(0.7f, 0.7f, 0.7f), Rgba.FromBytes(255, 200, 230));
        Box(node, "EarLeft", PrimitiveShape.Sphere, new(-0.25f, 0.35f, 0), new(0.2f, 0.3f, 0.2f), Rgba.FromBytes(255, 170, 210));
        Box(node, "EarRight", PrimitiveShape.Sphere, new(0.25f, 0.35f, 0), new(0.2f, 0.3f, 0.2f), Rgba.FromBytes(255, 170, 210));
        var mascot = node.AddComponent(new MascotShopController { AppearOffset = new Vector3(0, 6, 0.1f) });
        (MascotShopController.MascotEmotion Emotion, Rgba Color, Vector3 Size)[] faces =
        [
            (MascotShopController.MascotEmotion.Default, Rgba.FromBytes(40, 40, 60), new(0.3f, 0.08f, 0.02f)),
            (MascotShopController.MascotEmotion.Happy, Rgba.FromBytes(255, 120, 60), new(0.34f, 0.14f, 0.02f)),
            (MascotShopController.MascotEmotion.Wink, Rgba.FromBytes(60, 60, 200), new(0.3f, 0.05f, 0.02f)),
            (MascotShopController.MascotEmotion.Surprised, Rgba.FromBytes(40, 40, 60), new(0.14f, 0.14f, 0.02f)),
            (MascotShopController.MascotEmotion.Sad, Rgba.FromBytes(80, 120, 220), new(0.26f, 0.06f, 0.02f)),
            (MascotShopController.MascotEmotion.Angry, Rgba.FromBytes(220, 40, 40), new(0.32f, 0.1f, 0.02f)),
        ];
        foreach (var face in faces)
        {
            // All faces share one spot on the front of the body, whose radius is 0.35. Each
            // renderer is handed over with its emotion, and choosing which one shows is left to
            // the controller.
            var part = Child(node, "Face" + face.Emotion, new Vector3(0, 0, 0.35f)).SceneObject;
            part.Transform.LocalScale = face.Size;
            var renderer = part.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Cube, Color = face.Color });
            mascot.Emotions.Add(new MascotShopController.MascotEmotionRefs(face.Emotion, renderer));
        }
        return mascot;
    }

    private static void Sign(SceneObject signs, HubClickArea area, string key, Vector3 at)
    {
        var place = area.Type;
        // Named after the click type, for example "Sign_Shop", so a second place of the same type
        // with a sign would produce a duplicate name.
        var sign = Child(signs, "Sign_" + place, at).SceneObject;
        // The board is the label's own plate, fitted to the name: a long name or translation never runs off it.
        var label = new SceneObject("Text", sign.Transform).AddComponent(new WorldLabel
        {
            Size = 20,
            Color = Rgba.FromBytes(255, 236, 200),
            Backing = Rgba.FromBytes(30, 24, 60),
            Underline = Rgba.FromBytes(255, 200, 90),
        });
        sign.AddComponent(new HubSign { TextKey = key, Place = place, Label = label, Area = area });
        // The sign answers clicks as the place does.
        sign.AddComponent(new BoxCollider { Size = SignTarget });
    }

    // The coming-soon places carry a striped cone.
    private static void SoonMark(SceneObject place)
    {
        // Uses the same local offset for each place, so the cone stands at the front right corner
        // of its origin. The stripe is slightly wider than the cone, 0.24 against 0.22, so that it
        // shows outside it.
        Box(place, "SoonCone", PrimitiveShape.Cylinder, new(0.45f, 0, 0.35f), new(0.22f, 0.45f, 0.22f), Rgba.FromBytes(255, 140, 30));
        Box(place, "SoonStripe", PrimitiveShape.Cylinder, new(0.45f, 0.2f, 0.35f), new(0.24f, 0.08f, 0.24f), Rgba.FromBytes(250, 250, 250));
    }

    // A sign's click target: its board and text, no larger, so it takes no click meant for the place behind it.
    private static readonly Vector3 SignTarget = new(1.3f, 0.4f, 0.1f);

    /// <summary>
    /// Positions are relative to the parent. The transform is returned because most callers store
    /// or aim it; those that need the object go through its SceneObject.
    /// </summary>
    private static Transform Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child.Transform;
    }

    private static void Box(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 scale, Rgba color,
        bool glow = false, float rotateZ = 0)
    {
        var part = Child(parent, name, localPosition).SceneObject;
        part.AddComponent(new PrimitiveRenderer { Shape = shape, Color = color });
        // The scale goes on the part alone and never on its parent, so offsets and sizes of
        // sibling parts stay in plain room units. Anything later parented to a part would inherit
        // its stretch.
        part.Transform.LocalScale = scale;
        // Degrees about z, with zero leaving the rotation untouched. The music box drum uses 90 to
        // lay its 0.8 length along x.
        if (rotateZ != 0)
            part.Transform.LocalRotation = SceneMath.Euler(0, 0, rotateZ);
        if (glow)
            part.AddComponent<EmissionAnim>();
    }
}
