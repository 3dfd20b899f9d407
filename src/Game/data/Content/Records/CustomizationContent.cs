/*
 * Describes a customisation item, whose categoryId can select an avatar trigger in
 * CustomizationCategoryType.BodyPartMap; a missing rarityId reads as Common.
 */
namespace UserContent;

public sealed class CustomizationContent
{
    public string? id;
    public string? categoryId;
    public RarityType rarityId;
    public string? titleCode;
    public string? descriptionCode;
    public int order;
    public string? preset;
    public List<PinSlotContent>? pinSlots;
}
