/*
 * Trades soft money for stamina. A shop item is looked up by id in the content, and CanBuyShopItem
 * tests the stamina cap before the balance. BuyShopItem repeats that test, then writes the lowered
 * money and the raised stamina to the user model in one patch. It yields a unit for a refused
 * purchase too, so a caller that needs the outcome has to ask CanBuyShopItem first.
 */
using Platform.Logging;
using R3;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>Sells stamina for soft currency as a share of the maximum.</summary>
public sealed class StaminaShopService
{
    public enum Reason
    {
        StaminaIsMax = 0,
        NotEnoughMoney = 1,
    }

    private readonly ContentStorage _content;
    private readonly UserModel _user;
    private readonly StaminaService _staminaService;
    private readonly FrameProvider _frames;

    public StaminaShopService(ContentStorage content, UserModel user, StaminaService staminaService, FrameProvider frames)
    {
        _content = content;
        _user = user;
        _staminaService = staminaService;
        _frames = frames;
    }

    /// <summary>False at full stamina (whatever the money), then false when unaffordable; the reason means nothing when true.</summary>
    public bool CanBuyShopItem(string shopItemId, out Reason reason)
    {
        reason = Reason.StaminaIsMax;
        if (IsStaminaMax())
            return false;
        if (IsItemAffordable(shopItemId))
            return true;
        reason = Reason.NotEnoughMoney;
        return false;
    }

    public Observable<Unit> BuyShopItem(string shopItemId)
    {
        if (!CanBuyShopItem(shopItemId, out var reason))
        {
            Log.Error($"[StaminaShopService] Unable to buy shop item with id {shopItemId}. Reason {reason}.");
            return Observable.Return(Unit.Default);
        }

        var item = Item(shopItemId);
        var moneys = _user.Moneys.ToPatch();
        // A missing money entry throws here, before ApplyPatch, so neither money nor stamina has
        // been written.
        var money = moneys.moneys!.FirstOrDefault(m => string.Equals(m.id, item.buyMoneyId, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The profile has no money {item.buyMoneyId}.");
        money.amount -= item.buyMoneyAmount;

        var max = _staminaService.MaxStaminaAmount;
        var x = (item.effectRatio * max) + _user.Stamina.Amount.CurrentValue;
        // The sum is rounded and then capped: with a maximum of 10, a ratio of 0.25 and 4 in hand,
        // 6.5 rounds to the even 6; with 9 in hand, 11.5 rounds to 12 and is cut to 10.
        var amount = (int)Math.Min(MathF.Round(x, MidpointRounding.ToEven), max);
        // The refill time is carried over as it stands, so buying does not move it.
        var stamina = new UserStaminaPatch { amount = amount, maxAmount = max, lastRefillTime = _user.Stamina.LastRefillTime.CurrentValue };
        _ = _user.ApplyPatch(new UserModelPatch { moneys = moneys, stamina = stamina });
        return ServiceTimers.NextFrame(_frames);
    }

    public bool IsStaminaMax() => _staminaService.IsStaminaMax;

    public bool IsItemAffordable(string shopItemId)
    {
        var item = Item(shopItemId);
        return _user.Moneys.GetMoneyAmount(item.buyMoneyId ?? "") >= item.buyMoneyAmount;
    }

    public MoneyPrice GetBuyPrice(string shopItemId)
    {
        var item = Item(shopItemId);
        return new MoneyPrice(item.buyMoneyId ?? "", item.buyMoneyAmount);
    }

    /// <summary>
    /// An unknown id throws, but CanBuyShopItem at full stamina returns before it gets here.
    /// </summary>
    private StaminaShopItemContent Item(string shopItemId) =>
        _content.GetStaminaShopItemById(shopItemId) ?? throw new InvalidOperationException($"The content has no stamina shop item {shopItemId}.");
}
