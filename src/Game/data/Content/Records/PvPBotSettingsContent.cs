/*
 * Holds bot matching settings: opponent names, and rarity weights grouped by points amount. An
 * absent rarityId reads as Common, so such an entry adds its weight to that rarity.
 */
namespace UserContent;

public sealed class PvPBotSettingsContent
{
    public float matchingTimeFrame;
    public int matchHistorySize;
    public List<CustomizationData>? customizations;
    public List<OpponentData>? opponentNames;

    public sealed class CustomizationData
    {
        public int pointsAmount;
        public List<ProbabilityData>? probabilities;
    }

    public sealed class ProbabilityData
    {
        public int weight;
        public RarityType rarityId;
    }

    public sealed class OpponentData
    {
        public string? name;
    }
}
