/*
 * Describes a booster of whatever kind in one flat record; a number the reply leaves out stays 0,
 * so 0 in an effect field can simply mean absent.
 */
namespace UserContent;

public sealed class BoosterContent
{
    public string? id;
    public string? tier;
    public string? titleCode;
    public BoosterType boosterType;
    /// <summary>
    /// Reads as Counter when the reply has no value.
    /// </summary>
    public RestrictionType restrictionType;
    public string? boosterSkillId;
    public float energyRecoveryRatio;
    public float earnGestureRatio;
    public int invulnerabilityTimeSec;
    public int healthAmountIncrement;
    public int comboAmountIncrement;
    public int perfectHealthRatio;
    public int boosterDurationSec;
    public int counter;
    public string? descriptionCode;
    public string? preset;
}
