/*
 * Describes a rarity under its enum id; sort by order, as the enum numbers are no ranking.
 */
namespace UserContent;

public sealed class RarityContent
{
    public RarityType id;
    public string? titleCode;
    public string? preset;
    public int order;
}
