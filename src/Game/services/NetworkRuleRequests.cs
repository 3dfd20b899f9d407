using R3;
using UserServices.Network;

namespace UserServices;

/// <summary>The game-rule services' requests, sent by the backend client of this boot.</summary>
public sealed class NetworkRuleRequests : ITimeRequests, IBoosterRequests, IEventRequests
{
    private readonly NetworkService _network;

    public NetworkRuleRequests(NetworkService network) => _network = network;

    public Observable<long> GetTime() => _network.GetTime();

    public Observable<Unit> BoosterApply(string boosterId) => _network.BoosterApply(boosterId);

    public Observable<Unit> SetEventResult(int score, int perfects, string levelId) => _network.SetEventResult(score, perfects, levelId);

    public Observable<NetworkProtocol.EventRewardResponse.RewardData?> GetEventReward() => _network.GetEventReward();

    public Observable<Unit> GetEventInstantReward(EventInstantRewardType type) => _network.GetEventInstantReward(type);

    public Observable<NetworkProtocol.EventBoard?> GetEventBoard() => _network.GetEventBoard();
}
