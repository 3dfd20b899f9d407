using UserContent;
using UserServices.Network;

namespace UserServices;

/// <summary>The reward of an event that ended, with the event it belongs to.</summary>
public sealed class EventResultData
{
    public EventResultData(NetworkProtocol.EventRewardResponse.RewardData? rewardData, EventSettingsContent? eventContent)
    {
        RewardData = rewardData;
        EventContent = eventContent;
    }

    public NetworkProtocol.EventRewardResponse.RewardData? RewardData { get; }

    public EventSettingsContent? EventContent { get; }

    public bool HasAnyRewards => RewardData?.resetImpacts is { Count: > 0 } || RewardData?.rewardImpacts is { Count: > 0 };
}
