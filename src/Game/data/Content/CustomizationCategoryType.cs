namespace UserContent;

/// <summary>The character customisation category ids and what the wardrobe and avatar make of them.</summary>
public static class CustomizationCategoryType
{
    public const string EyeBrows = "customization_category_eyebrows";
    public const string Makeup = "customization_category_makeup";
    public const string Skin = "customization_category_skin";
    public const string Eyes = "customization_category_eyes";
    public const string Hair = "customization_category_hair";
    public const string Body = "customization_category_body";
    public const string Legs = "customization_category_legs";
    public const string Shoes = "customization_category_shoes";

    private const string HeadTrigger = "CustomizationHead";

    /// <summary>The category ids each wardrobe tab shows; the pin tab has none.</summary>
    public static IReadOnlyDictionary<CustomizationTab, IReadOnlyList<string>> CategoryMap { get; } =
        new Dictionary<CustomizationTab, IReadOnlyList<string>>
        {
            [CustomizationTab.Outfit] = [Body, Legs, Shoes],
            [CustomizationTab.Appearance] = [Hair, Eyes],
        };

    /// <summary>The avatar trigger that shows off each category.</summary>
    public static IReadOnlyDictionary<string, string> BodyPartMap { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Eyes] = HeadTrigger,
        [Hair] = HeadTrigger,
        [Skin] = HeadTrigger,
        [Makeup] = HeadTrigger,
        [EyeBrows] = HeadTrigger,
        [Body] = "CustomizationTop",
        [Legs] = "CustomizationBottom",
        [Shoes] = "CustomizationShoes",
    };

    /// <summary>The avatar trigger of the item's category; the head trigger for an unknown item or category.</summary>
    public static string GetTriggerByItemId(string? itemId, ContentStorage content)
    {
        var categoryId = content.GetCustomizationContentById(itemId)?.categoryId;
        return categoryId != null && BodyPartMap.TryGetValue(categoryId, out var trigger) ? trigger : HeadTrigger;
    }
}
