namespace UserContent;

/// <summary>A skill; upgrade n - 1 holds level n's price and effect value.</summary>
public sealed class SkillContent
{
    public string? id;
    public string? titleCode;
    public string? descriptionCode;
    public List<UpgradePrice>? upgrades;
    public string? preset;

    public sealed class UpgradePrice
    {
        public string? moneyId;
        public int moneyAmount;
        public float modificator;
    }
}
