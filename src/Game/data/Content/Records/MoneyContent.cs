/*
 * Describes a currency, which other records name by id in fields such as moneyId.
 */
namespace UserContent;

public sealed class MoneyContent
{
    public string? id;
    public string? titleCode;
    public string? preset;
}
