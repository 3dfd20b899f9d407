using R3;

namespace UserServices;

/// <summary>hub_equip_item; its reply's diff, which says which worn item leaves, is applied before the unit.</summary>
public interface IHubCustomizationRequests
{
    Observable<Unit> HubEquipItem(string itemId);
}
