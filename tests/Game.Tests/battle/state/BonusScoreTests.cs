using Battle;
using UserContent;

namespace Tests.Battle.State;

/// <summary>The event's task bonuses a finished battle earns.</summary>
public class BonusScoreTests
{
    private static readonly EventSettingsContent Settings = new()
    {
        eventLevelCleanScoreReward = 100,
        eventLevelComboScoreReward = 30,
        // Listed out of order: the highest threshold reached counts.
        eventLevelPerfectScoreRewards =
        [
            new() { threshold = 20, scoreReward = 50 },
            new() { threshold = 10, scoreReward = 20 },
            new() { threshold = 10, scoreReward = 25 },
        ],
    };

    [Theory]
    [InlineData(29, 0, 0, 0)] // one gesture short of clean, no perfect threshold, combo below the clamp
    [InlineData(30, 0, 0, 100)] // all passed
    [InlineData(31, 0, 0, 100)]
    [InlineData(0, 9, 0, 0)] // below the first threshold
    [InlineData(0, 10, 0, 25)] // at it: the later of two equal thresholds
    [InlineData(0, 19, 0, 25)]
    [InlineData(0, 20, 0, 50)]
    [InlineData(0, 0, 3, 0)] // combo one below the clamp
    [InlineData(0, 0, 4, 30)] // at the clamp
    [InlineData(30, 25, 9, 180)]
    public void Each_task_bonus_counts_from_its_edge(int moves, int perfects, int combo, int bonus)
    {
        var result = new BattleResult(BattleResult.BattleResultType.Victory, moves, perfects, 500, combo, 0);

        Assert.Equal(bonus, BattleState.ComputeBonusScorePoints(Settings, 30, 4, result));
    }

    [Fact]
    public void A_forced_completion_with_a_zero_clamp_and_a_zero_threshold_still_earns_those_bonuses()
    {
        var settings = new EventSettingsContent { eventLevelComboScoreReward = 30, eventLevelPerfectScoreRewards = [new() { threshold = 0, scoreReward = 5 }] };

        Assert.Equal(35, BattleState.ComputeBonusScorePoints(settings, 30, 0, BattleController.CreateForceResult()));
    }

    [Fact]
    public void Without_a_running_event_there_is_no_bonus() =>
        Assert.Equal(0, BattleState.ComputeBonusScorePoints(null, 0, 0, BattleController.CreateForceResult()));
}
