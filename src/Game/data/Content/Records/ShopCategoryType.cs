namespace UserContent;

public enum ShopCategoryType
{
    Boosters = 1,
    Customization = 2,
}
