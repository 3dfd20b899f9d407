/*
 * Gives a shop category's offer its texts and time window, with sale and best flags by shop item;
 * an absent date reads as year 1.
 */
namespace UserContent;

public sealed class ShopOfferSettingsContent
{
    public string? titleCode;
    public string? descriptionCode;
    public ShopCategoryType categoryId;
    public string? preset;
    public DateTime startTime;
    public DateTime endTime;
    public List<ShopItemDiscountData>? discounts;

    public sealed class ShopItemDiscountData
    {
        public string? shopItemId;
        public bool isSale;
        public bool isBest;
    }
}
