using Controllers.Sound;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices;

namespace UI.Windows;

/// <summary>What the booster inventory and drop-info windows read besides their model; built once by the root.</summary>
public sealed class BoosterWindowsDependencies
{
    public required IRewardViewDependencies Views { get; init; }

    public required UserModel User { get; init; }

    public required IGamePool Pool { get; init; }

    /// <summary>The shop window's model on a category with the visit's source; null while the game has no shop window.</summary>
    public Func<ShopCategoryType, string, object?>? ShopWindow { get; init; }

    public SoundsController? Sounds { get; init; }

    public ContentStorage Content => Views.Content ?? throw new InvalidOperationException("The booster windows open before the content has loaded.");
}
