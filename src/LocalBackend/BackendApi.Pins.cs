/*
 * Crafts, dissolves, equips and unequips pins in the caller's profile. A crafted pin becomes an
 * entry of pinInventory with its own instance id; wearing it adds a separate entry to pinActive
 * that names the pin, the clothing item and the slot. Prices, skills and rarities come from the
 * content, ownership from the profile. Each handler makes all its checks first, then edits the
 * profile in place, saves it and returns the sections it touched, so a refusal leaves nothing half
 * done. A worn pin has to be unequipped before it can be dissolved.
 */
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class BackendApi
{
    /// <summary>Crafts the pin of a skill and rarity for its whole price: the granules and every money the price lists.</summary>
    private IResult CraftPin(Call call)
    {
        var skillId = call.Fields.NeedText("skill_id");
        var rarityId = call.Fields.NeedText("rarity_id");
        var price = CraftRecord("craftPrices", skillId, rarityId);
        var pin = PinRecords().FirstOrDefault(p => Same(p["skillId"], skillId) && Same(p["rarityId"], rarityId));
        if (price == null || pin == null)
            return Refuse($"No pin is crafted for skill '{skillId}' and rarity '{rarityId}'.");

        // A price without a granule amount costs none, and a profile without an entry for the
        // granule holds 0, so only a positive cost can be refused here.
        var granuleId = (string?)price["granuleId"] ?? "";
        var granuleCost = (int?)price["granuleAmount"] ?? 0;
        var granules = ProfileRules.ById(ProfileRules.List(call.Profile, "granuleInventory", "items"), granuleId, "granuleId");
        var held = (int?)granules?["amount"] ?? 0;
        if (held < granuleCost)
            return Refuse($"Not enough {granuleId}: {held} of {granuleCost}.");
        // Price sums repeated money ids before the check: two entries of 30 for one id are
        // compared with the balance as 60, where separate checks would let a balance of 40 pass.
        var moneys = Price(price["moneys"] as JArray);
        if (Shortfall(call.Profile, moneys) is { } shortfall)
            return Refuse(shortfall);

        // Both granules and moneys are known to suffice by now, so nothing is taken for a craft
        // that is then refused. The entry can be missing only when the cost is not positive.
        if (granules != null)
            granules["amount"] = held - granuleCost;
        TakeMoney(call.Profile, moneys);
        // Several owned pins may share a pinId, so the new instance id is what equipping,
        // unequipping and dissolving look for.
        var crafted = new JObject { ["pinId"] = (string?)pin["id"], ["instanceId"] = Guid.NewGuid().ToString("N") };
        ProfileRules.List(call.Profile, "pinInventory", "items").Add(crafted);
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject
        {
            ["pin"] = crafted.DeepClone(),
            ["diff"] = Sections(call.Profile, ["granuleInventory", "moneys", "pinInventory"]),
        });
    }

    /// <summary>Dissolves an owned pin that sits in no slot; it yields the dust of its dissolve record.</summary>
    private IResult DissolvePin(Call call)
    {
        var instanceId = call.Fields.NeedText("instance_id");
        var owned = ProfileRules.ById(ProfileRules.List(call.Profile, "pinInventory", "items"), instanceId, "instanceId");
        if (owned == null)
            return Refuse($"No pin '{instanceId}' is owned.");
        // Dissolving a worn pin would leave a pinActive entry pointing at an instance no longer in
        // the inventory.
        if (ProfileRules.ById(ProfileRules.List(call.Profile, "pinActive", "items"), instanceId, "instanceId") != null)
            return Refuse($"Pin '{instanceId}' is equipped; unequip it first.");

        // The owned entry gives only the pinId; skill and rarity come from the content's pin
        // record. If that record or its dissolve price is missing, the pin is still removed but
        // yields no dust.
        var pin = PinRecords().FirstOrDefault(p => Same(p["id"], (string?)owned["pinId"] ?? ""));
        var record = pin == null ? null : CraftRecord("dissolvePrices", (string?)pin["skillId"] ?? "", (string?)pin["rarityId"] ?? "");
        var dustId = (string?)Rules.Settings["dustMoneyId"] ?? "";
        // Only the dust money counts: a record listing 5 of it and 20 of another money pays 5.
        var dust = Price(record?["moneys"] as JArray).Where(m => m.MoneyId == dustId).Sum(m => m.Amount);
        owned.Remove();
        if (dust > 0)
            ProfileRules.AddMoney(call.Profile, dustId, dust);
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, ["pinInventory", "moneys"]) });
    }

    /// <summary>Puts an owned pin into a slot of an owned clothing item; the pin that sat there leaves it, and the pin leaves its old slot.</summary>
    private IResult EquipPin(Call call)
    {
        var instanceId = call.Fields.NeedText("instance_id");
        var itemId = call.Fields.NeedText("customization_id");
        var slot = call.Fields.NeedInt("slot_index");
        if (ProfileRules.ById(ProfileRules.List(call.Profile, "pinInventory", "items"), instanceId, "instanceId") == null)
            return Refuse($"No pin '{instanceId}' is owned.");
        if (ProfileRules.ById(ProfileRules.List(call.Profile, "customization", "available"), itemId) == null)
            return Refuse($"Clothing item '{itemId}' is not owned.");
        // An item without pinSlots in the content has 0 slots, so every index is refused; with 3
        // slots, 0 to 2 are accepted.
        var slots = (_content.FindItem("Customizations", itemId)?["pinSlots"] as JArray)?.Count ?? 0;
        if (slot < 0 || slot >= slots)
            return Refuse($"Clothing item '{itemId}' has no pin slot {slot}.");

        // One pass clears both conflicts: this pin's earlier place and the slot's present pin.
        // Moving P from slot 0 of A to slot 1 of B, held by Q, drops both entries, and Q stays
        // owned. ToList is needed because Remove alters the array being read.
        var active = ProfileRules.List(call.Profile, "pinActive", "items");
        foreach (var leaving in active.OfType<JObject>()
                     .Where(a => Same(a["instanceId"], instanceId) || (Same(a["customizationId"], itemId) && (int?)a["slotIndex"] == slot))
                     .ToList())
            leaving.Remove();
        active.Add(new JObject { ["instanceId"] = instanceId, ["customizationId"] = itemId, ["slotIndex"] = slot });
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, ["pinActive"]) });
    }

    /// <summary>
    /// Drops only the pinActive entry; the inventory is untouched, so the pin stays owned and can
    /// be equipped again.
    /// </summary>
    private IResult UnequipPin(Call call)
    {
        var instanceId = call.Fields.NeedText("instance_id");
        var placed = ProfileRules.ById(ProfileRules.List(call.Profile, "pinActive", "items"), instanceId, "instanceId");
        if (placed == null)
            return Refuse($"Pin '{instanceId}' is not equipped.");
        placed.Remove();
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, ["pinActive"]) });
    }

    /// <summary>
    /// Missing or non-array content gives an empty sequence, so crafting is refused and dissolving
    /// pays nothing instead of throwing.
    /// </summary>
    private IEnumerable<JObject> PinRecords() =>
        _content.TryGet("Pins", out var pins) && pins is JArray list ? list.OfType<JObject>() : [];

    /// <summary>The first craft or dissolve record of the pair, as the client looks it up.</summary>
    private JObject? CraftRecord(string list, string skillId, string rarityId) =>
        (_content.TryGet("CraftSettings", out var settings) ? settings[list] as JArray : null)?
            .OfType<JObject>()
            .FirstOrDefault(r => Same(r["skillId"], skillId) && Same(r["rarityId"], rarityId));
}
