/*
 * Holds the reply records that the network client fills from the backend's JSON, so a renamed
 * field stops matching its wire name. Records built on ResponseBase can also carry a profile diff,
 * and only those fit NetworkService.SendDiffRequest, which applies the diff before handing over
 * the reply. NetworkService then usually passes on just one field of the record.
 */
using NeuralNetwork;
using UserModels;

namespace UserServices.Network;

public static partial class NetworkProtocol
{
    /// <summary>
    /// Has no diff, so it goes through plain SendRequest; SignInAgain fails the sign-in when the
    /// token is null or empty.
    /// </summary>
    public sealed class LoginResponse
    {
        public string? access_token;
    }

    public sealed class CheckSocialUserResponse : ResponseBase
    {
        /// <summary>
        /// Separate from the inherited diff: CheckSocialUser returns this patch to its caller and
        /// leaves the live profile untouched.
        /// </summary>
        public UserModelPatch? bind_user_data;
    }

    public sealed class GetGesturesDataResponse : ResponseBase
    {
        public List<GestureContainer> gesture_datas = [];
    }

    public sealed class EventRewardResponse : ResponseBase
    {
        public RewardData? reward;

        public sealed class RewardData
        {
            public EventBoard? board;
            public List<string>? rewardImpacts;
            public List<string>? resetImpacts;
        }
    }

    public sealed class EventBoardResponse : ResponseBase
    {
        public EventBoard? board;
    }

    public sealed class EventBoard
    {
        public List<EventUser>? users;
    }

    public sealed class EventUser
    {
        public string? name;
        public bool self;
        public int score;
    }

    public sealed class BattlePassStartLevelResponse : ResponseBase
    {
        public string? difficulty_id;
    }

    public sealed class GetTimeResponse : ResponseBase
    {
        public long time;
    }

    public sealed class ChangeNameResponse : ResponseBase
    {
        public bool isAvailable;
    }

    public sealed class PinCraftResponse : ResponseBase
    {
        public Pin? pin;

        public sealed class Pin
        {
            public string? pinId;
            public string? instanceId;
        }
    }

    public sealed class GetNameResponse : ResponseBase
    {
        public string? name;
    }
}
