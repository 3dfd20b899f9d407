/*
 * Carries booster amounts by id; the list is null until filled.
 */
namespace UserModels;

public sealed class UserBoosterInventoryPatch
{
    public List<Item>? items;

    public sealed class Item
    {
        public string? id;
        public int amount;
    }
}
