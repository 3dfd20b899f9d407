using Platform.Logging;
using R3;
using UserContent;
using UserServices.Content;
using UserServices;

namespace Core.StateManagement;

/// <summary>
/// Shows an ended event's results on the first lobby entry: the event-end window, the reward window when there are
/// rewards, the box window for a box reward, then drops the result.
/// </summary>
/// <remarks>The result is dropped once the routine ends, whatever its windows did, so it is never shown twice; leaving the
/// lobby before the end (the routine disposed) keeps it for the next entry.</remarks>
public static class EventEndRoutine
{
    public const string RewardButtonKey = "UI_button_reward";
    public const string OkButtonKey = "UI_button_ok";

    /// <param name="eventResult">The event service's ended-event result.</param>
    /// <param name="dropEventResult">Drops it (the value becomes null); called when the routine completes, failed or not.</param>
    public static Observable<Unit> Run(ReadOnlyReactiveProperty<EventResultData?> eventResult, Action dropEventResult, ContentStorage content, IEventEndWindows windows, FrameProvider frames) =>
        eventResult.Where(result => result != null).Take(1).Select(result => result!)
            .Then("event end", result => windows.ShowEventEnd(result, result.HasAnyRewards ? RewardButtonKey : OkButtonKey).Select(_ => result))
            .Then("event end frame", result => NextFrame(frames).Select(_ => result))
            .Then("event reward", result => result.HasAnyRewards && result.RewardData != null
                ? windows.ShowEventReward(result.RewardData).Select(_ => result)
                : Observable.Return(result))
            .Then("event reward frame", result => NextFrame(frames).Select(_ => result))
            .Then("impact box", result => ShowBox(result, content, windows).Select(_ => result))
            .Select(_ => Unit.Default)
            // However the routine ends (a window failed or closed without a value included), the result has had its
            // showing: kept, it would come back on every lobby entry.
            .Do(onCompleted: _ => dropEventResult());

    private static Observable<Unit> ShowBox(EventResultData result, ContentStorage content, IEventEndWindows windows)
    {
        var impactId = result.RewardData?.rewardImpacts?.FirstOrDefault();
        if (impactId == null)
            return Observable.Return(Unit.Default);
        var impact = content.GetImpactById(impactId);
        if (impact?.ImpactType != ImpactType.OpenImpactBox)
        {
            Log.Info($"[LobbyState] The event's first reward {impactId} is not a box: no box window.");
            return Observable.Return(Unit.Default);
        }
        var box = content.GetImpactBoxById(impact.openImpactBox_impactBoxId);
        if (box == null)
        {
            Log.Warning($"[LobbyState] Unable to show the event's box {impact.openImpactBox_impactBoxId}: it has no record.");
            return Observable.Return(Unit.Default);
        }
        var impacts = (box.impacts ?? []).Select(i => i?.impactId).OfType<string>().ToList();
        Log.Info("[LobbyState] OpenLobby");
        // The loot-box and resource analytics events join here with the analytics service.
        return windows.ShowImpactBox(box.id!, impacts);
    }

    private static Observable<Unit> NextFrame(FrameProvider frames) => Observable.EveryUpdate(frames).Take(1);
}
