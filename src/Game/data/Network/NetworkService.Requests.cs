/*
 * Turns each game action into a request record and picks one of three routes for it.
 * SendDiffRequest queues the request in the lane shared with profile uploads and applies the
 * reply's diff before the result is emitted; SendOrderedRequest queues it but applies no diff;
 * SendRequest posts at once, outside the lane. The access token is read when the method is called,
 * not when a queued request leaves, and an expired one is renewed inside SendRequest. AsUnit and
 * Select then reduce the reply to what the caller needs.
 */
using R3;
using UserModels;
using static UserServices.Network.NetworkProtocol;

namespace UserServices.Network;

public sealed partial class NetworkService
{
    /// <summary>
    /// GetAuthTypeString runs before anything is queued, so an unsupported authType throws straight
    /// to the caller instead of failing the stream.
    /// </summary>
    public Observable<Unit> BindSocialNetwork(SocialInfo socialInfo, AuthType authType) =>
        AsUnit(SendDiffRequest<ResponseBase>(new BindSocialUserRequest(socialInfo, GetAuthTypeString(authType)), _accessToken));

    public Observable<Unit> UnbindSocialNetwork(AuthType authType) =>
        AsUnit(SendDiffRequest<ResponseBase>(new UnbindSocialUserRequest(GetAuthTypeString(authType)), _accessToken));

    /// <summary>The profile the social account is already bound to, or null.</summary>
    public Observable<UserModelPatch?> CheckSocialUser(SocialInfo socialInfo, AuthType authType) =>
        Select(
            SendRequest<CheckSocialUserResponse>(new CheckSocialUserRequest(socialInfo, GetAuthTypeString(authType)), _accessToken),
            reply => reply.bind_user_data);

    public Observable<Unit> ApplySocialUser(SocialInfo socialInfo, AuthType authType) =>
        AsUnit(SendDiffRequest<ResponseBase>(new ApplySocialUserRequest(socialInfo, GetAuthTypeString(authType)), _accessToken));

    public Observable<Unit> RevertSocialUser(SocialInfo socialInfo, AuthType authType) =>
        AsUnit(SendDiffRequest<ResponseBase>(new RevertSocialUserRequest(socialInfo, GetAuthTypeString(authType)), _accessToken));

    /// <summary>
    /// Skips the lane and posts at once, even while a profile upload is in flight; a diff in the
    /// reply would be ignored.
    /// </summary>
    public Observable<Unit> SendMatchRequest(string code, string difficultyId) =>
        AsUnit(SendRequest<ResponseBase>(new MatchRequest(code, difficultyId), _accessToken));

    /// <summary>
    /// Also posts at once, without waiting for the answer to an earlier SendMatchRequest.
    /// </summary>
    public Observable<Unit> SendMatchCancel() => AsUnit(SendRequest<ResponseBase>(new MatchCancel(), _accessToken));

    /// <summary>
    /// A Patch called just before this is answered first, so the server equips against that
    /// profile. If that upload fails, this request is refused unsent and its stream fails, as for
    /// every SendDiffRequest call, until a later upload succeeds.
    /// </summary>
    public Observable<Unit> HubEquipItem(string itemId) =>
        AsUnit(SendDiffRequest<ResponseBase>(new HubEquipItemRequest(itemId), _accessToken));

    /// <summary>
    /// The Unit arrives only after the diff has been applied, so a subscriber can already read the
    /// purchase's profile changes.
    /// </summary>
    public Observable<Unit> ValidatePurchase(string itemId, string platform, string receipt, bool isDebug) =>
        AsUnit(SendDiffRequest<ResponseBase>(new ShopItemPurchaseRequest(itemId, platform, receipt, isDebug), _accessToken));

    public Observable<Unit> ShopOfferUpdate() =>
        AsUnit(SendDiffRequest<ResponseBase>(new ShopOfferUpdateRequest(), _accessToken));

    public Observable<Unit> CompleteTutorialEvent(string impactId) =>
        AsUnit(SendDiffRequest<ResponseBase>(new CompleteTutorialEventRequest(impactId), _accessToken));

    public Observable<Unit> SetEventResult(int score, int perfects, string levelId) =>
        AsUnit(SendDiffRequest<ResponseBase>(new EventResultRequest(score, perfects, levelId), _accessToken));

