/*
 * Turns an item id into a placed scene object in three steps: content record, preset, then
 * template from HubItemTemplates. The subscription owns the result, so whoever subscribes must
 * keep it for as long as the item should stay in the room.
 */
using Platform.Scenes;
using Presets;
using R3;
using UserContent;

namespace Controllers.Hub;

/// <summary>Places an item's template under a target's anchor; a try-on instance goes on the "HubPreview" layer.</summary>
public sealed class PrefabHubCustomizationHandler : IHubCustomizationHandler
{
    private readonly ContentStorage _content;
    private readonly HubCustomizationAnchor _hubCustomizationAnchor;
    private readonly bool _isTryOn;
    private readonly Func<string?, Observable<HubCustomizationItemPreset?>> _loadPreset;
    private readonly int previewLayer = Layers.NameToLayer("HubPreview");

    public PrefabHubCustomizationHandler(ContentStorage content, HubCustomizationAnchor anchor, bool isTryOn,
        Func<string?, Observable<HubCustomizationItemPreset?>> loadPreset)
    {
        _content = content;
        _hubCustomizationAnchor = anchor;
        _isTryOn = isTryOn;
        _loadPreset = loadPreset;
    }

    /// <summary>Emits once when placed; fails with <see cref="HubCustomizationException"/> when nothing can be placed.</summary>
    public Observable<Unit> Customize(string itemId) => Observable.Create<Unit>(observer =>
    {
        var item = ContentStorageExtensions.GetHubCustomizationItemById(_content, itemId);
        if (item == null)
        {
            observer.OnCompleted(Result.Failure(new HubCustomizationException($"the content has no hub item {itemId}")));
            return Disposable.Empty;
        }
        SceneObject? instance = null;
        var load = _loadPreset(item.preset).Take(1).Subscribe(preset =>
        {
            var template = HubItemTemplates.Find(preset?.hubCustomizationTemplate);
            if (template == null)
            {
                var name = preset == null ? $"its preset {item.preset} did not load" : $"its template '{preset.hubCustomizationTemplate}' is unknown";
                observer.OnCompleted(Result.Failure(new HubCustomizationException($"the hub item {itemId} has no template: {name}")));
                return;
            }
            // The anchor may be destroyed while the preset loads; this path then ends with neither
            // a value nor a failure.
            if (_hubCustomizationAnchor.IsDestroyed)
                return;
            instance = template.Instantiate(_hubCustomizationAnchor.Anchor);
            if (_isTryOn)
                Layers.SetLayerRecursively(instance, previewLayer);
            // No completion follows, and that is essential: in R3 completing disposes the
            // subscription, which would run the cleanup below and destroy the item just placed.
            observer.OnNext(Unit.Default);
        });
        // The load is disposed first so that a late preset cannot create an instance after the
        // cleanup. The instance is still null if nothing was placed.
        return Disposable.Create(() =>
        {
            load.Dispose();
            instance?.Destroy();
        });
    });
}
