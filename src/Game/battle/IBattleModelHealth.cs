using R3;

namespace Battle;

/// <summary>The player's health as the health rules and views see it.</summary>
public interface IBattleModelHealth
{
    int MaxHealth { get; set; }

    ReactiveProperty<int> PlayerHealth { get; }

    /// <summary>Misses since the last health point lost or the last good or perfect move.</summary>
    ReactiveProperty<int> MissesCount { get; }

    /// <summary>True while health is at most 1 and the maximum is above 1; current value on subscribe.</summary>
    Observable<bool> IsLowHealth { get; }
}
