/*
 * Keeps one stored flag for the whole badge and clears it when the event result goes from a value
 * to null, which lights the badge again until the next drop.
 */
using R3;

namespace UserServices.GameNotifications;

/// <summary>The event's road map after the lobby has shown an ended event's results; the road-map tab drops it.</summary>
public sealed class EventNotificationHandler(EventService eventService) : GameNotificationHandlerBase<EventNotificationModel, EventNotificationParameter>
{
    /// <summary>
    /// Pairwise needs two values, so a first null alone does nothing; only a result followed
    /// directly by null passes.
    /// </summary>
    protected override void OnInit() =>
        Group.Add(eventService.EventResult.Pairwise().Where(pair => pair.Previous != null && pair.Current == null).Subscribe(_ =>
        {
            Model.isNotificationSeen = false;
            PublishChange();
        }));

    protected override bool HasNotification(EventNotificationModel model, EventNotificationParameter parameter) => !model.isNotificationSeen;

    protected override void DropNotification(EventNotificationModel model, EventNotificationParameter parameter) => model.isNotificationSeen = true;
}

public sealed class EventNotificationModel
{
    public bool isNotificationSeen;
}

public readonly record struct EventNotificationParameter;
