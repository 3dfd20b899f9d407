/*
 * Tests the avatar dressing at three levels: the controller that keeps the equipped list, the doll
 * that turns item and colour pairs into meshes and hidden surfaces, and the editor root that ties
 * both to its dropdowns. Content, Presets and Doll build the small catalogue, the preset source
 * and the scene tree these tests work on. Loads are R3 observables, so a test decides when a
 * preset or icon arrives by pushing into a Subject, and several checks rest on the order of those
 * pushes. The last test opens the whole scene on a headless loop with an HTTP transport that
 * fails.
 */
using CustomizationEditor;
using PlayerAvatar;
using Platform.Http;
using Platform.Loop;
using Platform.Scenes;
using Platform.Sensors;
using Platform.UI;
using Presets;
using R3;
using Tests.Data.Network;
using UserContent;
using UserModels;

namespace Tests.devtools;

public class CustomizationEditorTests
{
    /// <summary>
    /// Returns a new catalogue on each call, so a test can change its copy freely. The rules make
    /// order matter: body_1 has two rules, and the first names the torso twice. Reading the last
    /// entry would show the torso, and merging both rules would hide the legs as well.
    /// </summary>
    private static ContentStorage Content() => new()
    {
        CustomizationCategories = [new() { id = "hair" }, new() { id = "body" }],
        Customizations =
        [
            new() { id = "hair_1", categoryId = "hair", preset = "p_hair_1" },
            new() { id = "hair_2", categoryId = "hair", preset = "p_hair_2" },
            new() { id = "body_1", categoryId = "body", preset = "p_body_1" },
            new() { id = "body_2", categoryId = "body", preset = "p_body_2" },
        ],
        CustomizationColors = [new() { id = CustomizationRoot.ItemColor, preset = "p_white" }],
        CustomizationSettings = new()
        {
            rules =
            [
                new() { itemId = "body_1", allowanceMap = [new() { surfaceId = "torso", isAllowed = false }, new() { surfaceId = "torso", isAllowed = true }] },
                new() { itemId = "body_1", allowanceMap = [new() { surfaceId = "legs", isAllowed = false }] },
                new() { itemId = "body_2", allowanceMap = [new() { surfaceId = "legs", isAllowed = false }, new() { surfaceId = "arms", isAllowed = true }] },
            ],
        },
    };

    [Fact]
    public void An_item_replaces_the_equipped_one_of_its_category_and_one_of_another_category_joins()
    {
        // hair_1 is in the catalogue but not in this list. It can still be equipped, because its
        // category comes from the catalogue, while EquippedItems is matched against this list.
        var available = new List<UserCustomizationModel.Customization> { new("hair_2", "color_white"), new("body_1", "color_white") };
        var equip = new EditorAvatarCustomizationController([], available, Content());
        var changes = 0;
        // The count is 3 after three calls, which also shows that subscribing delivers nothing by
        // itself.
        equip.ObserveCustomizationSet().Subscribe(_ => changes++);

        equip.SetCustomization("hair_1");
        equip.SetCustomization("body_1");
        // hair_2 does not take over the place of hair_1. From [hair_1, body_1] the old hair leaves
        // and the new one goes to the end, giving [body_1, hair_2].
        equip.SetCustomization("hair_2");
        Assert.Equal(["body_1", "hair_2"], equip.EquippedItemIds);
        Assert.Equal(3, changes);

        // The ids apply in order and later ones win within a category: body_2 goes in, hair_1
        // follows, then body_1 pushes body_2 out and lands last. The whole batch raises one
        // notification, so the count goes from 3 to 4.
        equip.SetCustomizationMulti(["body_2", "hair_1", "body_1"]);
        Assert.Equal(["hair_1", "body_1"], equip.EquippedItemIds);
        Assert.Equal(4, changes);
        // hair_1 was never offered: it has no item to dress.
        Assert.Equal([null, new UserCustomizationModel.Customization("body_1", "color_white")], equip.EquippedItems);
    }

    private sealed class Presets : IDollPresets
    {
        public Dictionary<string, CustomizationPreset> Items { get; } = [];

        /// <summary>
        /// Loads held open by preset id. An entry here wins over Items, and its load delivers
        /// nothing until the test pushes a value.
        /// </summary>
        public Dictionary<string, Subject<CustomizationPreset?>> Pending { get; } = [];

        public Observable<AvatarPreset?> LoadAvatar(string? presetId) => Observable.Return<AvatarPreset?>(null);

        /// <summary>
        /// An id found in neither dictionary yields a null preset rather than an error. A null id
        /// would throw, since a Dictionary accepts no null key.
        /// </summary>
        public Observable<CustomizationPreset?> LoadItem(string? presetId) =>
            Pending.TryGetValue(presetId!, out var pending) ? pending : Observable.Return<CustomizationPreset?>(Items.GetValueOrDefault(presetId!));

        public Observable<CustomizationColorPreset?> LoadColor(string? presetId) => Observable.Return<CustomizationColorPreset?>(new CustomizationColorPreset());
    }

