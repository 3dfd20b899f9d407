/*
 * Holds the shop's current offers and the time of their next update, and relays finished
 * purchases. Apply replaces the offer state and then signals a change. Purchases travel on a
 * separate stream that leaves the stored offers alone.
 */
using R3;

namespace UserModels;

public sealed class UserShopModel
{
    private readonly List<OfferModel> _offers = [];
    private readonly Subject<Unit> _changed = new();
    private readonly Subject<string> _purchaseObservable = new();

    /// <summary>Server time, Unix milliseconds.</summary>
    public long OffersNextUpdateTime { get; private set; }

    public IReadOnlyList<OfferModel> Offers => _offers;

    public Observable<Unit> ObserveChange() => _changed;

    public Observable<string> ObservePurchase() => _purchaseObservable;

    /// <summary>
    /// Reaches current subscribers only; a later subscriber gets no replay, and ToPatch does not
    /// include it.
    /// </summary>
    public void PublishPurchaseFinished(string purchaseId) => _purchaseObservable.OnNext(purchaseId);

    internal void Apply(UserShopPatch patch)
    {
        // Set before the signal, so handlers see the new time along with the new offers.
        OffersNextUpdateTime = patch.offersNextUpdateTime;
        _offers.Clear();
        foreach (var entry in patch.offers.NonNull())
            _offers.Add(new OfferModel(entry.id));
        _changed.OnNext(Unit.Default);
    }

    internal UserShopPatch ToPatch() => new()
    {
        offersNextUpdateTime = OffersNextUpdateTime,
        offers = _offers.Select(o => new UserShopPatch.OfferItem { id = o.Id }).ToList(),
    };

    public sealed record OfferModel(string? Id);
}
