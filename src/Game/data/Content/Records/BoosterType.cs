/*
 * Numbers the booster kinds; a BoosterContent without boosterType reads as EnergyDrink, value 0.
 */
namespace UserContent;

public enum BoosterType
{
    EnergyDrink = 0,
    MoneyBox = 1,
    Invulnerability = 2,
    Inspiration = 3,
    Tirelessness = 4,
    Alacrity = 5,
    Reinforcement = 6,
}
