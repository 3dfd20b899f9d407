namespace UserContent;

/// <summary>A dissolving yield; it carries the craft price fields the lookups match on, and the granule chance.</summary>
public sealed class DissolvePricesContent
{
    public string? skillId;
    public string? rarityId;
    public string? granuleId;
    public int granuleAmount;
    public List<MoneyPair>? moneys;
    public float granuleProbability;
}