    /// <summary>
    /// Builds the doll with its rig: Hips sits under the anchor and Spine under Hips, so a search
    /// for bones has to go deeper than one level.
    /// </summary>
    private static (EditorPlayerAvatarSmartCustomizationDoll Doll, Presets Presets, Dictionary<string, SceneObject> Surfaces, Transform Hips, Transform Spine) Doll()
    {
        var root = new SceneObject("doll");
        var anchor = new SceneObject("rig", root.Transform);
        var hips = new SceneObject("Hips", anchor.Transform);
        var spine = new SceneObject("Spine", hips.Transform);
        // The surfaces hang under the root, not the anchor. The anchor's direct children are
        // therefore Hips and whatever meshes the doll adds, which the child counts below depend
        // on.
        var surfaces = new[] { "torso", "legs", "arms" }.ToDictionary(s => s, s => new SceneObject(s, root.Transform));
        var presets = new Presets();
        var doll = root.AddComponent(new EditorPlayerAvatarSmartCustomizationDoll
        {
            rootAnchor = anchor.Transform,
            Content = Content(),
            Presets = presets,
            MeshTemplates = name => new Prefab(name, () =>
            {
                var mesh = new SceneObject(name);
                mesh.AddComponent<SkinnedMeshRenderer>();
                return mesh;
            }),
        });
        doll.surfaces.AddRange(surfaces.Select(s => new EditorPlayerAvatarSmartCustomizationDoll.SurfaceData(s.Value.Transform, s.Key)));
        return (doll, presets, surfaces, hips.Transform, spine.Transform);
    }

