/*
 * Holds the player's stamina, its maximum and the last refill time as observable values. Apply
 * copies them from a patch and then signals, and ToPatch reads them back. No refill is computed
 * here, and the amount is not capped at the maximum.
 */
using R3;

namespace UserModels;

public sealed class UserStaminaModel
{
    private readonly ReactiveProperty<int> _amount = new(0);
    private readonly ReactiveProperty<int> _maxAmount = new(0);
    private readonly ReactiveProperty<long> _lastRefillTime = new(0);
    private readonly Subject<Unit> _changeObservable = new();

    public ReadOnlyReactiveProperty<int> Amount => _amount;

    public ReadOnlyReactiveProperty<int> MaxAmount => _maxAmount;

    /// <summary>Server time, Unix milliseconds.</summary>
    public ReadOnlyReactiveProperty<long> LastRefillTime => _lastRefillTime;

    public Observable<Unit> ObserveChange() => _changeObservable;

    internal void Apply(UserStaminaPatch patch)
    {
        // Going from 5/5 to 8/10, an Amount handler briefly sees 8 with a maximum of 5;
        // ObserveChange fires once all three are set.
        _amount.Value = patch.amount;
        _maxAmount.Value = patch.maxAmount;
        _lastRefillTime.Value = patch.lastRefillTime;
        _changeObservable.OnNext(Unit.Default);
    }

    internal UserStaminaPatch ToPatch() => new()
    {
        amount = _amount.Value,
        maxAmount = _maxAmount.Value,
        lastRefillTime = _lastRefillTime.Value,
    };
}
