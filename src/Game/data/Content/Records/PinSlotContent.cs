/*
 * Names the skill and rarity of a pin slot, as text ids like those in PinContent.
 */
namespace UserContent;

public sealed class PinSlotContent
{
    public string? skillId;
    public string? rarityId;
}
