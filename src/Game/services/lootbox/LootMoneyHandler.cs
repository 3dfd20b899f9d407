/*
 * Apply copies the profile's moneys, raises the matching entry and sends the whole list back in
 * one patch. This happens on the call itself, before anyone subscribes to the result.
 */
using R3;
using UserContent;
using UserModels;

namespace UserServices.LootBox;

/// <summary>Adds the item's amount to one money, leaving the others as they are.</summary>
public sealed class LootMoneyHandler : ILootItemHandler
{
    private readonly UserModel _user;
    private readonly LootItemContent _itemContent;
    private readonly FrameProvider _frames;

    public LootMoneyHandler(UserModel user, LootItemContent itemContent, FrameProvider frames)
    {
        _user = user;
        _itemContent = itemContent;
        _frames = frames;
    }

    public Observable<Unit> Apply()
    {
        var moneys = _user.Moneys.Moneys.Select(m => new UserMoneyPatch.Money { id = m.Id, amount = m.Amount }).ToList();
        // A money the profile lacks is not created: the grant fails before any patch.
        var entry = moneys.FirstOrDefault(m => string.Equals(m.id, _itemContent.moneyId, StringComparison.Ordinal));
        if (entry == null)
            return Observable.Throw<Unit>(new InvalidOperationException($"The profile holds no money {_itemContent.moneyId} to add the loot to."));
        // This changes the copy, so the profile sees it only through the patch: 100 held plus 50
        // looted sends 150.
        entry.amount += _itemContent.moneyAmount;
        _ = _user.ApplyPatch(new UserModelPatch { moneys = new UserMoneyPatch { moneys = moneys } });
        return ServiceTimers.NextFrame(_frames);
    }
}
