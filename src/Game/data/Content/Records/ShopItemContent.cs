/*
 * Describes a shop item with its price and the impacts it lists; the underscored names must match
 * the reply's members to be filled.
 */
using UserServices.Content;

namespace UserContent;

public sealed class ShopItemContent
{
    public string? id;
    public List<ImpactData>? impacts;
    public string? titleCode;
    public ShopCategoryType categoryId;
    public PriceType priceType;
    public string? soft_moneyId;
    public int soft_moneyAmount;
    public string? preset;
    public bool isExcludedFromShop;
}
