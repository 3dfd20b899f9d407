/*
 * Describes a quest with one money amount and customisation items listed by id; it has no id of
 * its own.
 */
namespace UserContent;

public sealed class Quest
{
    public string? titleCode;
    public string? moneyId;
    public int moneyAmount;
    public string? preset;
    public List<Customization>? customizations;

    public sealed class Customization
    {
        public string? itemId;
    }
}
