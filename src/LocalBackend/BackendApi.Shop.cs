using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class BackendApi
{
    private const int SoftPrice = 1;
    private const int OfferReRollImpact = 5;
    private const long OfferUpdateLeewayMs = 1000;
    private static readonly string[] PriceTypeNames = ["Hard", "Soft"];

    /// <summary>How long a draw of offers lasts; the host sets it from its options.</summary>
    public TimeSpan OfferRenewalPeriod { get; init; } = TimeSpan.FromHours(24);

    /// <summary>How many offers one draw shows.</summary>
    public int OffersShown { get; init; } = 1;

    // Shared by requests running at once: only the shared generator is safe for that.
    private static Random OfferDraws => Random.Shared;

    /// <summary>Sells a soft-priced item for its price and grants its impacts; an offer's item needs that offer on show.</summary>
    /// <remarks>platform_id, receipt and is_debug travel with every purchase and prove nothing: only the stored money pays.</remarks>
    private IResult BuyShopItem(Call call)
    {
        var itemId = call.Fields.NeedText("item_id");
        // Read by type all the same, so a mistyped one is refused before anything is sold.
        call.Fields.Text("platform_id");
        call.Fields.Text("receipt");
        call.Fields.Bool("is_debug");
        var item = _content.FindItem("ShopItems", itemId);
        if (item == null)
            return Refuse($"Unknown shop item '{itemId}'.");
        if (EnumValue(item["priceType"], PriceTypeNames) != SoftPrice)
            return Refuse($"Shop item '{itemId}' is not sold for soft money.");
        var listing = OfferRecords().Where(o => ListsItem(o, itemId)).Select(o => (string?)o["id"] ?? "").ToList();
        var shown = ShownOffers(call.Profile);
        if (listing.Count > 0 && !listing.Any(shown.Contains))
            return Refuse($"Shop item '{itemId}' is sold only in an offer that is not on show.");
        var pass = call.Profile["battlePass"] as JObject;
        if (Same(BattlePassSettings()?["unlockPremiumShopItemId"], itemId) && (bool?)pass?["isPremiumTierAvailable"] == true)
            return Refuse("The premium track is already unlocked.");
        if (OwnsAllItGrants(call.Profile, item))
            return Refuse($"Shop item '{itemId}' holds only what the player already owns.");
        var price = new List<(string, int)> { ((string?)item["soft_moneyId"] ?? "", (int?)item["soft_moneyAmount"] ?? 0) };
        if (Shortfall(call.Profile, price) is { } shortfall)
            return Refuse(shortfall);

        TakeMoney(call.Profile, price);
        var changed = new HashSet<string>(StringComparer.Ordinal) { "moneys" };
        foreach (var impactId in (item["impacts"] as JArray ?? []).OfType<JObject>().Select(i => (string?)i["impactId"] ?? ""))
        {
            var impact = _content.FindItem("GameImpacts", impactId);
            var granted = (int?)impact?["ImpactType"] == OfferReRollImpact
                ? RedrawOffer(call.Profile, (string?)impact!["offerReRoll_offerId"] ?? "", changed)
                : Grants.Grant(call.Profile, impactId, changed);
            if (!granted)
                return Wire.Error(StatusCodes.Status500InternalServerError, $"Shop item '{itemId}' grants '{impactId}', which this server cannot grant.");
        }
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, changed) });
    }

    /// <summary>
    /// True for an item made only of clothes, looks and hub decorations the profile already holds: each is owned
    /// once, so selling it again would take the money and add nothing.
    /// </summary>
    private bool OwnsAllItGrants(JObject profile, JObject item)
    {
        var impacts = (item["impacts"] as JArray ?? []).OfType<JObject>()
            .Select(i => _content.FindItem("GameImpacts", (string?)i["impactId"] ?? "")).ToList();
        return impacts.Count > 0 && impacts.All(impact => (int?)impact?["ImpactType"] switch
        {
            3 => Holds(profile, "hubCustomization", "availableItems", (string?)impact!["hubCustomization_itemId"]),
            4 => Holds(profile, "customization", "available", (string?)impact!["characterCustomization_itemId"]),
            _ => false,
        });

        static bool Holds(JObject profile, string section, string member, string? id) =>
            profile[section]?[member] is JArray list && ProfileRules.ById(list, id ?? "") != null;
    }

    /// <summary>Draws new offers once they are due (a second early is allowed, for the client's clock).</summary>
    private IResult UpdateShopOffers(Call call)
    {
        var now = Now();
        var due = OffersNextUpdateTime(call.Profile);
        if (now < due - OfferUpdateLeewayMs)
            return Refuse($"The shop's offers are not due until {due}; it is {now}.");
        RenewOffers(call.Profile, now);
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, ["shop"]) });
    }

    /// <summary>A player back after the renewal time finds new offers already drawn.</summary>
    private void RenewDueOffers(Call call)
    {
        var now = Now();
        if (now < OffersNextUpdateTime(call.Profile))
            return;
        RenewOffers(call.Profile, now);
        _profiles.Save(call.ProfileId, call.Profile);
    }

    private void RenewOffers(JObject profile, long now)
    {
        var shop = ShopSection(profile);
        var ids = OfferRecords().Select(o => (string?)o["id"] ?? "").Where(id => id.Length > 0).Distinct(StringComparer.Ordinal).ToList();
        var drawn = new JArray();
        for (var i = 0; i < OffersShown && ids.Count > 0; i++)
        {
            var pick = OfferDraws.Next(ids.Count);
            drawn.Add(new JObject { ["id"] = ids[pick] });
            ids.RemoveAt(pick);
        }
        shop["offers"] = drawn;
        shop["offersNextUpdateTime"] = now + (long)OfferRenewalPeriod.TotalMilliseconds;
    }

    /// <summary>Replaces a shown offer by one not on show, when the content has one; the renewal time stays.</summary>
    private bool RedrawOffer(JObject profile, string offerId, ISet<string> changed)
    {
        var offers = ShopSection(profile)["offers"] as JArray;
        var entry = offers == null ? null : ProfileRules.ById(offers, offerId);
        if (entry == null)
            return false;
        var shown = ShownOffers(profile);
        var others = OfferRecords().Select(o => (string?)o["id"] ?? "").Where(id => id.Length > 0 && !shown.Contains(id)).Distinct(StringComparer.Ordinal).ToList();
        if (others.Count > 0)
            entry["id"] = others[OfferDraws.Next(others.Count)];
        changed.Add("shop");
        return true;
    }

    private static bool ListsItem(JObject offer, string itemId) =>
        Same(offer["reRollShopItemId"], itemId) || (offer["shopItems"] as JArray ?? []).Any(s => Same(s["shopItemId"], itemId));

    private IEnumerable<JObject> OfferRecords() =>
        _content.TryGet("ShopOffers", out var offers) && offers is JArray list ? list.OfType<JObject>() : [];

    private static HashSet<string> ShownOffers(JObject profile) =>
        (ShopSection(profile)["offers"] as JArray ?? []).Select(o => (string?)o["id"] ?? "").ToHashSet(StringComparer.Ordinal);

    private static long OffersNextUpdateTime(JObject profile) => (long?)ShopSection(profile)["offersNextUpdateTime"] ?? 0;

    private static JObject ShopSection(JObject profile)
    {
        if (profile["shop"] is not JObject shop)
            profile["shop"] = shop = new JObject { ["offersNextUpdateTime"] = 0L, ["offers"] = new JArray() };
        return shop;
    }
}
