using R3;
using UserServices;
using UserServices.Network;

namespace Core.StateManagement;

/// <summary>The windows of an ended event's results; each stream ends once its window is no longer the top window.</summary>
public interface IEventEndWindows
{
    Observable<Unit> ShowEventEnd(EventResultData result, string buttonTextKey);

    Observable<Unit> ShowEventReward(NetworkProtocol.EventRewardResponse.RewardData rewardData);

    Observable<Unit> ShowImpactBox(string impactBoxId, IReadOnlyList<string> impactIds);
}