    /// <summary>
    /// Called right after SetEventResult, this waits in the lane until the result has been
    /// answered. Emits null when the reply holds no reward.
    /// </summary>
    public Observable<EventRewardResponse.RewardData?> GetEventReward() =>
        Select(SendDiffRequest<EventRewardResponse>(new EventRewardRequest(), _accessToken), reply => reply.reward);

    /// <summary>
    /// The enum becomes its wire word, for example Perfect is sent as "perfect"; a value without
    /// one throws at the call.
    /// </summary>
    public Observable<Unit> GetEventInstantReward(EventInstantRewardType type) =>
        AsUnit(SendDiffRequest<ResponseBase>(new EventInstantRewardRequest(GetEventRewardTypeString(type)), _accessToken));

    /// <summary>The board; a diff in this reply is not applied.</summary>
    public Observable<EventBoard?> GetEventBoard() =>
        Select(SendRequest<EventBoardResponse>(new EventBoardRequest(), _accessToken), reply => reply.board);

    /// <summary>Deletes the account after the uploads called before it, so none of them lands after the drop.</summary>
    public Observable<Unit> DropUser() => AsUnit(SendOrderedRequest<ResponseBase>(new DropUserRequest(), _accessToken));

    public Observable<Unit> StartLevel(string levelId) =>
        AsUnit(SendDiffRequest<ResponseBase>(new StartLevelRequest(levelId), _accessToken));

    public Observable<Unit> BoosterApply(string boosterId) =>
        AsUnit(SendDiffRequest<ResponseBase>(new BoosterApplyRequest(boosterId), _accessToken));

    public Observable<Unit> CompleteQuest() => AsUnit(SendDiffRequest<ResponseBase>(new NetworkProtocol.CompleteQuest(), _accessToken));

    /// <summary>
    /// Emits the difficulty id named in the reply, which may be null, rather than echoing the
    /// argument.
    /// </summary>
    public Observable<string?> BattlePassStartLevel(string difficultyId) =>
        Select(SendDiffRequest<BattlePassStartLevelResponse>(new BattlePassStartLevelRequest(difficultyId), _accessToken), reply => reply.difficulty_id);

    public Observable<Unit> BattlePassAddPoints(int pointsAmount, string battleStatus) =>
        AsUnit(SendDiffRequest<ResponseBase>(new BattlePassAddPointsRequest(pointsAmount, battleStatus), _accessToken));

    /// <summary>
    /// A failed stream does not prove the server did nothing: if applying the diff throws, the
    /// stream fails although the request was answered.
    /// </summary>
    public Observable<Unit> BattlePassGetReward(bool isFreeTier) =>
        AsUnit(SendDiffRequest<ResponseBase>(new BattlePassGetRewardRequest(isFreeTier), _accessToken));

    /// <summary>The server's time in Unix milliseconds.</summary>
    public Observable<long> GetTime() => Select(SendRequest<GetTimeResponse>(new GetTimeRequest(), _accessToken), reply => reply.time);

    /// <summary>Whether the name was free; a diff in the reply is applied either way.</summary>
    public Observable<bool> ChangeName(string newName) =>
        Select(SendDiffRequest<ChangeNameResponse>(new ChangeNameRequest(newName), _accessToken), reply => reply.isAvailable);

    /// <summary>
    /// The diff is in the profile before the pin is emitted; null means the reply named no pin, not
    /// that the request failed.
    /// </summary>
    public Observable<PinCraftResponse.Pin?> PinCraft(string skillId, string rarityId) =>
        Select(SendDiffRequest<PinCraftResponse>(new PinCraftRequest(skillId, rarityId), _accessToken), reply => reply.pin);

    public Observable<Unit> PinDissolve(string instanceId) =>
        AsUnit(SendDiffRequest<ResponseBase>(new PinDissolveRequest(instanceId), _accessToken));

    /// <summary>
    /// Calls made in a row are sent one at a time in call order, so for two equips the later diff
    /// is applied last.
    /// </summary>
    public Observable<Unit> PinEquip(string instanceId, string customizationId, int slotIndex) =>
        AsUnit(SendDiffRequest<ResponseBase>(new PinEquipRequest(instanceId, customizationId, slotIndex), _accessToken));

    public Observable<Unit> PinUnEquip(string instanceId) =>
        AsUnit(SendDiffRequest<ResponseBase>(new PinUnEquipRequest(instanceId), _accessToken));
}
