/*
 * Groups shop items by id into an offer in one category; reRollShopItemId names a further shop
 * item.
 */
namespace UserContent;

public sealed class ShopOfferContent
{
    public string? id;
    public List<ShopItemData>? shopItems;
    public ShopCategoryType categoryId;
    public string? reRollShopItemId;

    public sealed class ShopItemData
    {
        public string? shopItemId;
    }
}
