using System.Globalization;
using Core;
using Platform.Logging;
using R3;
using UserContent;
using UserModels;
using UserServices.Network;

namespace UserServices;

/// <summary>Buys soft-priced shop items through the backend, labels and checks their prices, and keeps the offers fresh.</summary>
/// <remarks>
/// Main thread only. A purchase gives only what the reply's diff holds. At most one offer timer is armed; every change
/// of the shop section re-arms it.
/// </remarks>
public sealed class ShopService : DisposableClass
{
    private const string Tag = "[ShopService] ";

    /// <summary>The wire form's fixed platform, receipt and purchase id of a soft purchase; the backend never takes them as proof.</summary>
    public const string SoftPurchaseToken = "beep";

    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly IShopRequests _networkService;
    private readonly TimeService _timeService;
    private readonly IServiceAnalytics _analyticsWrapper;
    private readonly TimeProvider _timers;
    private SerialDisposable _refreshDisposable = new();

    public ShopService(UserModel user, ContentStorage content, IShopRequests networkService, TimeService timeService,
        IServiceAnalytics analyticsWrapper, TimeProvider timers)
    {
        _user = user;
        _content = content;
        _networkService = networkService;
        _timeService = timeService;
        _analyticsWrapper = analyticsWrapper;
        _timers = timers;
    }

    /// <summary>Arms the offer timer and re-arms it on every change of the shop section.</summary>
    protected override void OnInit()
    {
        _refreshDisposable = new SerialDisposable();
        Group.Add(_refreshDisposable);
        Group.Add(_user.ShopModel.ObserveChange().Subscribe(_ => Refresh()));
        Refresh();
    }

    public (string? MoneyId, int Amount) GetSoftBuyPrice(string shopItemId)
    {
        var item = Item(shopItemId);
        return (item.soft_moneyId, item.soft_moneyAmount);
    }

    /// <summary>The profile holds at least the soft price.</summary>
    /// <exception cref="InvalidOperationException">The item is unknown or the profile has no entry for its money.</exception>
    public bool IsItemAffordable(string shopItemId)
    {
        var (moneyId, amount) = GetSoftBuyPrice(shopItemId);
        var money = _user.Moneys.Moneys.FirstOrDefault(m => string.Equals(m.Id, moneyId, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The profile holds no money {moneyId} for the shop item {shopItemId}.");
        return money.Amount >= amount;
    }

    /// <summary>Only soft-priced items are bought here, when affordable.</summary>
    public bool CanBuyShopItem(string shopItemId) => Item(shopItemId).priceType == PriceType.Soft && IsItemAffordable(shopItemId);

    /// <summary>
    /// True for an item made only of clothes, looks and hub decorations the profile already holds: each is owned once,
    /// so the shop shows it as owned and never buys it again.
    /// </summary>
    public bool IsItemOwned(string shopItemId)
    {
        var impacts = _content.GetShopItemById(shopItemId)?.impacts;
        if (impacts == null || impacts.Count == 0)
            return false;
        return impacts.All(i => _content.GetImpactById(i?.impactId) is { } impact && impact.ImpactType switch
        {
            ImpactType.HubCustomization => _user.HubCustomization.AvailableItems.Any(h => string.Equals(h.Id, impact.hubCustomization_itemId, StringComparison.Ordinal)),
            ImpactType.CharacterCustomization => _user.Customization.AvailableItems.Any(c => string.Equals(c.Id, impact.characterCustomization_itemId, StringComparison.Ordinal)),
            _ => false,
        });
    }

    /// <summary>Whether the item is owned, now and after every change of the clothes or the hub items.</summary>
    public Observable<bool> ObserveItemOwned(string shopItemId) =>
        _user.Customization.Changed.Merge(_user.HubCustomization.ObserveChange())
            .Select(_ => IsItemOwned(shopItemId))
            .Prepend(() => IsItemOwned(shopItemId))
            .DistinctUntilChanged();

    /// <summary>
    /// Sends shop_item_buy for an affordable soft item; after its diff, sends the analytics event and posts the purchase
    /// id, then delivers (true, id). A refusal delivers (false, "") at once and sends nothing.
    /// </summary>
    public Observable<(bool Success, string PurchaseId)> BuyShopItem(string shopItemId, string from)
    {
        ShopItemContent item;
        bool canBuy;
        try
        {
            item = Item(shopItemId);
            canBuy = CanBuyShopItem(shopItemId);
        }
        catch (InvalidOperationException e)
        {
            return Observable.Throw<(bool, string)>(e);
        }
        if (!canBuy)
        {
            Log.Error($"{Tag}Unable to buy shop item with id {shopItemId}.");
            return Observable.Return((false, string.Empty));
        }
        if (IsItemOwned(shopItemId))
        {
            Log.Warning($"{Tag}Shop item {shopItemId} is already owned; it is not bought again.");
            return Observable.Return((false, string.Empty));
        }

        // Settled once, whoever subscribes: one purchase is reported and posted once.
        var result = new PendingResult<(bool Success, string PurchaseId)>();
        _networkService.ValidatePurchase(shopItemId, SoftPurchaseToken, SoftPurchaseToken, true).Subscribe(
            _ =>
            {
                _analyticsWrapper.SendSoftPurchaseEvent(item.soft_moneyAmount.ToString(CultureInfo.InvariantCulture), item.categoryId, shopItemId, from);
                _user.ShopModel.PublishPurchaseFinished(SoftPurchaseToken);
                result.Succeed((true, SoftPurchaseToken));
            },
            completion =>
            {
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
                else if (!result.IsSettled)
                    result.Fail(new InvalidOperationException($"The purchase of {shopItemId} ended without a reply."));
            });
        return result;
    }

    /// <summary>The rich-text price label: the currency's sprite, then the amount.</summary>
    public string GetPrice(string shopItemId)
    {
        var (moneyId, amount) = GetSoftBuyPrice(shopItemId);
        return string.Format(CultureInfo.InvariantCulture, "<size=200%><sprite name={0}></size> {1}", moneyId, amount);
    }

    /// <summary>The sale and best-offer flags of the item's first discount entry; both false without one.</summary>
    public (bool IsSale, bool IsBest) GetDiscountData(string shopItemId)
    {
        var discount = _content.ShopOfferSettings?.discounts?.FirstOrDefault(d => d != null && string.Equals(d.shopItemId, shopItemId, StringComparison.Ordinal));
        return discount == null ? (false, false) : (discount.isSale, discount.isBest);
    }

    /// <summary>Server milliseconds until the offers are due for renewal.</summary>
    public long GetOfferTimeLeft() => _user.ShopModel.OffersNextUpdateTime - _timeService.GetTimeMs();

    private void Refresh()
    {
        _refreshDisposable.Disposable = null;
        var left = GetOfferTimeLeft();
        // A time already past arms nothing: the backend renews due offers when it sends the profile.
        if (left <= 0)
            return;
        _refreshDisposable.Disposable = ServiceTimers.After(left, _timers).Take(1).Subscribe(_ => RequestOfferUpdate());
    }

    private void RequestOfferUpdate() =>
        // In the service's own group, not the timer's slot: the reply's diff re-arms the slot before the request ends.
        Group.Add(_networkService.ShopOfferUpdate().Subscribe(
            _ => { },
            completion =>
            {
                if (completion.IsFailure)
                    Log.Error($"{Tag}Unable to update the shop offers. Reason: {completion.Exception.Message}");
            }));

    private ShopItemContent Item(string shopItemId) =>
        _content.GetShopItemById(shopItemId) ?? throw new InvalidOperationException($"The content has no shop item {shopItemId}.");
}
