/*
 * Tags a GameImpactContent; BattlePassPremiumUnlock has no field group there, and an absent type
 * reads as Money.
 */
namespace UserContent;

public enum ImpactType
{
    Money = 0,
    Booster = 1,
    Pin = 2,
    HubCustomization = 3,
    CharacterCustomization = 4,
    OfferReRoll = 5,
    OpenImpactBox = 6,
    RandomImpact = 7,
    BattlePassPremiumUnlock = 8,
}
