namespace Battle;

/// <summary>A battle cannot be built from the content it was given.</summary>
public sealed class BattleSetupException(string message) : Exception(message);
