/*
 * Prices a craft by skill and rarity id: one granule amount plus a list of money amounts.
 */
namespace UserContent;

public sealed class CraftPricesContent
{
    public string? skillId;
    public string? rarityId;
    public string? granuleId;
    public int granuleAmount;
    public List<MoneyPair>? moneys;
}
