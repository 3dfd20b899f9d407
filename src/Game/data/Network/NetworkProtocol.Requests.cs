/*
 * Defines the bodies of the backend requests, one class per request. A concrete class gives its
 * fixed request name to RequestBase, and its constructor copies the arguments into public fields
 * without checking them. NetworkClient.SerializeBody writes those fields under their C# names, so
 * renaming, adding or removing one changes what the server receives. Null members are written as
 * null, not left out.
 */
using NeuralNetwork;
using UserModels;

namespace UserServices.Network;

public static partial class NetworkProtocol
{
    public sealed class LoginRequest : RequestBase
    {
        /// <summary>
        /// This name is listed in CredentialMask, in the member set and in the pattern. A rename
        /// here must be made in both, or the value would appear in the log.
        /// </summary>
        public string? context_id;
        public string? context_type;
        public string? context_version;
        /// <summary>
        /// May be null, in which case the body holds "context_default": null.
        /// </summary>
        public UserModelPatch? context_default;

        public LoginRequest(string? contextId, string contextType, string? contextVersion, UserModelPatch? contextDefault)
            : base("login")
        {
            context_id = contextId;
            context_type = contextType;
            context_version = contextVersion;
            context_default = contextDefault;
        }
    }

    /// <summary>Requests without members are posted as an empty object.</summary>
    public sealed class GetUserRequest : RequestBase
    {
        public GetUserRequest()
            : base("get_user_model")
        {
        }
    }

    /// <summary>
    /// Carries no member saying which match request is meant; the request name is its whole
    /// content.
    /// </summary>
    public sealed class MatchCancel : RequestBase
    {
        public MatchCancel()
            : base("matchmaker_cancel")
        {
        }
    }

    public sealed class ShopOfferUpdateRequest : RequestBase
    {
        public ShopOfferUpdateRequest()
            : base("shop_offer_update")
        {
        }
    }

    public sealed class EventRewardRequest : RequestBase
    {
        public EventRewardRequest()
            : base("event_get_reward")
        {
        }
    }

    public sealed class EventBoardRequest : RequestBase
    {
        public EventBoardRequest()
            : base("event_get_board")
        {
        }
    }

    /// <summary>
    /// Names no user in its members, so the sender must make sure that the headers belong to the
    /// intended account.
    /// </summary>
    public sealed class DropUserRequest : RequestBase
    {
        public DropUserRequest()
            : base("user_drop")
        {
        }
    }

    public sealed class CompleteQuest : RequestBase
    {
        public CompleteQuest()
            : base("quest_complete")
        {
        }
    }

    public sealed class GetTimeRequest : RequestBase
    {
        public GetTimeRequest()
            : base("get_time")
        {
        }
    }

    public sealed class GetNameRequest : RequestBase
    {
        public GetNameRequest()
            : base("get_name")
        {
        }
    }

    public sealed class SetUserRequest : RequestBase
    {
        /// <summary>
        /// Holds the caller's object, not a copy, so changes made to the patch before the body is
        /// serialised are sent as well.
        /// </summary>
        public UserModelPatch? patch;

        public SetUserRequest(UserModelPatch patch)
            : base("set_user_model") => this.patch = patch;
    }

    public sealed class SendGestureData : RequestBase
    {
        public List<GestureContainer> gestures;

        /// <summary>
        /// Copies the sequence into a list of its own: a lazy sequence is run once, here, and later
        /// additions to the source are not sent. The containers themselves stay shared. A null
        /// sequence throws.
        /// </summary>
        public SendGestureData(IEnumerable<GestureContainer> gestures)
            : base("send_gesture_data") => this.gestures = [.. gestures];
    }

    public sealed class GetGestureDataRequest : RequestBase
    {
        public int page_index;
        public int page_size;

        /// <summary>
        /// Both numbers are sent as given, so the caller must keep them in the range the server
        /// accepts.
        /// </summary>
        public GetGestureDataRequest(int pageIndex, int pageSize)
            : base("get_gesture_data")
        {
            page_index = pageIndex;
            page_size = pageSize;
        }
    }

