/*
 * Carries the final counts of a battle through the controller's finish stream to the session,
 * which stores it as its Result. The constructor copies its arguments unchecked, and the get-only
 * properties keep them fixed afterwards.
 */
namespace Battle;

/// <summary>The immutable outcome of one battle.</summary>
public sealed class BattleResult
{
    public enum BattleResultType
    {
        Victory = 0,
        Defeat = 1,
        Cancel = 2,
    }

    /// <summary>
    /// Five ints stand side by side and moves come before score, unlike the property order below,
    /// so swapped arguments would still compile.
    /// </summary>
    public BattleResult(BattleResultType resultType, int movesAmount, int perfectMovesAmount, int scoreAmount, int comboAmount, int styleAmount)
    {
        ResultType = resultType;
        MovesAmount = movesAmount;
        PerfectMovesAmount = perfectMovesAmount;
        ScoreAmount = scoreAmount;
        ComboAmount = comboAmount;
        StyleAmount = styleAmount;
    }

    public BattleResultType ResultType { get; }

    public int ScoreAmount { get; }

    /// <summary>Passed moves: gestures judged good or perfect.</summary>
    public int MovesAmount { get; }

    public int PerfectMovesAmount { get; }

    /// <summary>The highest combo index reached.</summary>
    public int ComboAmount { get; }

    public int StyleAmount { get; }

    /// <summary>
    /// Leaves out StyleAmount.
    /// </summary>
    public override string ToString() =>
        $"{ResultType} score {ScoreAmount} moves {MovesAmount} perfect {PerfectMovesAmount} combo {ComboAmount}";
}
