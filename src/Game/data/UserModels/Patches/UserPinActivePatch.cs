/*
 * Carries the full set of placed pins; applying it replaces earlier placements.
 */
namespace UserModels;

public sealed class UserPinActivePatch
{
    public List<Item>? items;

    public sealed class Item
    {
        public string? instanceId;
        public string? customizationId;
        public int slotIndex;
    }
}
