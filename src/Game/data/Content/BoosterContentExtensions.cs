using UI;

namespace UserContent;

public static class BoosterContentExtensions
{
    private const int SecondsPerMinute = 60;

    /// <summary>The booster's description: its localised format with the effect value as {0} and the count as {1}.</summary>
    /// <param name="translate">The localisation service's translation of a text code.</param>
    public static string GetBoosterDescription(this BoosterContent booster, Func<string, string> translate)
    {
        var format = translate(booster.descriptionCode ?? string.Empty);
        return TextExtensions.Format(format, GetEffectValue(booster), GetCount(booster));
    }

    /// <summary>A timer booster's whole minutes (3600 s give 60); a counter booster's uses.</summary>
    public static int GetCount(BoosterContent booster) =>
        booster.restrictionType == RestrictionType.Timer ? booster.boosterDurationSec / SecondsPerMinute : booster.counter;

    public static float GetEffectValue(BoosterContent booster) => booster.boosterType switch
    {
        // Rounded so a ratio like 0.3 shows as 30, not 30.000002.
        BoosterType.EnergyDrink => (float)Math.Round(booster.energyRecoveryRatio * 100.0, 4),
        BoosterType.MoneyBox => booster.earnGestureRatio,
        BoosterType.Invulnerability => booster.invulnerabilityTimeSec,
        BoosterType.Inspiration => booster.healthAmountIncrement,
        BoosterType.Tirelessness => 1f,
        BoosterType.Alacrity => booster.comboAmountIncrement,
        BoosterType.Reinforcement => booster.perfectHealthRatio,
        _ => 0f,
    };
}
