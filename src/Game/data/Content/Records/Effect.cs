/*
 * Names what a pin affects, with Health and HealthPercent apart, as PinContent keeps whole and
 * percentage amounts in separate fields.
 */
namespace UserContent;

public enum Effect
{
    Health = 0,
    Stamina = 1,
    Income = 2,
    HealthPercent = 3,
    StaminaPercent = 4,
    IncomePercent = 5,
    MaxComboDifficulty = 6,
    StaminaMaxAmount = 7,
}
