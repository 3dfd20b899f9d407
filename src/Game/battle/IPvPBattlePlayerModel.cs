using Battle;
using R3;
using UserModels;

namespace Battle;

/// <summary>What either player of a match offers the controllers, the HUD and the final window.</summary>
public interface IPvPBattlePlayerModel
{
    string? AvatarId { get; }

    IReadOnlyList<UserCustomizationModel.Customization> Items { get; }

    string? Name { get; }

    /// <summary>The player's token count when the match was set up.</summary>
    int Points { get; }

    int MaxHealth { get; }

    /// <summary>The highest combo index the player can reach.</summary>
    int MaxCombo { get; }

    /// <summary>0 is no combo.</summary>
    ReadOnlyReactiveProperty<int> ComboIndex { get; }

    ReadOnlyReactiveProperty<int> Health { get; }

    ReadOnlyReactiveProperty<int> Score { get; }

    /// <summary>Gestures passed, good or perfect.</summary>
    ReadOnlyReactiveProperty<int> Gestures { get; }

    ReadOnlyReactiveProperty<bool> IsReady { get; }

    Observable<GestureData> OnGesture { get; }

    /// <summary>True while health is at most 1 and the maximum is above 1; current value first.</summary>
    Observable<bool> IsLowHealth => Health.Select(h => h <= 1 && MaxHealth > 1).DistinctUntilChanged();

    /// <summary>One signal for every health value of 0 or less, the current one included.</summary>
    Observable<Unit> ObserveDead => Health.Where(h => h <= 0).Select(_ => Unit.Default);
}
