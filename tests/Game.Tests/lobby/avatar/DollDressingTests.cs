/*
 * Checks how an avatar doll is created and dressed with content items. Most tests of the first
 * class go through Create, which returns the doll, its dressing component and a handle that owns
 * the doll; the test then subscribes to Customize and inspects the mesh_ objects under the
 * skeleton root. DelayedPresets holds loads back, so a test can dispose a dressing or a doll while
 * one is pending. The two classes after it cover the dressed avatar mounted in the hub and the
 * component that recolours renderers by category.
 */
using Controllers.Graphics;
using Platform.Rendering;
using Platform.Scenes;
using PlayerAvatar;
using Presets;
using R3;
using Tests.Data;
using UserContent;

namespace Tests.Lobby.Avatar;

/// <summary>Dolls made from the shipped avatars and dressed with the shipped items: meshes, bones, surfaces and the failure paths.</summary>
public class DollDressingTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests of this class, so treat it as read-only: a
    /// change made in one test would show up in the others.
    /// </summary>
    private static readonly Lazy<ContentStorage> Shipped = new(ContentFilesTests.LoadAll);

    /// <summary>
    /// Pairs each avatar with each item, so 2 avatars and 3 items would give 6 cases. It reads the
    /// shipped content while the cases are listed, so content that cannot be loaded fails here,
    /// before a test body runs.
    /// </summary>
    public static TheoryData<string, string> AvatarsAndItems()
    {
        var data = new TheoryData<string, string>();
        foreach (var avatar in Shipped.Value.Avatars!)
            foreach (var item in Shipped.Value.Customizations!)
                data.Add(avatar.id!, item.id!);
        return data;
    }

    /// <summary>
    /// Relies on CreateDoll emitting inside Subscribe: the lambda stores the doll in the local, and
    /// the null check fails at once if the emission comes later or not at all. The subscription is
    /// returned as the handle; disposing it destroys the doll, so the caller has to dispose it.
    /// </summary>
    private static (PlayerAvatarDoll Doll, PlayerAvatarSmartCustomizationDoll Smart, IDisposable Handle) Create(string avatar, ContentDollPresets presets, ContentStorage? content = null)
    {
        PlayerAvatarDoll? doll = null;
        var handle = DollSupport.CreateDoll(avatar, content ?? Shipped.Value, presets).Subscribe(d => doll = d);
        Assert.NotNull(doll);
        return (doll!, doll!.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>()!, handle);
    }

    private static Transform Rig(PlayerAvatarSmartCustomizationDoll smart) => smart.RootAnchor!;

    /// <summary>
    /// Looks only at the direct children of the skeleton root and keeps their order. The list is a
    /// snapshot, so call this again after a dressing is added or disposed.
    /// </summary>
    private static List<SkinnedMeshRenderer> ItemMeshes(PlayerAvatarSmartCustomizationDoll smart) =>
        Rig(smart).Children.Where(c => c.Name.StartsWith("mesh_", StringComparison.Ordinal)).Select(c => c.SceneObject.GetComponent<SkinnedMeshRenderer>()!).ToList();

    /// <summary>
    /// Single throws when the id is missing or appears twice, so a mistyped surface id fails the
    /// test instead of reading as hidden. ActiveSelf is the object's own flag and ignores its
    /// parents.
    /// </summary>
    private static bool SurfaceShown(PlayerAvatarSmartCustomizationDoll smart, string id) =>
        smart.Surfaces.Single(s => s.surfaceId == id).anchor!.SceneObject.ActiveSelf;

    [Theory]
    [MemberData(nameof(AvatarsAndItems))]
    public void every_avatar_wears_every_item_on_its_own_bones_without_a_complaint(string avatar, string item)
    {
        // Recording starts before the doll is made, so complaints logged while creating it count
        // as well.
        using var log = new LogRecorder();
        var presets = new ContentDollPresets();
        var (_, smart, handle) = Create(avatar, presets);
        var emitted = 0;

        // The block sets the dressing's lifetime: its subscription is disposed at the closing
        // brace, and the item's mesh must then be gone while the doll is still alive.
        using (smart.Customize([(item, "color_red")]).Subscribe(_ => emitted++))
        {
            Assert.Equal(1, emitted);
            var preset = presets.Read<CustomizationPreset>(Shipped.Value.GetCustomizationContentById(item)!.preset!)!;
            var meshes = ItemMeshes(smart);
            // This mesh still gets a renderer, only one without parts, so the bone and tint checks
            // below hold for it too.
            if (preset.mesh == "meshes/makeup_none")
                Assert.Empty(meshes.Single().Parts);
            var renderer = meshes.Single();
            // Compares names in order, so the right bones in the wrong slots fail. An unbound slot
            // is null and makes the name lookup throw.
            Assert.Equal(preset.boneIds, renderer.Bones.Select(b => b!.Name));
            // A bone has to lie inside this doll's own skeleton and must not itself carry a
            // skinned renderer, which would mean that the item was bound to another mesh.
            Assert.All(renderer.Bones, b => Assert.True(b!.IsChildOf(Rig(smart)) && b.SceneObject.GetComponent<SkinnedMeshRenderer>() == null));
            Assert.Equal(preset.rootBoneId, renderer.RootBone!.Name);
            Assert.Equal(presets.Read<CustomizationColorPreset>("customization_color_preset_red")!.color, renderer.Tint);
        }

        Assert.Empty(ItemMeshes(smart));
        handle.Dispose();
        // Checked after the handle is disposed, so that messages logged during teardown are
        // covered.
        Assert.DoesNotContain(log.Lines, l => l.Contains("Unable to", StringComparison.Ordinal));
    }

    /// <summary>
    /// Checks the data without dressing a doll: mesh slots against preset bones, preset bones
    /// against the skeletons, and each avatar's doll name against the templates.
    /// </summary>
    [Fact]
    public void every_clothing_mesh_has_a_builder_whose_slots_are_its_presets_bones_and_every_skeleton_has_them()
    {
        var presets = new ContentDollPresets();
        // One bone map per doll template, built once up front, so that each item can be checked
        // against each skeleton without instantiating the dolls again.
        var skeletons = DollTemplates.DollNames.Select(n => Support.TransformExtensions.CreateTransformMap(DollTemplates.FindDoll(n)!.Instantiate().Transform)).ToList();
        foreach (var item in Shipped.Value.Customizations!)
        {
            var preset = presets.Read<CustomizationPreset>(item.preset!)!;
            // The pattern does not match null, so a mesh without a builder fails with the same
            // message as one whose slots differ in name or order.
            Assert.True(ClothingMeshes.BonesOf(preset.mesh!) is { } slots && slots.SequenceEqual(preset.boneIds), $"{preset.mesh} slots differ from {item.preset}");
            // The root bone is appended because the renderer needs it as well, even if it is not
            // among the preset's bone slots.
            foreach (var skeleton in skeletons)
                Assert.All(preset.boneIds.Append(preset.rootBoneId!), b => Assert.True(skeleton.ContainsKey(b), $"{item.id} needs bone {b}"));
        }
        foreach (var avatar in Shipped.Value.Avatars!)
            Assert.NotNull(DollTemplates.FindDoll(presets.Read<AvatarPreset>(avatar.preset!)!.doll));
    }

    /// <summary>
    /// Takes the surface ids from the default doll only; the other templates are not compared here.
    /// </summary>
    [Fact]
    public void every_rule_names_a_surface_the_dolls_have()
    {
        var doll = DollTemplates.FindDoll(DollTemplates.DefaultDoll)!.Instantiate().GetComponent<PlayerAvatarSmartCustomizationDoll>()!;
        var surfaces = doll.Surfaces.Select(s => s.surfaceId).ToHashSet();
        Assert.All(Shipped.Value.CustomizationSettings!.rules!.SelectMany(r => r.allowanceMap!), a => Assert.Contains(a.surfaceId, surfaces));
    }

    /// <summary>
    /// Each row gives the worn items, the surfaces that must show and those that must be hidden.
    /// With nothing worn all four show, and eyes_brown leaves them so; the t-shirt alone hides just
    /// the torso.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { DollBody.Torso, DollBody.Arms, DollBody.Legs, DollBody.Feet }, new string[0])]
    [InlineData(new[] { "eyes_brown" }, new[] { DollBody.Torso, DollBody.Arms, DollBody.Legs, DollBody.Feet }, new string[0])]
    [InlineData(new[] { "body_tshirt" }, new[] { DollBody.Arms, DollBody.Legs, DollBody.Feet }, new[] { DollBody.Torso })]
    // The t-shirt allows the arms and the hoodie does not: one refusal hides them.
    [InlineData(new[] { "body_tshirt", "body_hoodie" }, new[] { DollBody.Legs, DollBody.Feet }, new[] { DollBody.Torso, DollBody.Arms })]
    [InlineData(new[] { "legs_joggers", "shoes_high_tops" }, new[] { DollBody.Torso, DollBody.Arms }, new[] { DollBody.Legs, DollBody.Feet })]
    public void surfaces_show_exactly_when_every_worn_item_allows_them(string[] items, string[] shown, string[] hidden)
    {
        var (_, smart, handle) = Create("avatar_2", new ContentDollPresets());
        using var dressing = smart.Customize(items.Select(i => ((string?)i, (string?)"color_white"))).Subscribe();

        // The surface id doubles as the failure message, so a failed row names the surface that
        // was wrong.
        Assert.All(shown, s => Assert.True(SurfaceShown(smart, s), s));
        Assert.All(hidden, s => Assert.False(SurfaceShown(smart, s), s));
        handle.Dispose();
    }

    /// <summary>
    /// Each row breaks one input of the dressing. The two "failing" rows depend on the preset ids
    /// that the test puts into Failing, so change both places together.
    /// </summary>
    public static TheoryData<string, string?, string?, bool> BadItems() => new()
    {
        // case, item, colour, whether a mesh is still built
        { "unknown item", "body_none", "color_white", false },
        { "unknown colour", "body_jacket", "color_none", false },
        { "no colour", "body_jacket", null, false },
        { "failing item preset", "body_hoodie", "color_white", false },
        { "failing colour preset", "body_tshirt", "color_blue", false },
    };

    [Theory]
    [MemberData(nameof(BadItems))]
    public void a_bad_item_is_logged_counts_as_dressed_and_builds_nothing(string @case, string? item, string? color, bool built)
    {
        using var log = new LogRecorder();
        var presets = new ContentDollPresets();
        // Makes two loads fail: the hoodie's item preset and the blue colour preset. The first
        // three rows use neither, so they fail only through their own bad or missing id.
        presets.Failing.UnionWith(["customization_preset_body_hoodie", "customization_color_preset_blue"]);
        var (_, smart, handle) = Create("avatar_1", presets);
        var emitted = 0;

        // A good hair item goes along with the bad one, to show that one failure neither stops the
        // other item nor holds back the single emission.
        using var dressing = smart.Customize([(item, color), ("hair_short", "color_white")]).Subscribe(_ => emitted++);

        Assert.True(emitted == 1, @case);
        // The hair accounts for one mesh, so a count of 2 would mean that the bad item was built
        // after all.
        Assert.Equal(built ? 2 : 1, ItemMeshes(smart).Count);
        Assert.Contains(log.Errors, l => l.StartsWith("[PlayerAvatarSmartCustomizationDoll] Unable to", StringComparison.Ordinal) && l.Contains(item ?? "", StringComparison.Ordinal));
        handle.Dispose();
    }

    [Fact]
    public void a_bone_missing_from_the_skeleton_is_logged_and_its_parts_stay_on_the_root_bone()
    {
        using var log = new LogRecorder();
        var (_, smart, handle) = Create("avatar_1", new ContentDollPresets());
        // Take the left forearm out of the skeleton before the bone map is made.
        Rig(smart).FindRecursiveByName(DollBones.ForearmL).SceneObject.Destroy();

        using var dressing = smart.Customize([("body_jacket", "color_white")]).Subscribe();

        var jacket = ItemMeshes(smart).Single();
        // Slot 4 of the jacket is the left forearm. The slot stays in the list as null, so the
        // slots after it keep their indexes.
        Assert.Null(jacket.Bones[4]);
        var cuff = jacket.Parts.Single(p => p.Name == "cuff_l");
        // BoneOf falls back to the root bone for a part whose slot is empty, so the cuff still
        // follows the doll.
        Assert.Same(jacket.RootBone, jacket.BoneOf(cuff));
        Assert.Contains(log.Errors, l => l.Contains("Unable to bind the mesh meshes/body_jacket to bone forearm_l", StringComparison.Ordinal));
        handle.Dispose();
    }

    [Fact]
    public void disposing_a_dressing_before_its_presets_arrive_builds_nothing_and_after_destroys_what_it_built()
    {
        var presets = new DelayedPresets();
        var (_, smart, handle) = Create("avatar_1", new ContentDollPresets());
        // Swapped in only after Create, which needs presets that answer at once to get its doll
        // during Subscribe.
        smart.Presets = presets;

        var early = smart.Customize([("body_jacket", "color_white")]).Subscribe();
        early.Dispose();
        // The load was disposed while it waited, so this release must not reach it and no mesh may
        // appear.
        presets.Release();
        Assert.Empty(ItemMeshes(smart));

        var late = smart.Customize([("body_jacket", "color_white"), ("legs_jeans", "color_white")]).Subscribe();
        // The earlier release is not replayed, so the second dressing needs one of its own; this
        // single call has to finish the loads of both items.
        presets.Release();
        Assert.Equal(2, ItemMeshes(smart).Count);
        late.Dispose();
        Assert.Empty(ItemMeshes(smart));
        handle.Dispose();
    }

    [Fact]
    public void the_bone_map_is_the_skeleton_before_any_item_and_a_later_duplicate_name_wins()
    {
        var (_, smart, handle) = Create("avatar_3", new ContentDollPresets());
        // Adds a second head bone under the right foot. This has to happen before the first
        // Customize, because the bone map is made then and would miss an object added later.
        var late = new SceneObject(DollBones.Head, Rig(smart).FindRecursiveByName(DollBones.FootR)).Transform;

        // Slot 0 of the hair is the head, so it must bind to the added object and not to the
        // skeleton's first head.
        using (smart.Customize([("hair_short", "color_white")]).Subscribe())
            Assert.Same(late, ItemMeshes(smart).Single().Bones[0]);
        using (smart.Customize([("body_tshirt", "color_white")]).Subscribe())
        {
            // The t-shirt's mesh hangs under the skeleton root at this moment, yet the map must
            // still hold skeleton bones only.
            Assert.DoesNotContain(smart.BonesMap!.Values, b => b.Name.StartsWith("mesh_", StringComparison.Ordinal));
            Assert.Same(late, smart.BonesMap![DollBones.Head]);
        }
        handle.Dispose();
    }

    [Fact]
    public void disposing_the_doll_destroys_it_even_while_a_dressing_runs()
    {
        var presets = new DelayedPresets();
        var (doll, smart, handle) = Create("avatar_1", new ContentDollPresets());
        smart.Presets = presets;
        using var dressing = smart.Customize([("body_jacket", "color_white")]).Subscribe();

        // The doll goes first, while the jacket's presets are still pending and the dressing is
        // still subscribed.
        handle.Dispose();

        Assert.True(doll.SceneObject.IsDestroyed);
        // A load that finishes after the doll is destroyed must build nothing. The check after it
        // needs RootAnchor and its children to stay readable on a destroyed doll.
        presets.Release();
        Assert.Empty(ItemMeshes(smart));
    }

    [Fact]
    public void an_unknown_avatar_is_logged_and_the_default_doll_stands_in()
    {
        using var log = new LogRecorder();
        // Create's null check passes here because a doll is delivered even for an unknown id; the
        // object name then tells which doll it is.
        var (doll, _, handle) = Create("avatar_none", new ContentDollPresets());

        Assert.Equal("Avatar_1", doll.SceneObject.Name);
        Assert.Contains(log.Errors, l => l.StartsWith("[PlayerAvatarSmartCustomizationDoll] Unable to create the doll", StringComparison.Ordinal) && l.Contains("avatar_none", StringComparison.Ordinal));
        handle.Dispose();
    }

    [Fact]
    public void a_dressing_resets_the_skin_and_hair_and_bare_skin_reads_the_skin_colour()
    {
        var (_, smart, handle) = Create("avatar_1", new ContentDollPresets());
        // These colours are set through static methods and outlive a dressing. Setting both to
        // black first makes the reset visible: without it the arms and brows would read black.
        VabroShaderGlobals.SetAvatarSkinColor(Rgba.Black);
        VabroShaderGlobals.SetAvatarHairColor(Rgba.Black);

        using var dressing = smart.Customize([("eyebrows_default", "color_red")]).Subscribe();

        var arms = smart.Surfaces.Single(s => s.surfaceId == DollBody.Arms).anchor!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(VabroShaderGlobals.DefaultSkinColor, arms.ColorOf(arms.Parts[0]));
        var brows = ItemMeshes(smart).Single();
        // The item is worn in color_red, yet its first part must read the default hair colour, so
        // here the hair colour decides and not the item's own.
        Assert.Equal(VabroShaderGlobals.DefaultHairColor, brows.ColorOf(brows.Parts[0]));
        handle.Dispose();
    }

    /// <summary>Holds every preset load until released.</summary>
    private sealed class DelayedPresets : IDollPresets
    {
        private readonly ContentDollPresets _content = new();
        /// <summary>
        /// A Subject keeps nothing for late subscribers, so a release reaches only the loads that
        /// are waiting at that moment.
        /// </summary>
        private readonly Subject<Unit> _release = new();

        public void Release() => _release.OnNext(Unit.Default);

        /// <summary>
        /// Take(1) makes the release a one-time start signal, and SelectMany starts the real load
        /// only then. A load disposed earlier is therefore never started. The other two loads work
        /// the same way.
        /// </summary>
        public Observable<AvatarPreset?> LoadAvatar(string? presetId) => _release.Take(1).SelectMany(_ => _content.LoadAvatar(presetId));

        public Observable<CustomizationPreset?> LoadItem(string? presetId) => _release.Take(1).SelectMany(_ => _content.LoadItem(presetId));

        public Observable<CustomizationColorPreset?> LoadColor(string? presetId) => _release.Take(1).SelectMany(_ => _content.LoadColor(presetId));
    }
}

