/*
 * Lights a booster's badge when the inventory holds more of it than the amount recorded at its
 * last drop, or holds it with no record. The base class parses the stored model and calls
 * OnParsed, which indexes its entries by id; questions and drops then use that index. The model's
 * list is what Dump serialises, and both share the same entry objects, so a change made through
 * one shows in the other.
 */
using R3;
using UserModels;

namespace UserServices.GameNotifications;

/// <summary>A booster whose count rose above the count recorded when its badge was last dropped.</summary>
/// <remarks>Only boosters the inventory holds have a badge; a recorded count changes only on a drop.</remarks>
public sealed class BoosterGameNotificationHandler(UserModel user) : GameNotificationHandlerBase<BoosterNotificationModel, BoosterNotificationParameter>
{
    private readonly Dictionary<string, BoosterNotificationModel.BoosterInfo> _recorded = new(StringComparer.Ordinal);

    protected override void OnInit() => Group.Add(user.BoosterInventoryModel.ObserveChange().Subscribe(_ => PublishChange()));

    protected override void OnParsed(BoosterNotificationModel model)
    {
        // Parse can run again with a new model; entries kept from the old one would take drops
        // that are no longer saved.
        _recorded.Clear();
        foreach (var info in model.Boosters)
        {
            // With a duplicate id the first entry counts, and later ones stay in the list unread.
            if (info?.BoosterId != null)
                _recorded.TryAdd(info.BoosterId, info);
        }
    }

    protected override bool HasNotification(BoosterNotificationModel model, BoosterNotificationParameter parameter)
    {
        if (parameter.BoosterId == null || InventoryAmount(parameter.BoosterId) is not { } amount)
            return false;
        // Recorded at 3, an amount of 5 lights the badge, while 3 or 2 does not.
        return !_recorded.TryGetValue(parameter.BoosterId, out var info) || info.Amount < amount;
    }

    protected override void DropNotification(BoosterNotificationModel model, BoosterNotificationParameter parameter)
    {
        if (parameter.BoosterId == null)
            return;
        // A booster the inventory lacks is recorded as 0, so gaining 1 later lights it.
        var amount = InventoryAmount(parameter.BoosterId) ?? 0;
        if (_recorded.TryGetValue(parameter.BoosterId, out var info))
        {
            info.Amount = amount;
            return;
        }
        info = new BoosterNotificationModel.BoosterInfo { BoosterId = parameter.BoosterId, Amount = amount };
        model.Boosters.Add(info);
        _recorded.Add(parameter.BoosterId, info);
    }

    private int? InventoryAmount(string? boosterId)
    {
        foreach (var item in user.BoosterInventoryModel.Items)
        {
            if (string.Equals(item.Id, boosterId, StringComparison.Ordinal))
                return item.Amount;
        }
        return null;
    }
}

public sealed class BoosterNotificationModel
{
    public List<BoosterInfo> Boosters = [];

    public sealed class BoosterInfo
    {
        public string? BoosterId;
        public int Amount;
    }
}

public readonly record struct BoosterNotificationParameter(string BoosterId);
