/*
 * Stores the player's currency balances as a list that a patch replaces whole. Apply refills it
 * and then signals, GetMoneyAmount searches it, and ToPatch exports it. Amounts are taken as they
 * come, without range checks or summing.
 */
using R3;

namespace UserModels;

public sealed class UserMoneysModel
{
    private readonly List<Money> _moneys = [];
    private readonly Subject<Unit> _changeObservable = new();

    public IReadOnlyList<Money> Moneys => _moneys;

    public Observable<Unit> ObserveChange() => _changeObservable;

    /// <summary>The amount of the first entry of that currency; 0 when the profile has none.</summary>
    public int GetMoneyAmount(string moneyId)
    {
        // With entries a=5, a=7, asking for "a" gives 5 and "A" gives 0.
        foreach (var money in _moneys)
        {
            if (string.Equals(money.Id, moneyId, StringComparison.Ordinal))
                return money.Amount;
        }

        return 0;
    }

    internal void Apply(UserMoneyPatch patch)
    {
        _moneys.Clear();
        foreach (var entry in patch.moneys.NonNull())
            _moneys.Add(new Money(entry.id, entry.amount));
        // Raised after the refill, so handlers that call GetMoneyAmount read the new balances.
        _changeObservable.OnNext(Unit.Default);
    }

    internal UserMoneyPatch ToPatch() => new()
    {
        moneys = _moneys.Select(m => new UserMoneyPatch.Money { id = m.Id, amount = m.Amount }).ToList(),
    };

    public sealed record Money(string? Id, int Amount);
}
