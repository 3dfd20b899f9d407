using UserContent;
using UserModels;

namespace UI.Windows.ImpactBoxParts;

/// <summary>The reward ids a box's list shows, in order.</summary>
public abstract class AbstractRewardIdsHolder
{
    public abstract List<string> GetRewardIds();
}

/// <summary>The impact ids of a box record, in its order.</summary>
public sealed class ImpactBoxIdsHolder(ImpactBoxContent impactBoxContent) : AbstractRewardIdsHolder
{
    public override List<string> GetRewardIds() => [.. (impactBoxContent.impacts ?? []).Select(i => i?.impactId).OfType<string>()];
}

/// <summary>The booster ids of the boosters a claim added, in its order.</summary>
public sealed class RandomBoosterIdsHolder(IReadOnlyList<UserBoosterInventoryModel.ItemModel> boostersDiff) : AbstractRewardIdsHolder
{
    public override List<string> GetRewardIds() => [.. boostersDiff.Select(b => b.Id).OfType<string>()];
}
