namespace Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;

/// <summary>A fuzzy engine asked for a set or variable it lacks, or a membership function given an input it cannot judge.</summary>
public sealed class FuzzyLogicException(string message) : Exception(message);
