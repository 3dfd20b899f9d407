using R3;

namespace Controllers.Hub;

/// <summary>Places one item on one target.</summary>
public interface IHubCustomizationHandler
{
    /// <summary>Cold: places the item on subscription and emits once; disposing removes it (or cancels the load).</summary>
    Observable<Unit> Customize(string itemId);
}
