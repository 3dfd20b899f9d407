using UI.Rewards;

namespace UI.Windows.ImpactBoxParts;

/// <summary>Makes the reward model of one reward id for a box's list.</summary>
public abstract class AbstractRewardCreator(RewardModelFactory factory)
{
    protected RewardModelFactory Factory { get; } = factory;

    public abstract IRewardModel CreateReward(string rewardId);
}

/// <summary>A box impact, on the static backplate, one of it.</summary>
public sealed class ImpactBoxRewardCreator(RewardModelFactory factory) : AbstractRewardCreator(factory)
{
    public override IRewardModel CreateReward(string rewardId) => Factory.CreateRewardFromImpact(rewardId, RewardBackplateType.Static, 1);
}

/// <summary>A booster of the random booster box, without a backplate, one of it.</summary>
public sealed class RandomBoosterRewardCreator(RewardModelFactory factory) : AbstractRewardCreator(factory)
{
    public override IRewardModel CreateReward(string rewardId) => Factory.CreateBoosterReward(rewardId, RewardBackplateType.None, 1);
}
