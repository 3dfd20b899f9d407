using Platform.Logging;
using R3;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>Checks hub decoration items, places one through the backend and maps the worn items by their place.</summary>
public sealed class HubCustomizationService
{
    private readonly ContentStorage _content;
    private readonly UserModel _user;
    private readonly IHubCustomizationRequests _network;

    public HubCustomizationService(ContentStorage content, UserModel user, IHubCustomizationRequests network)
    {
        _content = content;
        _user = user;
        _network = network;
    }

    /// <summary>Owned, and its place is not one the developers control.</summary>
    /// <exception cref="InvalidOperationException">The content has no such item.</exception>
    public static bool IsAvailable(string itemId, UserModel user, ContentStorage content)
    {
        var item = Item(itemId, content);
        var controlled = content.Settings?.developerControlledHubCustomizationTargets ?? [];
        if (controlled.Any(t => t != null && string.Equals(t.id, item.targetId, StringComparison.Ordinal)))
            return false;
        return user.HubCustomization.AvailableItems.Any(i => string.Equals(i.Id, itemId, StringComparison.Ordinal));
    }

    public static bool IsEquipped(string itemId, UserModel user) =>
        user.HubCustomization.EquippedItems.Contains(itemId, StringComparer.Ordinal);

    public bool CanEquipItem(string itemId, out string reason)
    {
        if (!IsAvailable(itemId, _user, _content))
        {
            reason = "item is not available";
            return false;
        }
        if (IsEquipped(itemId, _user))
        {
            reason = "item is already equipped";
            return false;
        }
        reason = string.Empty;
        return true;
    }

    /// <summary>Sends hub_equip_item; which worn item leaves comes only from the reply's diff. A refusal delivers one unit at once.</summary>
    public Observable<Unit> EquipItem(string itemId)
    {
        bool canEquip;
        string reason;
        try
        {
            canEquip = CanEquipItem(itemId, out reason);
        }
        catch (InvalidOperationException e)
        {
            return Observable.Throw<Unit>(e);
        }
        if (!canEquip)
        {
            Log.Error($"[HubCustomizationService] Unable to equip customization item with id {itemId}. Reason: {reason}.");
            return Observable.Return(Unit.Default);
        }
        return _network.HubEquipItem(itemId);
    }

    /// <summary>Target id to worn item id, one entry per worn item.</summary>
    /// <exception cref="InvalidOperationException">A worn item is not in the content, or two worn items share a target.</exception>
    public Dictionary<string, string> GetCurrentCustomizationMap()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var id in _user.HubCustomization.EquippedItems)
        {
            var target = Item(id, _content).targetId ?? "";
            if (!map.TryAdd(target, id))
                throw new InvalidOperationException($"The hub items {map[target]} and {id} are both worn on {target}.");
        }
        return map;
    }

    private static HubCustomizationItem Item(string itemId, ContentStorage content) =>
        content.GetHubCustomizationItemById(itemId) ?? throw new InvalidOperationException($"The content has no hub item {itemId}.");
}
