using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>What the shop's item info windows read besides their item: built once by the root.</summary>
public sealed class ShopInfoDependencies
{
    public required ContentStorage Content { get; init; }

    /// <summary>Icons and translations, as the reward views read them.</summary>
    public required IRewardViewDependencies Views { get; init; }

    public required RewardModelFactory RewardModels { get; init; }

    public required Func<RewardViewFactory> RewardViews { get; init; }
}
