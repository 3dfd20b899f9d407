/*
 * Ties a granule to a rarity, here a text id rather than the RarityType enum.
 */
namespace UserContent;

public sealed class GranuleContent
{
    public string? id;
    public string? rarityId;
    public string? preset;
}
