/*
 * Carries the offers and their next update time; a null list clears the offers.
 */
namespace UserModels;

public sealed class UserShopPatch
{
    /// <summary>Server time, Unix milliseconds.</summary>
    public long offersNextUpdateTime;
    public List<OfferItem>? offers;

    public sealed class OfferItem
    {
        public string? id;
    }
}