    [Fact]
    public void Surfaces_show_exactly_where_every_item_allows_them_by_the_first_rule_and_its_first_entry()
    {
        var (doll, presets, surfaces, _, _) = Doll();
        // body_1's preset has no mesh: nothing is shown, but its rule still hides.
        presets.Items["p_body_1"] = new CustomizationPreset();
        // hair_1 has no rule in the catalogue, so it restricts no surface.
        presets.Items["p_hair_1"] = new CustomizationPreset();
        var delivered = 0;

        using var dressing = doll.Customize([("hair_1", "color_white"), ("body_1", "color_white")]).Subscribe(_ => delivered++);

        // One delivery comes per item, even for items whose preset has no mesh.
        Assert.Equal(2, delivered);
        // The torso follows the first of its two entries, and the legs stay visible because the
        // second rule for body_1 is not consulted.
        Assert.Equal([false, true, true], new[] { "torso", "legs", "arms" }.Select(s => surfaces[s].ActiveSelf));
        Assert.DoesNotContain(doll.rootAnchor!.Children, c => c.Name.StartsWith("mesh", StringComparison.Ordinal));

        // p_body_2 is not in Items, so its preset loads as null, yet its rule still hides the
        // legs. The torso returns although the earlier subscription is still alive: visibility is
        // worked out afresh from the new list.
        using var other = doll.Customize([("body_2", "color_white"), ("hair_1", "color_white")]).Subscribe();
        Assert.Equal([true, false, true], new[] { "torso", "legs", "arms" }.Select(s => surfaces[s].ActiveSelf));
        using var none = doll.Customize([("hair_1", "color_white")]).Subscribe();
        Assert.All(surfaces.Values, s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void An_item_with_a_mesh_is_made_under_the_root_anchor_bound_to_its_named_bones_in_the_order_loads_finish()
    {
        var (doll, presets, _, hips, spine) = Doll();
        // The bone ids run against the hierarchy, child before parent, so the check on Bones
        // proves that the preset's order is kept.
        presets.Items["p_hair_1"] = new CustomizationPreset { mesh = "mesh_hair", rootBoneId = "Hips", boneIds = ["Spine", "Hips"] };
        var slowBody = new Subject<CustomizationPreset?>();
        presets.Pending["p_body_1"] = slowBody;
        var order = new List<int>();

        // The children are counted inside the callback, which shows that a mesh is already
        // attached when its item is reported.
        var dressing = doll.Customize([("body_1", "color_white"), ("hair_1", "color_white")]).Subscribe(_ => order.Add(doll.rootAnchor!.Children.Count));
        var mesh = doll.rootAnchor!.Find("mesh_hair")!;
        var renderer = mesh.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(hips, renderer.RootBone);
        Assert.Equal([spine, hips], renderer.Bones);
        // The body was requested first but finishes last. Hips and the hair mesh make 2 children,
        // and this mesh makes 3.
        slowBody.OnNext(new CustomizationPreset { mesh = "mesh_body" });

        Assert.Equal([2, 3], order);
        // The subscription owns the meshes: disposing it destroys them and leaves the rig's own
        // bones in place.
        dressing.Dispose();
        Assert.True(mesh.SceneObject.IsDestroyed);
        Assert.Equal(["Hips"], doll.rootAnchor.Children.Select(c => c.Name));
    }

    [Fact]
    public void Each_category_gets_a_dropdown_of_its_items_and_only_first_icons_in_before_the_doll_is_made_are_dressed()
    {
        // Filled by loadIcon the first time a preset's icon is asked for. Looking up an icon that
        // was not requested would throw, so the pushes below also prove that Setup asked for them.
        var icons = new Dictionary<string, Subject<string?>>();
        var (smart, presets, _, _, _) = Doll();
        presets.Items["p_hair_1"] = presets.Items["p_hair_2"] = presets.Items["p_body_1"] = presets.Items["p_body_2"] = new CustomizationPreset();
        var canvas = new UiCanvas();
        var root = new SceneObject("root").AddComponent(new CustomizationRoot
        {
            smartDoll = smart,
            avatarDoll = smart.SceneObject.AddComponent<PlayerAvatarDoll>(),
            parent = canvas.Root,
            animationDropdown = new UiDropdown(),
            showUIToggle = new UiToggle(),
            controlsContainer = new Widget(),
            loadIcon = preset => icons.TryGetValue(preset!, out var icon) ? icon : icons[preset!] = new Subject<string?>(),
        });
        root.Content = Content();

        root.Setup().Subscribe();
        Assert.Equal(2, root.Dropdowns.Count);
        // Icons arrive in the reverse of catalogue order. The options follow arrival, so hair_2
        // becomes the first option and the caption.
        icons["p_hair_2"].OnNext("hair_2.png");
        icons["p_hair_1"].OnNext("hair_1.png");
        root.CreateDoll();
        // The body's icons come after the doll was made: the first dressing leaves the body out.
        icons["p_body_1"].OnNext("body_1.png");

        var (hair, body) = (root.Dropdowns[0], root.Dropdowns[1]);
        Assert.Equal(["hair_2", "hair_1"], hair.Options.Select(o => o.Text));
        Assert.Equal("hair_2", hair.CaptionText);
        // InitialItems still gains body_1 when its icon arrives late, but the equipped list was
        // taken at CreateDoll and holds the hair alone.
        Assert.Equal(["hair_2", "body_1"], root.InitialItems);
        Assert.Equal(["hair_2"], root.EquipController!.EquippedItemIds);
        Assert.True(smart.SceneObject.ActiveSelf);

        icons["p_body_2"].OnNext("body_2.png");
        // Index 1 is the second icon to arrive: body_2 here and hair_1 in the next call. Equipping
        // them in that order gives [body_2, hair_1].
        body.Choose(1);
        hair.Choose(1);
        Assert.Equal(["body_2", "hair_1"], root.EquipController.EquippedItemIds);
        Assert.All(root.AvailableItems, i => Assert.Equal(CustomizationRoot.ItemColor, i.ColorId));
        // The dressing follows the equipped list: body_2's rule hides the legs only.
        Assert.Equal([true, false], new[] { "torso", "legs" }.Select(id => smart.surfaces.Single(s => s.surfaceId == id).anchor!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// A motion source that reports the same still sample whatever time has passed.
    /// </summary>
    private sealed class Fixed : IMotionSource
    {
        public MotionSample Next(float deltaTime) => MotionSample.Still;
    }

    /// <summary>
    /// Answers at once with a failed reply of status 0, so the test needs no network and no real
    /// time-out.
    /// </summary>
    private sealed class DownRouter : IHttpTransport
    {
        public Task<HttpReply> SendAsync(HttpRequestData request, CancellationToken cancellationToken = default) =>
            Task.FromResult(HttpReply.Failure(0, "Connection refused (127.0.0.1:9)"));
    }

    [Fact]
    public void With_the_router_down_the_editor_logs_one_error_and_shows_no_dropdown_and_no_doll()
    {
        var host = new HeadlessHost();
        using var log = new LogRecorder();
        var canvas = new UiCanvas();
        DeveloperScenes.Open(new DeveloperSceneContext
        {
            Loop = host.Loop,
            Canvas = canvas,
            Painter = new HeadlessUiPainter(),
            Sensors = new MotionSensors(new Fixed()),
            Preferences = new InMemoryPreferences(),
            DataFolder = Path.GetTempPath(),
            RouterAddress = "http://127.0.0.1:9",
            Http = new DownRouter(),
        }, DeveloperScenes.CustomizationEditor);

        Assert.True(host.RunUntil(() => log.Errors.Any(), 300));
        // Runs on after the first error, so that a repeated request or a second error would show
        // up and break the check for a single one.
        host.RunSeconds(2);

        var root = host.Scenes.FindObjectOfType<CustomizationRoot>()!;
        Assert.StartsWith("[LogRequestBuilder] ", Assert.Single(log.Errors));
        Assert.Contains(log.Warnings, w => w.StartsWith("[CustomizationRoot] Unable to open the editor: ", StringComparison.Ordinal));
        Assert.Empty(root.Dropdowns);
        Assert.False(root.smartDoll.SceneObject.ActiveSelf);
        Assert.Same(root, CustomizationRoot.Instance);
        // The animation list is filled even though opening failed, so it does not depend on the
        // content.
        Assert.NotEmpty(root.animationDropdown.Options);
    }
}
