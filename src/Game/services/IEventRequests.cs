using R3;
using UserServices.Network;

namespace UserServices;

/// <summary>The event requests; each marked diff request applies its reply's diff before delivering.</summary>
public interface IEventRequests
{
    /// <summary>event_set_result; diff applied.</summary>
    Observable<Unit> SetEventResult(int score, int perfects, string levelId);

    /// <summary>event_get_reward; diff applied; delivers the reply's reward.</summary>
    Observable<NetworkProtocol.EventRewardResponse.RewardData?> GetEventReward();

    /// <summary>event_get_instant_reward; diff applied.</summary>
    Observable<Unit> GetEventInstantReward(EventInstantRewardType type);

    /// <summary>event_get_board; no diff; delivers the reply's board.</summary>
    Observable<NetworkProtocol.EventBoard?> GetEventBoard();
}
