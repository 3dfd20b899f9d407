namespace Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;

/// <summary>How a rule combines its running strength with its next condition.</summary>
public enum FuzzyOperator
{
    And = 0,
    Or = 1,

    /// <summary>Inverts the running strength; the next condition's degree is not used.</summary>
    Not = 2,
}
