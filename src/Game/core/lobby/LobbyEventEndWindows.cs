using R3;
using UI.Rewards;
using UI.Windows;
using UserServices;
using UserServices.Network;

namespace Core.StateManagement;

/// <summary>
/// The lobby's windows for an ended event. The box is shown here: its own impacts as rewards, each on the static
/// backplate with amount 1. The result and reward windows come from the event windows, which hand them in.
/// </summary>
public sealed class LobbyEventEndWindows(WindowsService windows, WindowsResolver resolver, RewardModelFactory rewards,
    Func<EventResultData, string, Observable<Unit>> showEventEnd,
    Func<NetworkProtocol.EventRewardResponse.RewardData, Observable<Unit>> showEventReward) : IEventEndWindows
{
    public Observable<Unit> ShowEventEnd(EventResultData result, string buttonTextKey) => showEventEnd(result, buttonTextKey);

    public Observable<Unit> ShowEventReward(NetworkProtocol.EventRewardResponse.RewardData rewardData) => showEventReward(rewardData);

    /// <summary>Opens the impact-box window; one value once it has closed.</summary>
    public Observable<Unit> ShowImpactBox(string impactBoxId, IReadOnlyList<string> impactIds) => Observable.Defer(() =>
    {
        var models = rewards.CreateRewardsFromImpacts(impactIds, RewardBackplateType.Static, 1);
        var closed = windows.ObserveWindowClose<ImpactBoxWindow>().Take(1);
        windows.Open(resolver.GetImpactBoxWindowModel(impactBoxId, models));
        return closed;
    });
}