    /// <summary>The social link requests; the provider's access token lets the backend check the account is the player's.</summary>
    public abstract class SocialUserRequest : RequestBase
    {
        public string? auth_id;
        public string? auth_name;
        public string auth_type;
        /// <summary>
        /// Masked in logs by this exact name through CredentialMask, as is the field of the same
        /// name in CheckSocialUserRequest.
        /// </summary>
        public string? provider_access_token;

        /// <summary>
        /// Without social info the id, the name and the token are all null, yet auth_type is still
        /// sent. A null socialInfo with type "x" thus gives three nulls and "auth_type": "x".
        /// </summary>
        protected SocialUserRequest(string name, SocialInfo? socialInfo, string authType)
            : base(name)
        {
            auth_id = socialInfo?.socialId;
            auth_name = socialInfo?.socialName;
            auth_type = authType;
            provider_access_token = socialInfo?.ProviderAccessToken;
        }
    }

    /// <summary>
    /// Shares its four members with the apply and revert requests; only the request name tells them
    /// apart. A field added to the base class therefore changes all three bodies.
    /// </summary>
    public sealed class BindSocialUserRequest : SocialUserRequest
    {
        public BindSocialUserRequest(SocialInfo? socialInfo, string authType)
            : base("bind_social_user", socialInfo, authType)
        {
        }
    }

    public sealed class ApplySocialUserRequest : SocialUserRequest
    {
        public ApplySocialUserRequest(SocialInfo? socialInfo, string authType)
            : base("apply_social_user", socialInfo, authType)
        {
        }
    }

    public sealed class RevertSocialUserRequest : SocialUserRequest
    {
        public RevertSocialUserRequest(SocialInfo? socialInfo, string authType)
            : base("revert_social_user", socialInfo, authType)
        {
        }
    }

    /// <summary>
    /// Sends the provider type alone, without account id or token, and so does not derive from
    /// SocialUserRequest.
    /// </summary>
    public sealed class UnbindSocialUserRequest : RequestBase
    {
        public string auth_type;

        public UnbindSocialUserRequest(string authType)
            : base("unbind_social_user") => auth_type = authType;
    }

    /// <summary>
    /// Repeats three fields instead of deriving from SocialUserRequest, because deriving would add
    /// auth_name to the body.
    /// </summary>
    public sealed class CheckSocialUserRequest : RequestBase
    {
        public string? auth_id;
        public string auth_type;
        public string? provider_access_token;

        /// <summary>
        /// Null social info is accepted here as well and leaves the id and the token null.
        /// </summary>
        public CheckSocialUserRequest(SocialInfo? socialInfo, string authType)
            : base("check_social_user")
        {
            auth_id = socialInfo?.socialId;
            auth_type = authType;
            provider_access_token = socialInfo?.ProviderAccessToken;
        }
    }

    public sealed class MatchRequest : RequestBase
    {
        public string? code;
        public string? difficulty_id;

        /// <summary>
        /// Either argument may be null. The code parameter has the same name as its field, so the
        /// "this." is needed; without it the parameter would be assigned to itself and the field
        /// would stay null.
        /// </summary>
        public MatchRequest(string? code, string? difficultyId)
            : base("matchmaker_request")
        {
            this.code = code;
            difficulty_id = difficultyId;
        }
    }

    public sealed class HubEquipItemRequest : RequestBase
    {
        public string? item_id;

        public HubEquipItemRequest(string? itemId)
            : base("hub_equip_item") => item_id = itemId;
    }

    public sealed class ShopItemPurchaseRequest : RequestBase
    {
        public string? item_id;
        public string? platform_id;
        public string? receipt;
        /// <summary>
        /// Written in both cases: Json.NET includes default values unless told otherwise, so a
        /// normal purchase carries "is_debug": false.
        /// </summary>
        public bool is_debug;

        public ShopItemPurchaseRequest(string? itemId, string? platformId, string? receipt, bool isDebug)
            : base("shop_item_buy")
        {
            item_id = itemId;
            platform_id = platformId;
            this.receipt = receipt;
            is_debug = isDebug;
        }
    }

    public sealed class CompleteTutorialEventRequest : RequestBase
    {
        /// <summary>
        /// The suffix is part of the JSON name that is sent, so it cannot be tidied up on this side
        /// alone.
        /// </summary>
        public string? tutorial_impact_id_field;

        public CompleteTutorialEventRequest(string? impactId)
            : base("tutorial_complete") => tutorial_impact_id_field = impactId;
    }