internal static class TransformSearch
{
    /// <summary>
    /// The null check is suppressed, so a name that is not found comes back as null and fails where
    /// the caller uses it.
    /// </summary>
    public static Transform FindRecursiveByName(this Transform node, string name) => Support.TransformExtensions.FindRecursive(node, name)!;
}

/// <summary>The hub room's avatar: the active avatar dressed from the profile and mounted under the room's anchor.</summary>
public class HubAvatarMountTests
{
    [Fact]
    public void the_hub_avatar_stands_dressed_under_the_anchor_skips_items_not_owned_and_goes_with_its_handle()
    {
        using var log = new LogRecorder();
        var content = ContentFilesTests.LoadAll();
        var user = new UserModels.UserModel(null);
        // Three items are equipped but only two are owned: body_jacket has no entry in the
        // available list. Colours are given only in the owned entries, not with the equipped ids.
        user.FillWithData(new UserModels.UserModelPatch
        {
            avatars = new UserModels.UserAvatarPatch { activeAvatarId = "avatar_3", availableAvatarIds = ["avatar_3"] },
            customization = new UserModels.UserCustomizationPatch
            {
                available = [new() { id = "body_hoodie", colorId = "color_red" }, new() { id = "legs_jeans", colorId = "color_white" }],
                equippedItemIds = ["legs_jeans", "body_jacket", "body_hoodie"],
            },
        });
        var anchor = new SceneObject("DollMountingAnchor").Transform;
        // The anchor stands away from the origin, so the doll's zero local position below shows
        // that it takes its place from the anchor.
        anchor.LocalPosition = new System.Numerics.Vector3(3, 0, 1);
        var spinner = new List<bool>();

        var handle = HubAvatarMount.Mount(anchor, user, content, new ContentDollPresets(), spinner.Add, new Microsoft.Extensions.Time.Testing.FakeTimeProvider());

        var doll = anchor.Children.Single().SceneObject;
        Assert.Equal("Avatar_3", doll.Name);
        Assert.Equal(System.Numerics.Vector3.Zero, doll.Transform.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, doll.Transform.LocalScale);
        // The spinner goes on and off again before Mount returns, because these presets answer at
        // once.
        Assert.Equal([true, false], spinner);
        var meshes = doll.GetComponent<PlayerAvatarSmartCustomizationDoll>()!.RootAnchor!.Children.Where(c => c.Name.StartsWith("mesh_", StringComparison.Ordinal)).Select(c => c.Name);
        // The meshes follow the equipped order, with the jacket left out from between the two.
        Assert.Equal(["mesh_legs_jeans", "mesh_body_hoodie"], meshes);
        Assert.Contains(log.Warnings, l => l.StartsWith("[HubMainWindow]", StringComparison.Ordinal) && l.Contains("body_jacket", StringComparison.Ordinal));
        Assert.True(doll.GetComponent<PlayerAvatarHubIdle>()!.Enabled);
        doll.GetComponent<PlayerAvatarDoll>()!.AnimatorComponent!.Evaluate(0.1f);
        Assert.Equal(AvatarAnimatorControllers.HubIdleState, doll.GetComponent<PlayerAvatarDoll>()!.AnimatorComponent!.GetCurrentStateName(0));

        handle.Dispose();
        Assert.True(doll.IsDestroyed);
        Assert.Empty(anchor.Children);
    }
}

