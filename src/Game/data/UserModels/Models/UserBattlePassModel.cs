/*
 * Holds battle pass progress: points, the next reward index of each tier, premium access and the
 * count of straight victories. Apply copies a patch into the reactive properties and then fires
 * one change signal, while ToPatch reads the same properties into a new patch. Values are taken as
 * they come, with no range check.
 */
using R3;

namespace UserModels;

public sealed class UserBattlePassModel
{
    private readonly ReactiveProperty<int> _pointsAmount = new(0);
    private readonly ReactiveProperty<int> _nextFreeTierRewardIndex = new(0);
    private readonly ReactiveProperty<int> _nextPremiumTierRewardIndex = new(0);
    private readonly ReactiveProperty<bool> _isPremiumTierAvailable = new(false);
    private readonly ReactiveProperty<int> _straightVictoriesCount = new(0);
    private readonly Subject<Unit> _changeObservable = new();

    public ReadOnlyReactiveProperty<int> PointsAmount => _pointsAmount;

    public ReadOnlyReactiveProperty<int> NextFreeTierRewardIndex => _nextFreeTierRewardIndex;

    public ReadOnlyReactiveProperty<int> NextPremiumTierRewardIndex => _nextPremiumTierRewardIndex;

    public ReadOnlyReactiveProperty<bool> IsPremiumTierAvailable => _isPremiumTierAvailable;

    public ReadOnlyReactiveProperty<int> StraightVictoriesCount => _straightVictoriesCount;

    public Observable<Unit> ObserveChange() => _changeObservable;

    /// <summary>
    /// Properties are published one by one. If points go from 10 to 25 and the free index from 1 to
    /// 2, a PointsAmount subscriber sees 25 while the index is still 1.
    /// </summary>
    internal void Apply(UserBattlePassPatch patch)
    {
        _pointsAmount.Value = patch.pointsAmount;
        _nextFreeTierRewardIndex.Value = patch.nextFreeTierRewardIndex;
        _nextPremiumTierRewardIndex.Value = patch.nextPremiumTierRewardIndex;
        _isPremiumTierAvailable.Value = patch.isPremiumTierAvailable;
        _straightVictoriesCount.Value = patch.straightVictoriesCount;
        // Fires even when no value changed, unlike the properties, which skip equal values.
        _changeObservable.OnNext(Unit.Default);
    }

    internal UserBattlePassPatch ToPatch() => new()
    {
        pointsAmount = _pointsAmount.Value,
        nextFreeTierRewardIndex = _nextFreeTierRewardIndex.Value,
        nextPremiumTierRewardIndex = _nextPremiumTierRewardIndex.Value,
        isPremiumTierAvailable = _isPremiumTierAvailable.Value,
        straightVictoriesCount = _straightVictoriesCount.Value,
    };
}
