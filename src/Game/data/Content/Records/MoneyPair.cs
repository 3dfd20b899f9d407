/*
 * Pairs a currency id with an amount, so a list of these can express a price in several
 * currencies.
 */
namespace UserContent;

public sealed class MoneyPair
{
    public string? moneyId;
    public int moneyAmount;
}
