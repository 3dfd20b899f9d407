using UserModels;

namespace UserServices;

/// <summary>Whether the player can pay a price.</summary>
public sealed class MoneyService
{
    private readonly UserModel _user;

    public MoneyService(UserModel user) => _user = user;

    /// <summary>True when every price is covered on its own; an empty list is covered.</summary>
    public bool CanSpend(IEnumerable<MoneyPrice> prices) => prices.All(p => CanSpend(p.MoneyId, p.Amount));

    public bool CanSpend(string moneyId, int moneyAmount) => _user.Moneys.GetMoneyAmount(moneyId) >= moneyAmount;
}
