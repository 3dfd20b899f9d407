/*
 * Describes a stamina purchase with its own price fields and effectRatio, where ShopItemContent
 * lists impacts instead.
 */
namespace UserContent;

public sealed class StaminaShopItemContent
{
    public string? id;
    public string? titleCode;
    public string? descriptionCode;
    public string? buyMoneyId;
    public int buyMoneyAmount;
    public float effectRatio;
    public string? preset;
}
