/*
 * Carries hub item ids; a null list clears its counterpart when applied.
 */
namespace UserModels;

public sealed class UserHubCustomizationPatch
{
    public List<string?>? equippedItems;
    public List<Item?>? availableItems;

    public sealed class Item
    {
        public string? id;
    }
}
