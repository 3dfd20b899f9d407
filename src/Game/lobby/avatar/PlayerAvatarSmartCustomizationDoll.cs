using Controllers.Graphics;
using Core;
using Platform.Logging;
using Platform.Scenes;
using Presets;
using R3;
using Support;
using UserContent;

namespace PlayerAvatar;

/// <summary>
/// Dresses a doll: each item's mesh is built under the skeleton root and rebound to the doll's bones by name, and
/// the body surfaces the items cover are switched off.
/// </summary>
/// <remarks>
/// Main thread only. A bad item (no record, no preset, no mesh builder, a missing bone) is logged and still counts
/// as dressed, so <see cref="Customize"/> always emits.
/// </remarks>
public sealed class PlayerAvatarSmartCustomizationDoll : DisposableBehaviour<Unit>
{
    private const string Tag = "[PlayerAvatarSmartCustomizationDoll]";

    private IReadOnlyDictionary<string, Transform>? _bonesMap;

    /// <summary>The skeleton root: item meshes are made under it and its hierarchy supplies the bones.</summary>
    public Transform? RootAnchor { get; set; }

    public List<SurfaceData> Surfaces { get; } = [];

    /// <summary>The content to read; the global root's when unset.</summary>
    public ContentStorage? Content { get; set; }

    public IDollPresets Presets { get; set; } = BundleDollPresets.Instance;

    /// <summary>Finds the builder of an item preset's mesh by name.</summary>
    public Func<string, Prefab?> MeshTemplates { get; set; } = DollTemplates.FindMesh;

    public IReadOnlyDictionary<string, Transform>? BonesMap => _bonesMap;

    public Observable<Unit> Customize(IEnumerable<(string? ItemId, string? ColorId)> items)
    {
        // Every dressing starts from the default skin and hair, whoever subscribes.
        VabroShaderGlobals.SetAvatarSkinColor(VabroShaderGlobals.DefaultSkinColor);
        VabroShaderGlobals.SetAvatarHairColor(VabroShaderGlobals.DefaultHairColor);
        var pairs = items.ToList();
        return Observable.Create<Unit>(observer =>
        {
            var group = new CompositeDisposable();
            CustomizeInternal(pairs, group, () =>
            {
                CustomizeSurfaces(pairs);
                observer.OnNext(Unit.Default);
            });
            return group;
        });
    }

    private void CustomizeInternal(List<(string? ItemId, string? ColorId)> pairs, CompositeDisposable group, Action done)
    {
        var total = pairs.Count;
        var handled = 0;
        if (total == 0)
        {
            done();
            return;
        }
        foreach (var pair in pairs)
        {
            var delivered = false;
            group.Add(LoadItemDependencies(pair.ItemId, pair.ColorId).Take(1).Subscribe(dependencies =>
            {
                delivered = true;
                if (group.IsDisposed)
                    return;
                group.Add(dependencies == null ? Disposable.Empty : SetupItem(dependencies.Value));
                if (++handled == total)
                    done();
            }, result =>
            {
                // An item whose load fails counts as dressed without it, so the dressing still ends.
                if (delivered || group.IsDisposed)
                    return;
                Log.Error($"[PlayerAvatarSmartCustomizationDoll] Unable to load the item {pair.ItemId}. Reason: {(result.IsFailure ? result.Exception.Message : "it loaded nothing")}");
                if (++handled == total)
                    done();
            }));
        }
    }

    /// <summary>Both presets of one item, loaded at once; null (after a log line) when either is missing.</summary>
    public Observable<CustomizationDependencies?> LoadItemDependencies(string? itemId, string? colorId)
    {
        var content = Content ?? Root?.Content;
        var item = content?.GetCustomizationContentById(itemId);
        var color = content?.GetCustomizationColorContentById(colorId);
        if (item == null || color == null)
        {
            Log.Error(item == null
                ? $"{Tag} Unable to dress item {itemId}: there is no such item."
                : $"{Tag} Unable to dress item {itemId}: there is no colour {colorId}.");
            return Observable.Return<CustomizationDependencies?>(null);
        }
        return Presets.LoadItem(item.preset).Take(1).CombineLatest(Presets.LoadColor(color.preset).Take(1), (itemPreset, colorPreset) =>
        {
            if (itemPreset == null || colorPreset == null)
            {
                Log.Error($"{Tag} Unable to dress item {itemId}: the preset {(itemPreset == null ? item.preset : color.preset)} did not load.");
                return (CustomizationDependencies?)null;
            }
            return new CustomizationDependencies(itemPreset, colorPreset);
        }).Take(1);
    }

