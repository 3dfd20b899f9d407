using System.Numerics;
using PlayerAvatar;
using Platform.Logging;
using Platform.Scenes;
using Presets;
using R3;
using Support;
using UserContent;

namespace CustomizationEditor;

/// <summary>
/// The editor's doll: each item's mesh goes under the root anchor, bound to the anchor's bones by name, and the body
/// surfaces every item allows stay shown. Items are set up in the order their presets finish loading.
/// </summary>
public sealed class EditorPlayerAvatarSmartCustomizationDoll : Component
{
    private const string Tag = "[EditorPlayerAvatarSmartCustomizationDoll] ";

    /// <summary>Where item meshes are made; its descendants are the bones.</summary>
    public Transform? rootAnchor;

    public List<SurfaceData> surfaces = [];

    /// <summary>The content to read; the editor root's when unset.</summary>
    public ContentStorage? Content { get; set; }

    public IDollPresets Presets { get; set; } = BundleDollPresets.Instance;

    public Func<string, Prefab?> MeshTemplates { get; set; } = DollTemplates.FindMesh;

    private ContentStorage? ActiveContent => Content ?? CustomizationRoot.Instance?.Content;

    /// <summary>Loads and sets up every pair at once; one value per item set up. Never completes: disposing takes the clothes off.</summary>
    public Observable<Unit> Customize(IReadOnlyList<(string ItemId, string ColorId)> items) =>
        Observable.Create<Unit>(observer =>
        {
            var dressing = new CompositeDisposable();
            foreach (var (itemId, colorId) in items)
            {
                dressing.Add(LoadDependencies(itemId, colorId).Subscribe(dependencies =>
                {
                    if (dressing.IsDisposed)
                        return;
                    dressing.Add(SetupItem(dependencies));
                    CustomizeSurfaces(items.Select(i => i.ItemId));
                    observer.OnNext(Unit.Default);
                }));
            }
            return dressing;
        });

    private Observable<CustomizationDependencies> LoadDependencies(string itemId, string colorId)
    {
        var content = ActiveContent;
        var item = content?.GetCustomizationContentById(itemId);
        var color = content?.GetCustomizationColorContentById(colorId);
        if (item == null || color == null)
        {
            Log.Error(Tag + (item == null ? $"Unable to dress item {itemId}: there is no such item." : $"Unable to dress item {itemId}: there is no colour {colorId}."));
            return Observable.Empty<CustomizationDependencies>();
        }
        // The item's preset first, then its colour's.
        return Presets.LoadItem(item.preset).Take(1)
            .Select(itemPreset => Presets.LoadColor(color.preset).Take(1).Select(colorPreset => (itemPreset, colorPreset)))
            .Merge()
            .Where(pair =>
            {
                if (pair.itemPreset != null && pair.colorPreset != null)
                    return true;
                Log.Error(Tag + $"Unable to dress item {itemId}: the preset {(pair.itemPreset == null ? item.preset : color.preset)} did not load.");
                return false;
            })
            .Select(pair => new CustomizationDependencies(pair.itemPreset!, pair.colorPreset!));
    }

    /// <summary>Makes the item's mesh under the root anchor; the handle destroys it. The colour is not applied here.</summary>
    public IDisposable SetupItem(CustomizationDependencies dependencies)
    {
        var preset = dependencies.itemPreset;
        if (string.IsNullOrEmpty(preset.mesh) || rootAnchor == null || rootAnchor.SceneObject.IsDestroyed)
            return Disposable.Empty;
        if (MeshTemplates(preset.mesh) is not { } template)
        {
            Log.Error(Tag + $"Unable to build the mesh {preset.mesh}: it has no builder.");
            return Disposable.Empty;
        }
        var instance = template.Instantiate(rootAnchor);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        instance.Transform.LocalScale = Vector3.One;
        if (instance.GetComponent<SkinnedMeshRenderer>() is { } renderer)
        {
            if (!string.IsNullOrEmpty(preset.rootBoneId))
                renderer.RootBone = rootAnchor.FindRecursive(preset.rootBoneId);
            renderer.Bones = preset.boneIds.Select(id => rootAnchor.FindRecursive(id)).ToArray();
        }
        return Disposable.Create(instance.Destroy);
    }

    /// <summary>Each surface shows exactly when every item allows it.</summary>
    public void CustomizeSurfaces(IEnumerable<string> itemIds)
    {
        var ids = itemIds.ToList();
        foreach (var surface in surfaces)
            surface.anchor?.SceneObject.SetActive(ids.All(id => IsSurfaceAllowedByItem(surface.surfaceId, id)));
    }

    /// <summary>Allowed unless the item's first rule has a first entry for the surface that forbids it.</summary>
    public bool IsSurfaceAllowedByItem(string? surfaceId, string itemId)
    {
        var rule = ActiveContent?.CustomizationSettings?.rules?.FirstOrDefault(r => r != null && string.Equals(r.itemId, itemId, StringComparison.Ordinal));
        var entry = rule?.allowanceMap?.FirstOrDefault(a => a != null && string.Equals(a.surfaceId, surfaceId, StringComparison.Ordinal));
        return entry?.isAllowed ?? true;
    }

    public sealed record SurfaceData(Transform? anchor, string? surfaceId);

    public readonly record struct CustomizationDependencies(CustomizationPreset itemPreset, CustomizationColorPreset colorPreset);
}
