/*
 * Puts a hub item the player owns into the profile's equipped list. The requested item is checked
 * against the content, the owned items and the targets reserved in the settings; only then is the
 * profile changed, saved and answered with its hub section. Every refusal comes before the first
 * change.
 */
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class BackendApi
{
    /// <summary>Places an owned hub item in its target, replacing the item worn there: one item per target.</summary>
    private IResult EquipHubItem(Call call)
    {
        var itemId = call.Fields.NeedText("item_id");
        var item = _content.FindItem("HubCustomizationItems", itemId);
        if (item == null)
            return Refuse($"Unknown hub item '{itemId}'.");
        if (ProfileRules.ById(ProfileRules.List(call.Profile, "hubCustomization", "availableItems"), itemId) == null)
            return Refuse($"Hub item '{itemId}' is not owned.");
        var targetId = (string?)item["targetId"] ?? "";
        if ((Rules.Settings["developerControlledHubCustomizationTargets"] as JArray ?? []).Any(t => Same(t["id"], targetId)))
            return Refuse($"Hub item '{itemId}' fills '{targetId}', which only the developers place.");
        var worn = ProfileRules.List(call.Profile, "hubCustomization", "equippedItems");
        if (worn.Any(w => Same(w, itemId)))
            return Refuse($"Hub item '{itemId}' is already placed.");

        // Worn entries are bare item ids, so each one's target is looked up in the content. With
        // worn [a, b, c] and b on the target, place is 1 and the result is [a, new, c]; without a
        // match the item is appended.
        var sameTarget = worn.Where(w => Same(_content.FindItem("HubCustomizationItems", (string?)w ?? "")?["targetId"], targetId)).ToList();
        var place = sameTarget.Count > 0 ? worn.IndexOf(sameTarget[0]) : worn.Count;
        foreach (var replaced in sameTarget)
            replaced.Remove();
        worn.Insert(Math.Min(place, worn.Count), itemId);
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, ["hubCustomization"]) });
    }
}
