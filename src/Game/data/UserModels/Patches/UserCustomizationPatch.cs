/*
 * Carries available customizations and equipped ids; both lists may be null or hold nulls.
 */
namespace UserModels;

public sealed class UserCustomizationPatch
{
    public List<Customization?>? available;
    public List<string?>? equippedItemIds;

    public sealed class Customization
    {
        public string? id;
        public string? colorId;
    }
}
