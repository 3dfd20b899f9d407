namespace UserContent;

/// <summary>Crafting and dissolving prices; the equip price is text shown as it is.</summary>
public sealed class CraftSettingsContent
{
    public List<CraftPricesContent>? craftPrices;
    public List<DissolvePricesContent>? dissolvePrices;
    public string? equipMoneyId;
    public string? equipMoneyAmount;
}
