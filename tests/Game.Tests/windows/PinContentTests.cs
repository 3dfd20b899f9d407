/*
 * Checks the shipped content as plain data, with no game services running. The content is read
 * once and shared: it supplies the rows of the theory, and each row then looks its own pair up
 * again in the same content. A pair must lead to a pin with a preset file on disk, to a craft
 * price and to a dissolve price. The starting profile and the impacts are read as raw JSON
 * instead, straight from the collections folder.
 */
using Newtonsoft.Json.Linq;
using UserContent;

namespace Tests.Windows;

/// <summary>The shipped pin content: the craft bar offers every skill with every granule's rarity, so each pair needs its pin and prices.</summary>
public class PinContentTests
{
    private static readonly string Collections = ShippedContent.CollectionsFolder;

    /// <summary>
    /// The first use reads the content and later uses get the same instance. Lazy also keeps an
    /// exception from the factory, so one failed read fails every test that asks for the value.
    /// </summary>
    private static readonly Lazy<ContentStorage> Shipped = new(ShippedContent.Read);

    /// <summary>
    /// xUnit finds this by name through MemberData and needs it static. Two skills and three
    /// granules would give six rows; two granules of one rarity would give the same pair twice.
    /// </summary>
    public static TheoryData<string, string> Pairs()
    {
        var content = Shipped.Value;
        var data = new TheoryData<string, string>();
        foreach (var skill in content.Skills!)
            foreach (var granule in content.Granules!)
                data.Add(skill.id!, granule.rarityId!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_skill_and_granule_rarity_has_a_pin_a_craft_price_in_dust_and_tokens_and_a_dissolve_price_in_dust(string skillId, string rarityId)
    {
        var content = Shipped.Value;
        var settings = content.Settings!;

        var pin = content.Pins!.FirstOrDefault(p => p.skillId == skillId && p.rarityId == rarityId);
        Assert.True(pin != null, $"no pin for {skillId} {rarityId}");
        // The path starts at the test's output folder, so the bundles have to be copied there by
        // the build.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "bundles", "pack_0", pin!.preset + ".json")), $"{pin.id} has no preset");
        var craft = content.GetCraftPriceBySkillAndRarityId(skillId, rarityId);
        Assert.True(craft != null, $"no craft price for {skillId} {rarityId}");
        // The price names a granule by id, and that granule must lead back to the same rarity. An
        // unknown id gives null here and fails the comparison.
        Assert.Equal(rarityId, content.GetGranuleContentById(craft!.granuleId)?.rarityId);
        Assert.True(craft.granuleAmount > 0);
        // The pin service checks the first money before sending; the backend takes them all.
        Assert.Equal(settings.tokensMoneyId, craft.moneys![0].moneyId);
        // A comparison with null is false, so a missing price fails just as a price of zero does.
        Assert.True(content.GetMoneyContentBySkillRarityMoneyId(skillId, rarityId, settings.dustMoneyId)?.moneyAmount > 0);
        Assert.True(content.GetDissolveMoneyContentBySkillRarityMoneyId(skillId, rarityId, settings.dustMoneyId)?.moneyAmount > 0);
    }

    [Fact]
    public void The_starting_profile_holds_granules_and_dust_and_no_impact_grants_granules()
    {
        var raw = (JObject)JObject.Parse(File.ReadAllText(Path.Combine(Collections, "DefaultUser.json")))["raw"]!;
        var granules = raw["granuleInventory"]!["items"]!.Select(g => (string)g["granuleId"]!).ToList();
        Assert.Contains("granule_common", granules);
        Assert.Contains(raw["granuleInventory"]!["items"]!, g => (int)g["amount"]! > 0);
        // Single throws when the dust entry is missing or appears twice, so this also checks that
        // there is exactly one.
        Assert.True(raw["moneys"]!["moneys"]!.Single(m => (string)m["id"]! == Shipped.Value.Settings!.dustMoneyId)["amount"]!.Value<int>() > 0);
        // Searches the whole text, case-sensitively, so a key or an id that merely contains the
        // word fails too.
        Assert.DoesNotContain("granule", File.ReadAllText(Path.Combine(Collections, "GameImpacts.json")), StringComparison.Ordinal);
    }
}