/// <summary>The older dressing component: recolours its category's renderers, or puts the item's own mesh on its anchor.</summary>
public class OlderDressingTests
{
    [Fact]
    public void an_item_recolours_or_replaces_its_categorys_renderers_once_each_and_disposing_restores_them()
    {
        var presets = new ContentDollPresets();
        var root = new SceneObject("doll");
        var legs = new SceneObject("legs", root.Transform).AddComponent<SkinnedMeshRenderer>();
        var socks = new SceneObject("socks", root.Transform).AddComponent<SkinnedMeshRenderer>();
        var older = root.AddComponent(new PlayerAvatarCustomizationDoll { Content = ContentFilesTests.LoadAll(), Presets = presets });
        // The legs anchor has a main renderer and one extra, the socks; an item of that category
        // has to tint both.
        older.Anchors.Add(new(CustomizationCategoryType.Legs, legs.Transform, legs, [socks]));
        var body = new SceneObject("body", root.Transform);
        // The body anchor has no renderer to recolour, so its item can only show up as a new mesh
        // under it.
        older.Anchors.Add(new(CustomizationCategoryType.Body, body.Transform, null, []));
        // Offers a template for the jacket only. The jeans get null here, and their category's
        // renderers are recoloured instead.
        older.MeshTemplates = name => name == "meshes/body_jacket" ? ClothingMeshes.Find(name) : null;
        using var handle = older.Init(R3.Unit.Default);
        var emitted = 0;
        var red = presets.Read<CustomizationColorPreset>("customization_color_preset_red")!.color;

        var dressing = older.Customize([("legs_jeans", "color_red"), ("body_jacket", "color_red"), ("hair_short", "color_red")]).Subscribe(_ => emitted++);

        // The hair has no anchor of its category: it is skipped, the other two emit once each.
        Assert.Equal(2, emitted);
        Assert.Equal(red, legs.Tint);
        Assert.Equal(red, socks.Tint);
        Assert.Equal(red, body.Transform.Children.Single().SceneObject.GetComponent<SkinnedMeshRenderer>()!.Tint);
        dressing.Dispose();
        // White is the tint these renderers had before the dressing, since nothing else here sets
        // it.
        Assert.Equal(Rgba.White, legs.Tint);
        Assert.Empty(body.Transform.Children);
    }
}
