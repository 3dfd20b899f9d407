/*
 * Exposes a battle's score model without the rest of the battle state.
 */
namespace Battle;

public interface IBattleModelCombo
{
    BattleScoreModel BattleScoreModel { get; set; }
}
