using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>What the event-end and event-reward windows read besides their model; built once by the root.</summary>
public sealed class EventEndWindowsDependencies
{
    public required ContentStorage Content { get; init; }

    public required RewardModelFactory RewardModels { get; init; }

    public required Func<RewardViewFactory> RewardViews { get; init; }

    /// <summary>Reports money earned: source, sub-source, amount.</summary>
    public Action<string, string, int>? MoneyReward { get; init; }

    /// <summary>Reports a booster given: booster id, source.</summary>
    public Action<string, string>? BoosterDrop { get; init; }
}
