/*
 * Describes a pin in one flat record, with a main and an additional slot for its trigger and
 * trigger-free kinds. The enum fields cannot show absence: a missing triggerType reads as
 * XPerfect, so it says nothing without pinType.
 */
namespace UserContent;

public sealed class PinContent
{
    public string? id;
    public string? skillId;
    public string? rarityId;
    public PinType pinType;
    public TriggerType triggerType;
    public TriggerType triggerTypeAdditional;
    public NoTriggerType noTriggerType;
    public NoTriggerType noTriggerTypeAdditional;
    public Effect effectType;
    /// <summary>
    /// The whole-number amounts are kept apart from the percentage ones below; an absent amount
    /// stays 0.
    /// </summary>
    public int staminaIntEffect;
    public int healthIntEffect;
    public int incomeIntEffect;
    public float staminaPercentageEffect;
    public float healthPercentageEffect;
    public float incomePercentageEffect;
    public int xPerfectTrigger;
    public int errorTrigger;
    public int noErrorTrigger;
    public LevelDifficulty levelDifficultyType;
    public string? preset;
    public int staminaMaxAmount;
}
