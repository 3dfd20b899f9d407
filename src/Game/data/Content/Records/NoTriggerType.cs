/*
 * Lists trigger-free pin kinds with their own numbering: HealthPercent is 0 here but 3 in Effect,
 * so a cast between them changes the meaning.
 */
namespace UserContent;

public enum NoTriggerType
{
    HealthPercent = 0,
    HealthInteger = 1,
    StaminaPercent = 2,
    StaminaInteger = 3,
    IncomePercent = 4,
    IncomeInteger = 5,
    MaxComboDifficulty = 6,
}