    /// <summary>Builds the item's mesh under the skeleton root and binds it to the doll's bones; the handle destroys it.</summary>
    public IDisposable SetupItem(CustomizationDependencies dependencies)
    {
        var bones = InitBoneMapIfNeeded();
        var preset = dependencies.itemPreset;
        // A doll destroyed while its dressing loaded takes no more clothes.
        if (string.IsNullOrEmpty(preset.mesh) || RootAnchor == null || RootAnchor.SceneObject.IsDestroyed)
            return Disposable.Empty;
        if (MeshTemplates(preset.mesh) is not { } template)
        {
            Log.Error($"{Tag} Unable to build the mesh {preset.mesh}: it has no builder.");
            return Disposable.Empty;
        }
        var instance = template.Instantiate(RootAnchor);
        instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        instance.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        instance.Transform.LocalScale = System.Numerics.Vector3.One;
        if (instance.GetComponent<SkinnedMeshRenderer>() is not { } renderer)
        {
            Log.Error($"{Tag} Unable to bind the mesh {preset.mesh}: it has no skinned mesh.");
            instance.Destroy();
            return Disposable.Empty;
        }
        renderer.RootBone = string.IsNullOrEmpty(preset.rootBoneId) ? null : FindBone(bones, preset.rootBoneId, preset.mesh) ?? RootAnchor;
        renderer.Bones = preset.boneIds.Select(id => FindBone(bones, id, preset.mesh)).ToArray();
        renderer.Tint = dependencies.colorPreset.color;
        return Disposable.Create(instance.Destroy);
    }

    /// <summary>Shows exactly the surfaces every item of the list allows.</summary>
    public void CustomizeSurfaces(IEnumerable<(string? ItemId, string? ColorId)> items)
    {
        var ids = items.Select(i => i.ItemId).ToList();
        foreach (var surface in Surfaces)
            surface.anchor?.SceneObject.SetActive(IsSurfaceAllowed(surface.surfaceId, ids));
    }

    public bool IsSurfaceAllowed(string? surfaceId, IEnumerable<string?> itemIds) => itemIds.All(id => IsSurfaceAllowedByItem(surfaceId, id));

    public bool IsSurfaceAllowedByItem(string? surfaceId, string? itemId)
    {
        var rules = (Content ?? Root?.Content)?.CustomizationSettings?.rules;
        var rule = rules?.FirstOrDefault(r => r != null && string.Equals(r.itemId, itemId, StringComparison.Ordinal));
        var entry = rule?.allowanceMap?.FirstOrDefault(a => a != null && string.Equals(a.surfaceId, surfaceId, StringComparison.Ordinal));
        return entry?.isAllowed ?? true;
    }

    /// <summary>The skeleton's bones by name, taken once, before any item is made under the root.</summary>
    public IReadOnlyDictionary<string, Transform> InitBoneMapIfNeeded() =>
        _bonesMap ??= RootAnchor?.CreateTransformMap() ?? new Dictionary<string, Transform>();

    private static Transform? FindBone(IReadOnlyDictionary<string, Transform> bones, string? id, string mesh)
    {
        if (id != null && bones.TryGetValue(id, out var bone))
            return bone;
        Log.Error($"{Tag} Unable to bind the mesh {mesh} to bone {id}: the skeleton has no such bone; its parts stay on the root bone.");
        return null;
    }

    /// <summary>A body surface object of the doll and the id the customisation rules name it by.</summary>
    public sealed record SurfaceData(Transform? anchor, string? surfaceId);

    public readonly record struct CustomizationDependencies(CustomizationPreset itemPreset, CustomizationColorPreset colorPreset);
}
