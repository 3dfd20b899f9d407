/*
 * Bundles the items of a loot box, which LevelContent.lootBoxId can name.
 */
namespace UserContent;

public sealed class LootBoxContent
{
    public string? id;
    public List<LootItemContent>? items;
    public string? preset;
}
