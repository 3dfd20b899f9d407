/*
 * Sets up a scene for dressing one doll by hand, with no boot or sign-in before it. Build makes
 * the camera, the doll and the widgets, then hands them to a CustomizationRoot, which later loads
 * the content, adds the category dropdowns and dresses the doll through the editor's own
 * component. StackLayout shares the root's live dropdown list and places it on each update, so
 * dropdowns may come and go after Build has returned.
 */
using System.Numerics;
using PlayerAvatar;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;
using UserContent;
using UserServices;

namespace CustomizationEditor;

/// <summary>Builds the editor's scene: a camera on the doll, the category dropdowns, the animation list and the show-UI switch.</summary>
public static class CustomizationEditorScene
{
    public static void Build(Scene scene, DeveloperSceneContext context)
    {
        var loop = context.Loop;
        // Stand-alone: no boot has given the presets service its bundles.
        PresetsService.Bundles ??= new BundleService(
            new LocalBundleSystem(BundleCatalog.Load(Path.Combine(context.ContentRoot, "bundles"))), loop.Queue, loop.Frames);
        // Like the bundles, set only while still null, so a value given earlier is kept.
        PresetsService.Frames ??= loop.Frames;

        var cameraObject = scene.CreateObject("EditorCamera");
        cameraObject.Transform.Position = new Vector3(0, 1.1f, 3.4f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40;
        camera.ClearColor = Rgba.FromBytes(30, 32, 46);
        camera.LookAt(new Vector3(0, 0.95f, 0));

        var doll = DollTemplates.FindDoll(DollTemplates.DefaultDoll)!.Instantiate();
        scene.Add(doll);
        doll.Transform.Position = new Vector3(0.6f, 0, 0);
        var built = doll.GetComponent<PlayerAvatarSmartCustomizationDoll>()!;
        // The doll's built-in dresser is switched off because the editor's component takes over
        // its root anchor and surfaces.
        built.Enabled = false;
        var smart = doll.AddComponent(new EditorPlayerAvatarSmartCustomizationDoll { rootAnchor = built.RootAnchor });
        smart.surfaces.AddRange(built.Surfaces.Select(s => new EditorPlayerAvatarSmartCustomizationDoll.SurfaceData(s.anchor, s.surfaceId)));

        var canvasRoot = context.Canvas.Root.Add(new Widget("Customization editor"));
        canvasRoot.Fill();
        scene.CreateObject("Canvas").AddComponent<CanvasPart>().Root = canvasRoot;
        var controls = canvasRoot.Add(new Widget("Controls"));
        controls.Fill();
        var title = controls.Add(new UiLabel("Title", "Customization editor", 40) { HorizontalAlign = TextAlign.Start, PlainText = true });
        title.Place(UiAnchor.TopLeft, new Vector2(40, 24), new Vector2(700, 60));
        var list = controls.Add(new Widget("Categories"));
        list.Place(UiAnchor.TopLeft, new Vector2(40, 100), new Vector2(520, 900));
        var animations = controls.Add(new UiDropdown("Animations"));
        animations.Place(UiAnchor.TopRight, new Vector2(-40, 100), new Vector2(420, 60));
        // Sits beside Controls, not under it: the root hides Controls by setting its alpha to 0,
        // and the switch must stay visible to bring them back.
        var toggle = canvasRoot.Add(new UiToggle("Show UI"));
        toggle.Place(UiAnchor.TopRight, new Vector2(-40, 24), new Vector2(100, 50));
        toggle.Set(true);
        var toggleLabel = canvasRoot.Add(new UiLabel("Show UI label", "Show UI", 28) { HorizontalAlign = TextAlign.End, PlainText = true });
        toggleLabel.Place(UiAnchor.TopRight, new Vector2(-160, 28), new Vector2(200, 44));

        // The initializer fills these fields before AddComponent receives the component, so the
        // root's Start finds them set.
        var root = scene.CreateObject("CustomizationRoot").AddComponent(new CustomizationRoot
        {
            routerAddress = context.RouterAddress,
            smartDoll = smart,
            avatarDoll = doll.GetComponent<PlayerAvatarDoll>()!,
            parent = list,
            animationDropdown = animations,
            showUIToggle = toggle,
            controlsContainer = controls,
            http = context.Http ?? throw new InvalidOperationException("The customization editor needs the program's HTTP transport."),
            mainThread = loop.Queue,
            time = loop.Time,
        });
        // The game ships no pictures: an item's icon is its preset's generated tile.
        root.dropdownTemplate = () => new UiDropdown("Category")
        {
            ImageView = option => new UI.PresetIconTile { PresetId = root.Content?.GetCustomizationContentById(option.Text)?.preset },
        };
        // Needs avatarDoll and animationDropdown, so it follows the initializer; CreateDoll later
        // plays the last option filled in here.
        root.RefillAnimationList();
        scene.CreateObject("Layout").AddComponent(new StackLayout(list, root.Dropdowns));
    }

    // The category dropdowns stack down the list in the order they were made.
    private sealed class StackLayout(Widget list, List<UiDropdown> dropdowns) : Component
    {
        /// <summary>
        /// Hidden or destroyed dropdowns take no slot. Three active ones get y 0, 70 and 140 with
        /// sort orders 1000, 999 and 998; hide the second and the third moves to 70 and 999.
        /// </summary>
        protected override void Update(float deltaTime)
        {
            var y = 0f;
            foreach (var child in dropdowns)
            {
                if (!child.Active || child.IsDestroyed)
                    continue;
                // With anchors and pivot on the same corner, Position is a plain offset from that
                // corner of the list; rows 60 high at a step of 70 leave gaps of 10.
                child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.Zero;
                child.Position = new Vector2(0, y);
                child.Size = new Vector2(list.Size.X, 60);
                child.SortOrder = 1000 - (int)(y / 70);
                y += 70;
            }
        }
    }
}
