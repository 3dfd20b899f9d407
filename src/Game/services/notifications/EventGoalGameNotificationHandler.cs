/*
 * Computes its badge live from the event service instead of from stored state, so the badge goes
 * out only when no reward check succeeds any more. Changes of the event model tell views to ask
 * again.
 */
using R3;
using UserModels;
using UserServices.Network;

namespace UserServices.GameNotifications;

/// <summary>An event goal reward (score, perfect moves or tracks) that can be claimed; nobody drops it.</summary>
public sealed class EventGoalGameNotificationHandler(UserModel user, EventService eventService)
    : GameNotificationHandlerBase<EventGoalNotificationModel, EventGoalNotificationParameter>
{
    protected override void OnInit() => Group.Add(user.EventModel.ObserveChange().Subscribe(_ => PublishChange()));

    /// <summary>
    /// The single | runs all three checks even after one is true, whereas || would skip the later
    /// calls.
    /// </summary>
    protected override bool HasNotification(EventGoalNotificationModel model, EventGoalNotificationParameter parameter) =>
        eventService.CheckEventInstantReward(EventInstantRewardType.Score, out _)
        | eventService.CheckEventInstantReward(EventInstantRewardType.Perfect, out _)
        | eventService.CheckEventInstantReward(EventInstantRewardType.Track, out _);

    protected override void DropNotification(EventGoalNotificationModel model, EventGoalNotificationParameter parameter)
    {
    }
}

/// <summary>
/// It has no members, so its saved text is just an empty JSON object.
/// </summary>
public sealed class EventGoalNotificationModel;

public readonly record struct EventGoalNotificationParameter;
