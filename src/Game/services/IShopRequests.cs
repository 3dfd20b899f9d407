using R3;

namespace UserServices;

/// <summary>The soft-currency shop's requests; each applies its reply's diff before the unit.</summary>
public interface IShopRequests
{
    /// <summary>shop_item_buy; the platform, receipt and debug fields are wire form only, never proof of payment.</summary>
    Observable<Unit> ValidatePurchase(string itemId, string platform, string receipt, bool isDebug);

    Observable<Unit> ShopOfferUpdate();
}
