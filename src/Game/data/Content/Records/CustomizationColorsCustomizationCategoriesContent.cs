/*
 * Links one colour to one category, so a colour used in three categories takes three records.
 */
namespace UserContent;

public sealed class CustomizationColorsCustomizationCategoriesContent
{
    public string? id;
    public string? colorId;
    public string? categoryId;
}
