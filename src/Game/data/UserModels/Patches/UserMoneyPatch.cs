/*
 * Carries absolute balances, not differences; currencies left out are dropped when applied.
 */
namespace UserModels;

public sealed class UserMoneyPatch
{
    public List<Money>? moneys;

    public sealed class Money
    {
        public string? id;
        public int amount;
    }
}
