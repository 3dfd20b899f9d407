using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>Grants the content's impacts (rewards) to a stored profile and names the sections it changed.</summary>
public sealed class ImpactGrants
{
    private const int MaxBoxDepth = 4;

    private readonly ContentLibrary _content;
    private readonly Random _random;

    public ImpactGrants(ContentLibrary content, Random random)
    {
        _content = content;
        _random = random;
    }

    /// <summary>Grants the impact; false for an unknown one or a kind the local backend cannot grant, which changes nothing.</summary>
    public bool Grant(JObject profile, string impactId, ISet<string> changed, int depth = 0)
    {
        var impact = _content.FindItem("GameImpacts", impactId);
        if (impact == null || depth > MaxBoxDepth)
            return false;
        switch ((int?)impact["ImpactType"])
        {
            case 0:
                ProfileRules.AddMoney(profile, (string?)impact["money_moneyId"] ?? "", (int?)impact["money_moneyAmount"] ?? 0);
                changed.Add("moneys");
                return true;
            case 1:
                var boosters = ProfileRules.List(profile, "boosterInventory", "items");
                var boosterId = (string?)impact["booster_boosterId"] ?? "";
                if (ProfileRules.ById(boosters, boosterId) is { } stack)
                    stack["amount"] = ((int?)stack["amount"] ?? 0) + 1;
                else
                    boosters.Add(new JObject { ["id"] = boosterId, ["amount"] = 1 });
                changed.Add("boosterInventory");
                return true;
            case 2:
                ProfileRules.List(profile, "pinInventory", "items").Add(new JObject
                {
                    ["pinId"] = (string?)impact["pin_pinId"],
                    ["instanceId"] = Guid.NewGuid().ToString("N"),
                });
                changed.Add("pinInventory");
                return true;
            case 3:
                var hubItems = ProfileRules.List(profile, "hubCustomization", "availableItems");
                var hubId = (string?)impact["hubCustomization_itemId"] ?? "";
                if (ProfileRules.ById(hubItems, hubId) == null)
                    hubItems.Add(new JObject { ["id"] = hubId });
                changed.Add("hubCustomization");
                return true;
            case 4:
                var clothes = ProfileRules.List(profile, "customization", "available");
                var itemId = (string?)impact["characterCustomization_itemId"] ?? "";
                if (ProfileRules.ById(clothes, itemId) == null)
                    clothes.Add(new JObject { ["id"] = itemId, ["colorId"] = DefaultColor() });
                changed.Add("customization");
                return true;
            case 6:
                var box = _content.FindItem("ImpactBoxes", (string?)impact["openImpactBox_impactBoxId"] ?? "");
                var granted = false;
                foreach (var inner in (box?["impacts"] as JArray ?? []).OfType<JObject>())
                    granted |= Grant(profile, (string?)inner["impactId"] ?? "", changed, depth + 1);
                return granted;
            case 7:
                var choices = (impact["randomImpact_impacts"] as JArray ?? []).OfType<JObject>().ToList();
                return choices.Count > 0 && Grant(profile, (string?)choices[_random.Next(choices.Count)]["impactId"] ?? "", changed, depth + 1);
            case 8:
                if (profile["battlePass"] is not JObject pass)
                    profile["battlePass"] = pass = new JObject();
                pass["isPremiumTierAvailable"] = true;
                changed.Add("battlePass");
                return true;
            default:
                return false;
        }
    }

    private string? DefaultColor() =>
        _content.TryGet("Settings", out var settings) ? (string?)settings["customizationDefaultColorId"] : null;
}
