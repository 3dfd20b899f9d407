/*
 * Starts at 1, so the 0 of an unset priceType matches no named member.
 */
namespace UserContent;

public enum PriceType
{
    Soft = 1,
}
