using UserContent;

namespace Battle;

/// <summary>How active boosters change battle values; the boosters controller answers, tests may fake it.</summary>
public interface IBattleBoosterRules
{
    /// <summary>Points of a good or perfect move under the money box.</summary>
    int EvaluateAsMoneyBox(int points);

    /// <summary>True while a miss at this track time costs nothing.</summary>
    bool EvaluateAsInvulnerability(float secondsPassed);

    /// <summary>The combo cap raised by alacrity.</summary>
    int EvaluateAsAlacrity(int maxComboIndex);

    /// <summary>Consecutive perfect moves that heal one point; 0 switches healing off.</summary>
    int EvaluateAsReinforcement();

    bool IsBoosterActive(BoosterType type);
}
