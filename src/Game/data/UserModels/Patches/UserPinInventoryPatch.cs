/*
 * Carries the full list of owned pins; a null list empties it.
 */
namespace UserModels;

public sealed class UserPinInventoryPatch
{
    public List<Item>? items;

    public sealed class Item
    {
        public string? pinId;
        public string? instanceId;
    }
}
