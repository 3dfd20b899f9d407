/*
 * Describes one loot entry, where type tells money from customisation; inside this class the
 * nested Type hides System.Type.
 */
namespace UserContent;

public sealed class LootItemContent
{
    public Type type;
    public string? customizationId;
    public string? moneyId;
    public int moneyAmount;

    public enum Type
    {
        Money = 0,
        Customization = 1,
    }
}
