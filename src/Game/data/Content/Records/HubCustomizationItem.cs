/*
 * Describes a hub item by category, rarity and target; absent enum values read as Arch and Common.
 */
namespace UserContent;

public sealed class HubCustomizationItem
{
    public string? id;
    public HubCustomizationCategoryType categoryId;
    public RarityType rarityId;
    public string? titleCode;
    public string? targetId;
    public string? preset;
}
