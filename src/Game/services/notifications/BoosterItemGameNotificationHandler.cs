/*
 * Lights a badge for an item id until that id is first dropped, without checking that the
 * inventory holds the item. Questions are answered from _seen, while the model's list is what gets
 * saved, so a drop must reach both.
 */
using R3;
using UserModels;

namespace UserServices.GameNotifications;

/// <summary>A booster item never selected in the booster inventory.</summary>
public sealed class BoosterItemGameNotificationHandler(UserModel user) : GameNotificationHandlerBase<BoosterItemNotificationModel, BoosterItemNotificationParameter>
{
    private readonly SeenIds _seen = new();

    /// <summary>
    /// An inventory change alters no seen-state; it only makes views ask again.
    /// </summary>
    protected override void OnInit() => Group.Add(user.BoosterInventoryModel.ObserveChange().Subscribe(_ => PublishChange()));

    protected override void OnParsed(BoosterItemNotificationModel model) => _seen.Reset(model.Boosters.Select(i => i?.Id));

    protected override bool HasNotification(BoosterItemNotificationModel model, BoosterItemNotificationParameter parameter) => !_seen.Contains(parameter.ItemId);

    protected override void DropNotification(BoosterItemNotificationModel model, BoosterItemNotificationParameter parameter)
    {
        // Appending only when the id is new to _seen keeps repeated drops from growing the saved
        // list.
        if (_seen.Add(parameter.ItemId))
            model.Boosters.Add(new BoosterItemNotificationModel.BoosterInfo { Id = parameter.ItemId });
    }
}

public sealed class BoosterItemNotificationModel
{
    public List<BoosterInfo> Boosters = [];

    public sealed class BoosterInfo
    {
        public string? Id;
    }
}

public readonly record struct BoosterItemNotificationParameter(string ItemId);
