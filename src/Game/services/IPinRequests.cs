using R3;
using UserServices.Network;

namespace UserServices;

/// <summary>The pin requests; each applies its reply's diff before delivering.</summary>
public interface IPinRequests
{
    /// <summary>pin_craft; delivers the reply's crafted pin.</summary>
    Observable<NetworkProtocol.PinCraftResponse.Pin?> PinCraft(string skillId, string rarityId);

    Observable<Unit> PinDissolve(string instanceId);

    Observable<Unit> PinEquip(string instanceId, string customizationId, int slotIndex);

    Observable<Unit> PinUnEquip(string instanceId);
}
