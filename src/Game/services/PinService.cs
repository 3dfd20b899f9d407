using System.Globalization;
using Core;
using Platform.Logging;
using R3;
using UserContent;
using UserModels;
using UserServices.Network;

namespace UserServices;

/// <summary>Checks and sends the four pin requests and answers which pins run with a given effect.</summary>
/// <remarks>Main thread only. The profile changes only through the replies' diffs (and the test fills).</remarks>
public sealed class PinService : DisposableClass, IRunningPinsSource
{
    private const string Tag = "[PinService] ";

    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly IPinRequests _network;
    private readonly FrameProvider _frames;

    public PinService(UserModel user, ContentStorage content, IPinRequests network, FrameProvider frames)
    {
        _user = user;
        _content = content;
        _network = network;
        _frames = frames;
    }

    /// <summary>Whether the granule entry holds at least granuleAmount and the money at least moneyAmount.</summary>
    /// <exception cref="InvalidOperationException">The profile has no entry for that granule or that money.</exception>
    public bool CanCraftPin(string granuleId, string moneyId, int granuleAmount, int moneyAmount)
    {
        var granule = _user.GranuleInventoryModel.GetItemByGranuleId(granuleId)
            ?? throw new InvalidOperationException($"The profile holds no granule {granuleId}.");
        var money = _user.Moneys.Moneys.FirstOrDefault(m => string.Equals(m.Id, moneyId, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The profile holds no money {moneyId}.");
        return granule.Amount >= granuleAmount && money.Amount >= moneyAmount;
    }

    /// <summary>Sends pin_craft when the pair's granules and first money are held; completes without a value when refused.</summary>
    /// <remarks>Only the price's first money is checked here; the backend takes and checks the whole price.</remarks>
    public Observable<NetworkProtocol.PinCraftResponse.Pin> PinCraft(string skillId, string rarityId)
    {
        bool canCraft;
        try
        {
            var price = _content.GetCraftPriceBySkillAndRarityId(skillId, rarityId)
                ?? throw new InvalidOperationException($"The content has no craft price for skill {skillId}, rarity {rarityId}.");
            var money = price.moneys?.FirstOrDefault()
                ?? throw new InvalidOperationException($"The craft price for skill {skillId}, rarity {rarityId} names no money.");
            canCraft = CanCraftPin(price.granuleId ?? "", money.moneyId ?? "", price.granuleAmount, money.moneyAmount);
        }
        catch (InvalidOperationException e)
        {
            return Observable.Throw<NetworkProtocol.PinCraftResponse.Pin>(e);
        }

        if (!canCraft)
        {
            Log.Error($"{Tag}Unable to craft pin pin with skill id {skillId} , rarity id{rarityId}.");
            return Observable.Empty<NetworkProtocol.PinCraftResponse.Pin>();
        }

        return _network.PinCraft(skillId, rarityId)
            .Where(pin => pin != null)
            .Select(pin =>
            {
                Log.Info($"PinCraft result: PinId = {pin!.pinId}, InstanceId = {pin.instanceId}");
                return pin;
            });
    }

    public bool IsPinActive(string instanceId) =>
        _user.PinActiveModel.Items.Any(p => string.Equals(p.InstanceId, instanceId, StringComparison.Ordinal));

    /// <summary>Sends pin_dissolve for an unequipped pin; an equipped one is refused with one unit at once.</summary>
    public Observable<Unit> PinDissolve(string instanceId)
    {
        if (IsPinActive(instanceId))
        {
            Log.Error($"{Tag}Unable to dissolve pin pin with instance id {instanceId}");
            return Observable.Return(Unit.Default);
        }
        return _network.PinDissolve(instanceId);
    }

    public bool IsPinEquipped(string instanceId, string customizationId, int slotIndex) =>
        _user.PinActiveModel.Items.Any(p =>
            string.Equals(p.InstanceId, instanceId, StringComparison.Ordinal)
            && string.Equals(p.CustomizationId, customizationId, StringComparison.Ordinal)
            && p.SlotIndex == slotIndex);

    /// <summary>Sends pin_equip unless that exact placement exists; a pin already in the slot leaves by the reply's diff.</summary>
    public Observable<Unit> PinEquip(string instanceId, string customizationId, int slotIndex)
    {
        if (IsPinEquipped(instanceId, customizationId, slotIndex))
        {
            Log.Error($"{Tag}Unable to equip pin pin with instance id {instanceId} , customization id{customizationId} , "
                + string.Format(CultureInfo.InvariantCulture, "slot index {0}.", slotIndex));
            return Observable.Return(Unit.Default);
        }
        return _network.PinEquip(instanceId, customizationId, slotIndex);
    }

    /// <summary>Sends pin_unequip without a check; the backend refuses a pin that is not equipped.</summary>
    public Observable<Unit> PinUnEquip(string instanceId) => _network.PinUnEquip(instanceId);

    /// <summary>The records of the equipped pins whose item is worn, in equip order, filtered by effect.</summary>
    /// <remarks>
    /// An equipped pin whose instance or record is missing is skipped with an error line: the stamina maximum reads
    /// this on every refresh, and a damaged profile must not stop the game.
    /// </remarks>
    public IReadOnlyList<PinContent> GetRunningPinsContent(Effect effectType) =>
        RunningPins().Where(p => p.effectType == effectType).ToList();

    /// <summary>Every running pin's record, whatever its effect; the stamina maximum picks its own.</summary>
    IEnumerable<PinContent> IRunningPinsSource.GetRunningPinsContent() => RunningPins().ToList();

    private IEnumerable<PinContent> RunningPins()
    {
        var worn = _user.Customization.EquippedItemIds;
        foreach (var active in _user.PinActiveModel.Items)
        {
            if (!worn.Contains(active.CustomizationId ?? "", StringComparer.Ordinal))
                continue;
            var instance = active.InstanceId == null ? null : _user.PinInventoryModel.FindModelByInstanceId(active.InstanceId);
            var record = _content.GetPinContentById(instance?.PinId);
            if (record == null)
            {
                Log.Error($"{Tag}Unable to read the running pin {active.InstanceId}: it is not in the pin inventory or the content.");
                continue;
            }
            yield return record;
        }
    }

    /// <summary>Test fill: the pin inventory becomes amount instances of the content's first pin.</summary>
    public Observable<Unit> UseInventory(int amount)
    {
        var pinId = _content.Pins?.FirstOrDefault()?.id;
        return Fill(new UserModelPatch
        {
            pinInventory = new UserPinInventoryPatch
            {
                items = Enumerable.Range(0, amount)
                    .Select(i => new UserPinInventoryPatch.Item { pinId = pinId, instanceId = string.Format(CultureInfo.InvariantCulture, "new_instance_id_{0}", i + 1) })
                    .ToList(),
            },
        });
    }

    /// <summary>Test fill: amount placements of the first inventory pin on the content's first outfit item, slots 0 up.</summary>
    public Observable<Unit> UsePinActive(int amount)
    {
        var instanceId = _user.PinInventoryModel.Items.FirstOrDefault()?.InstanceId;
        var customizationId = _content.Customizations?.FirstOrDefault()?.id;
        return Fill(new UserModelPatch
        {
            pinActive = new UserPinActivePatch
            {
                items = Enumerable.Range(0, amount)
                    .Select(i => new UserPinActivePatch.Item { instanceId = instanceId, customizationId = customizationId, slotIndex = i })
                    .ToList(),
            },
        });
    }

    /// <summary>Test fill: amount entries of the content's first granule, each holding amount.</summary>
    public Observable<Unit> UseGranuleInventory(int amount)
    {
        var granuleId = _content.Granules?.FirstOrDefault()?.id;
        return Fill(new UserModelPatch
        {
            granuleInventory = new UserGranuleInventoryPatch
            {
                items = Enumerable.Range(0, amount).Select(_ => new UserGranuleInventoryPatch.Item { granuleId = granuleId, amount = amount }).ToList(),
            },
        });
    }

    private Observable<Unit> Fill(UserModelPatch patch)
    {
        _ = _user.ApplyPatch(patch);
        return ServiceTimers.NextFrame(_frames);
    }
}
