/*
 * Carries granule amounts; a null list empties the inventory when applied.
 */
namespace UserModels;

public sealed class UserGranuleInventoryPatch
{
    public List<Item>? items;

    public sealed class Item
    {
        public string? granuleId;
        public int amount;
    }
}
