/*
 * Describes a customisation category; isOnlyColorable stays false when the reply omits it.
 */
namespace UserContent;

public sealed class CustomizationCategoryContent
{
    public string? id;
    public string? titleCode;
    public int order;
    public bool isOnlyColorable;
}
