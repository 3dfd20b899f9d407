/*
 * Lights a currency's badge until its id is first dropped, whatever the balance, since the amount
 * is never read. The ids are stored as plain strings, and _seen mirrors them for lookups.
 */
using R3;
using UserModels;

namespace UserServices.GameNotifications;

/// <summary>A currency never looked at.</summary>
public sealed class MoneyGameNotificationHandler(UserModel user) : GameNotificationHandlerBase<MoneyNotificationModel, MoneyNotificationParameter>
{
    private readonly SeenIds _seen = new();

    protected override void OnInit() => Group.Add(user.Moneys.ObserveChange().Subscribe(_ => PublishChange()));

    protected override void OnParsed(MoneyNotificationModel model) => _seen.Reset(model.watchedMoneys);

    protected override bool HasNotification(MoneyNotificationModel model, MoneyNotificationParameter parameter) => !_seen.Contains(parameter.MoneyId);

    protected override void DropNotification(MoneyNotificationModel model, MoneyNotificationParameter parameter)
    {
        // A second drop of the same id leaves the saved list unchanged.
        if (_seen.Add(parameter.MoneyId))
            model.watchedMoneys.Add(parameter.MoneyId);
    }
}

public sealed class MoneyNotificationModel
{
    /// <summary>
    /// Starts empty, so without stored state every currency asked about is lit.
    /// </summary>
    public List<string> watchedMoneys = [];
}

public readonly record struct MoneyNotificationParameter(string MoneyId);
