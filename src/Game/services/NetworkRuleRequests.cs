/*
 * Implements the services' narrow request interfaces by forwarding each call to one shared backend
 * client. Each method returns the client's own observable, so send time, diff handling and errors
 * are decided there. Nothing is checked, cached or retried here; checks such as whether a hub item
 * may be equipped run in the calling service first.
 */
using R3;
using UserServices.Network;

namespace UserServices;

/// <summary>The game-rule services' requests, sent by the backend client of this boot.</summary>
public sealed class NetworkRuleRequests : ITimeRequests, IBoosterRequests, IEventRequests, IPinRequests, IBattlePassRequests,
    IHubCustomizationRequests, ITutorialRequests, IShopRequests
{
    private readonly NetworkService _network;

    public NetworkRuleRequests(NetworkService network) => _network = network;

    public Observable<long> GetTime() => _network.GetTime();

    public Observable<Unit> BoosterApply(string boosterId) => _network.BoosterApply(boosterId);

    /// <summary>
    /// Score comes before perfects and both are ints, so swapping them would still compile.
    /// </summary>
    public Observable<Unit> SetEventResult(int score, int perfects, string levelId) => _network.SetEventResult(score, perfects, levelId);

    /// <summary>
    /// A null reward passes through; EventService wraps it in a result whose HasAnyRewards is then
    /// false.
    /// </summary>
    public Observable<NetworkProtocol.EventRewardResponse.RewardData?> GetEventReward() => _network.GetEventReward();

    public Observable<Unit> GetEventInstantReward(EventInstantRewardType type) => _network.GetEventInstantReward(type);

    /// <summary>
    /// A null board also passes through, and EventService.GetBoard turns it into an empty list.
    /// </summary>
    public Observable<NetworkProtocol.EventBoard?> GetEventBoard() => _network.GetEventBoard();

    public Observable<NetworkProtocol.PinCraftResponse.Pin?> PinCraft(string skillId, string rarityId) => _network.PinCraft(skillId, rarityId);

    public Observable<Unit> PinDissolve(string instanceId) => _network.PinDissolve(instanceId);

    public Observable<Unit> PinEquip(string instanceId, string customizationId, int slotIndex) => _network.PinEquip(instanceId, customizationId, slotIndex);

    public Observable<Unit> PinUnEquip(string instanceId) => _network.PinUnEquip(instanceId);

    public Observable<string?> BattlePassStartLevel(string difficultyId) => _network.BattlePassStartLevel(difficultyId);

    public Observable<Unit> BattlePassAddPoints(int pointsAmount, string battleStatus) => _network.BattlePassAddPoints(pointsAmount, battleStatus);

    public Observable<Unit> BattlePassGetReward(bool isFreeTier) => _network.BattlePassGetReward(isFreeTier);

    public Observable<Unit> HubEquipItem(string itemId) => _network.HubEquipItem(itemId);

    public Observable<Unit> CompleteQuest() => _network.CompleteQuest();

    public Observable<Unit> CompleteTutorialEvent(string impactId) => _network.CompleteTutorialEvent(impactId);

    /// <summary>
    /// Three adjacent strings go on in the same order; the compiler would not catch a swap.
    /// </summary>
    public Observable<Unit> ValidatePurchase(string itemId, string platform, string receipt, bool isDebug) =>
        _network.ValidatePurchase(itemId, platform, receipt, isDebug);

    public Observable<Unit> ShopOfferUpdate() => _network.ShopOfferUpdate();
}