    public sealed class EventResultRequest : RequestBase
    {
        public int score;
        public int perfects;
        public string? level_id;

        /// <summary>
        /// Zero is a legal value for both counts and is written out: a result of 0 and 0 sends
        /// "score": 0 and "perfects": 0.
        /// </summary>
        public EventResultRequest(int score, int perfects, string? levelId)
            : base("event_set_result")
        {
            this.score = score;
            this.perfects = perfects;
            level_id = levelId;
        }
    }

    public sealed class EventInstantRewardRequest : RequestBase
    {
        /// <summary>
        /// A plain string and not an EventInstantRewardType, because the enumeration converter in
        /// NetworkClient would write "Score" where the lower-case "score" is sent. The caller does
        /// the conversion.
        /// </summary>
        public string type;

        public EventInstantRewardRequest(string type)
            : base("event_get_instant_reward") => this.type = type;
    }

    public sealed class StartLevelRequest : RequestBase
    {
        public string? level_id;

        public StartLevelRequest(string? levelId)
            : base("level_start") => level_id = levelId;
    }

    public sealed class BoosterApplyRequest : RequestBase
    {
        public string? booster_id;

        public BoosterApplyRequest(string? boosterId)
            : base("booster_apply") => booster_id = boosterId;
    }

    public sealed class BattlePassStartLevelRequest : RequestBase
    {
        /// <summary>
        /// Uses the same JSON name as the difficulty in MatchRequest, but here it is the only
        /// member.
        /// </summary>
        public string? difficulty_id;

        public BattlePassStartLevelRequest(string? difficultyId)
            : base("battle_pass_start_level") => difficulty_id = difficultyId;
    }

    public sealed class BattlePassAddPointsRequest : RequestBase
    {
        public int points_amount;
        public string? battle_status;

        /// <summary>
        /// The amount and the status are independent here; nothing checks that they fit together.
        /// </summary>
        public BattlePassAddPointsRequest(int pointsAmount, string? battleStatus)
            : base("battle_pass_add_points")
        {
            points_amount = pointsAmount;
            battle_status = battleStatus;
        }
    }

    public sealed class BattlePassGetRewardRequest : RequestBase
    {
        /// <summary>
        /// True asks for the free tier's reward, false for the other tier's. The body names neither
        /// a level nor a reward.
        /// </summary>
        public bool is_free_tier;

        public BattlePassGetRewardRequest(bool isFreeTier)
            : base("battle_pass_get_reward") => is_free_tier = isFreeTier;
    }

    public sealed class ChangeNameRequest : RequestBase
    {
        public string? name;

        public ChangeNameRequest(string? name)
            : base("name_change") => this.name = name;
    }

    /// <summary>
    /// Describes the pin by skill and rarity; the dissolve, equip and unequip requests refer to an
    /// existing one by instance_id instead.
    /// </summary>
    public sealed class PinCraftRequest : RequestBase
    {
        public string? skill_id;
        public string? rarity_id;

        public PinCraftRequest(string? skillId, string? rarityId)
            : base("pin_craft")
        {
            skill_id = skillId;
            rarity_id = rarityId;
        }
    }

    public sealed class PinDissolveRequest : RequestBase
    {
        public string? instance_id;

        public PinDissolveRequest(string? instanceId)
            : base("pin_dissolve") => instance_id = instanceId;
    }

    /// <summary>
    /// Needs only the instance, while PinEquipRequest also sends a customization and a slot.
    /// </summary>
    public sealed class PinUnEquipRequest : RequestBase
    {
        public string? instance_id;

        public PinUnEquipRequest(string? instanceId)
            : base("pin_unequip") => instance_id = instanceId;
    }

    public sealed class PinEquipRequest : RequestBase
    {
        public string? instance_id;
        public string? customization_id;
        /// <summary>
        /// Sent unchanged and without a range check. As an int it cannot be left empty, so slot 0
        /// is sent as 0 and looks no different from an unset value.
        /// </summary>
        public int slot_index;

        public PinEquipRequest(string? instanceId, string? customizationId, int slotIndex)
            : base("pin_equip")
        {
            instance_id = instanceId;
            customization_id = customizationId;
            slot_index = slotIndex;
        }
    }
}
