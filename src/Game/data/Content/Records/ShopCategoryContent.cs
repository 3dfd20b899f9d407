/*
 * Gives a shop category its preset; the enum id reads as Bank when absent.
 */
namespace UserContent;

public sealed class ShopCategoryContent
{
    public ShopCategoryType id;
    public string? preset;
}
