namespace Battle;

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

public enum BoosterRestrictionType
{
    Counter = 0,
    Timer = 1,
}

/// <summary>The booster record's values the battle reads.</summary>
public sealed record BoosterInfo(
    string Id,
    BoosterType BoosterType,
    BoosterRestrictionType RestrictionType = BoosterRestrictionType.Counter,
    float EarnGestureRatio = 0f,
    int InvulnerabilityTimeSec = 0,
    int HealthAmountIncrement = 0,
    int ComboAmountIncrement = 0,
    int PerfectHealthRatio = 0,
    int BoosterDurationSec = 0,
    int Counter = 0);

/// <summary>One active booster of a profile: its id, activation time (server Unix ms) and use counter.</summary>
public sealed record ActiveBoosterRecord(string Id, long CreationTime, int Counter);

/// <summary>The booster side a boosters controller reads: content records and the restriction check.</summary>
public interface IBoosterCatalog
{
    BoosterInfo? GetBoosterContentById(string boosterId);

    /// <summary>Whether the booster still has uses or time left, judged over the given active records.</summary>
    bool CheckBoosterRestriction(BoosterInfo booster, IReadOnlyList<ActiveBoosterRecord> activeBoosters);
}
