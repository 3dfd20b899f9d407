/*
 * Lights one skill's booster button by walking the user's booster inventory and asking the shared
 * handler about each item of that skill. The base view runs this scan once on init and again on
 * each signal of the handler, so an inventory change shows only once the handler signals.
 */
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>The pre-battle booster button of one skill: lit while some held booster of that skill has its badge lit.</summary>
public sealed class BoosterGameNotificationView(Widget? badge) : NotificationView<BoosterGameNotificationView.Model>(badge)
{
    public sealed record Model(GameNotificationsController GameNotificationsController, string SkillId, UserModel User, ContentStorage Content);

    protected override Observable<Unit> ObserveChanged(Model model) =>
        model.GameNotificationsController.GetHandler<BoosterGameNotificationHandler>().ObserveChanged();

    protected override bool HasNotification(Model model)
    {
        var handler = model.GameNotificationsController.GetHandler<BoosterGameNotificationHandler>();
        foreach (var item in model.User.BoosterInventoryModel.Items)
        {
            // With a non-null SkillId, an item whose id has no content compares as null and is
            // skipped.
            if (item.Id == null || !string.Equals(model.Content.GetBoosterContentById(item.Id)?.boosterSkillId, model.SkillId, StringComparison.Ordinal))
                continue;
            if (handler.HasNotification(new BoosterNotificationParameter(item.Id)))
                return true;
        }
        return false;
    }
}
