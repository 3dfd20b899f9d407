/*
 * Dresses a doll by loading each item's preset and colour, then tinting the renderers that belong
 * to the item's category. Customize runs LoadItemDependencies for each item and hands the result
 * to SetupItem, which returns the undo for that item. The undos and pending loads of one
 * subscription share a group, so disposing it reverts the whole outfit. Content must be set, or
 * reachable through Root, before items are loaded.
 */
using Core;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Presets;
using R3;
using UserContent;

namespace PlayerAvatar;

/// <summary>
/// The older dressing component: one anchor per customisation category, whose renderers are recoloured by the item's
/// colour, or replaced by the item's own mesh when it has one. Kept for templates that carry it; the live game dresses
/// through <see cref="PlayerAvatarSmartCustomizationDoll"/>.
/// </summary>
public sealed class PlayerAvatarCustomizationDoll : DisposableBehaviour<Unit>
{
    private const string Tag = "[PlayerAvatarCustomizationDoll]";

    /// <summary>
    /// Holds the group of each Customize subscription, so tearing down the component undoes the
    /// dressing even if the subscriber never disposes.
    /// </summary>
    private readonly CompositeDisposable _customizationDisposable = new();

    public List<CustomizationAnchorData> Anchors { get; } = [];

    public ContentStorage? Content { get; set; }

    public IDollPresets Presets { get; set; } = BundleDollPresets.Instance;

    /// <summary>
    /// Finds a mesh template by name; on null, SetupItem recolours the anchor's own renderers.
    /// </summary>
    public Func<string, Prefab?> MeshTemplates { get; set; } = DollTemplates.FindMesh;

    /// <summary>
    /// Clear, not Dispose: a disposed composite would at once dispose any group that a later
    /// Customize adds.
    /// </summary>
    protected override void OnInit() => Group.Add(Disposable.Create(_customizationDisposable.Clear));

    /// <summary>Emits once per item as it is set up; disposing restores the colours and destroys the meshes it made.</summary>
    public Observable<Unit> Customize(IEnumerable<(string? ItemId, string? ColorId)> items)
    {
        // Copied at the call, so a lazy query runs once and a later subscription dresses the same
        // pairs.
        var pairs = items.ToList();
        return Observable.Create<Unit>(observer =>
        {
            var group = new CompositeDisposable();
            // Registered before the loads start, so a teardown halfway also cancels those still
            // pending.
            _customizationDisposable.Add(group);
            foreach (var (itemId, colorId) in pairs)
            {
                group.Add(LoadItemDependencies(itemId, colorId).Subscribe(dependencies =>
                {
                    // Keeps a result that arrives after disposal from tinting renderers or being
                    // announced.
                    if (group.IsDisposed)
                        return;
                    // Set up before the emission, so observers see the item dressed. Items come in
                    // load order and skipped ones emit nothing: three items with one unknown give
                    // two emissions. The sequence never completes.
                    group.Add(SetupItem(dependencies));
                    observer.OnNext(Unit.Default);
                }));
            }
            return group;
        });
    }

    /// <summary>The item's presets and the anchor of its category; an item that cannot be set up is logged and skipped.</summary>
    public Observable<CustomizationDependencies> LoadItemDependencies(string? itemId, string? colorId)
    {
        var content = Content ?? Root?.Content;
        var item = content?.GetCustomizationContentById(itemId);
        var color = content?.GetCustomizationColorContentById(colorId);
        var anchor = Anchors.FirstOrDefault(a => string.Equals(a.customizationCategoryId, item?.categoryId, StringComparison.Ordinal));
        if (item == null || color == null || anchor == null)
        {
            Log.Error($"{Tag} Unable to dress item {itemId} in colour {colorId}: {(item == null ? "no such item" : color == null ? "no such colour" : "no anchor for its category")}.");
            return Observable.Empty<CustomizationDependencies>();
        }
        // Waits until both loads have delivered. If either preset is null, the pair is dropped and
        // the sequence ends empty, without a log entry here.
        return Presets.LoadItem(item.preset).Take(1).CombineLatest(Presets.LoadColor(color.preset).Take(1), (itemPreset, colorPreset) => (itemPreset, colorPreset))
            .Take(1)
            .Where(p => p.itemPreset != null && p.colorPreset != null)
            .Select(p => new CustomizationDependencies(p.itemPreset!, p.colorPreset!, anchor));
    }

    public IDisposable SetupItem(CustomizationDependencies dependencies)
    {
        var anchor = dependencies.anchorPreset;
        // Unset renderers are dropped, so an anchor may have supplementary renderers alone.
        IReadOnlyList<SkinnedMeshRenderer> targets = [.. new[] { anchor.renderer }.Concat(anchor.supplementaryRenderers).OfType<SkinnedMeshRenderer>()];
        SceneObject? instance = null;
        // The item's mesh is used only when it has a name, the anchor has a transform and a
        // template is found; otherwise the anchor's renderers stay the targets.
        if (!string.IsNullOrEmpty(dependencies.itemPreset.mesh) && anchor.anchor != null && MeshTemplates(dependencies.itemPreset.mesh) is { } template)
        {
            instance = template.Instantiate(anchor.anchor);
            instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            instance.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            instance.Transform.LocalScale = System.Numerics.Vector3.One;
            // Tinting moves to the new mesh and leaves the anchor's renderers as they are.
            // Inactive children are included so that they have the colour if shown later.
            targets = [.. instance.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)];
        }
        // ToList reads the old tints now; a lazy query would run at disposal and read the new
        // colour back.
        var remembered = targets.Select(r => (Renderer: r, Tint: r.Tint)).ToList();
        foreach (var renderer in targets)
            renderer.Tint = dependencies.colorPreset.color;
        return Disposable.Create(() =>
        {
            foreach (var (renderer, tint) in remembered)
                renderer.Tint = tint;
            instance?.Destroy();
        });
    }

    /// <summary>
    /// The category id is matched by ordinal comparison, so case matters, and the first matching
    /// anchor wins.
    /// </summary>
    public sealed record CustomizationAnchorData(string? customizationCategoryId, Transform? anchor, SkinnedMeshRenderer? renderer, IReadOnlyList<SkinnedMeshRenderer> supplementaryRenderers);

    public readonly record struct CustomizationDependencies(CustomizationPreset itemPreset, CustomizationColorPreset colorPreset, CustomizationAnchorData anchorPreset);
}
