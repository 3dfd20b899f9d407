/*
 * Numbers the shop categories that items, offers and offer settings share; Bank, 0, is the
 * default.
 */
namespace UserContent;

public enum ShopCategoryType
{
    Bank = 0,
    Boosters = 1,
    Customization = 2,
}
