using Core;
using Presets;
using R3;
using UserContent;
using UserServices;

namespace Controllers.Hub;

/// <summary>The room's anchors by target id, and the customisers that place items on them.</summary>
public sealed class HubCustomizationFactory : DisposableBehaviour<Unit>
{
    /// <summary>One target's anchor, as set in the scene.</summary>
    public sealed record TargetIdMeshRendererLink(string targetId, HubCustomizationAnchor hubCustomizationAnchor);

    private readonly List<TargetIdMeshRendererLink> _links = [];

    public IReadOnlyList<TargetIdMeshRendererLink> Links => _links;

    /// <summary>The content the customisers read; the root's when unset.</summary>
    public ContentStorage? Content { get; set; }

    /// <summary>Loads an item's preset; the presets service when unset.</summary>
    public Func<string?, Observable<HubCustomizationItemPreset?>>? PresetLoader { get; set; }

    public void AddLink(string targetId, HubCustomizationAnchor anchor) => _links.Add(new TargetIdMeshRendererLink(targetId, anchor));

    /// <summary>The anchor of the first link with the target id.</summary>
    /// <exception cref="KeyNotFoundException">No link has that target id.</exception>
    public HubCustomizationAnchor GetAnchor(string targetId)
    {
        foreach (var link in _links)
        {
            if (string.Equals(link.targetId, targetId, StringComparison.Ordinal))
                return link.hubCustomizationAnchor;
        }
        throw new KeyNotFoundException($"The hub has no anchor for the target {targetId}.");
    }

    /// <exception cref="KeyNotFoundException">No link has that target id.</exception>
    public IHubCustomizationHandler CreateCustomizer(string targetId, bool isTryOn)
    {
        var content = Content ?? Root?.Content ?? throw new InvalidOperationException("The hub customisation factory has no content.");
        return new PrefabHubCustomizationHandler(content, GetAnchor(targetId), isTryOn, PresetLoader ?? PresetsService.LoadPreset<HubCustomizationItemPreset>);
    }
}
