using UI;
using UI.Windows;
using static UserContent.BattlePassSettingsContent;

namespace Tests.Windows;

/// <summary>The battle pass bar's range and level over the season's tiers.</summary>
public class BattlePassProgressTests
{
    private static List<Reward> Tiers(params int[] thresholds) => [.. thresholds.Select(t => new Reward { pointsAmount = t })];

    [Theory]
    [InlineData(new[] { 100, 300, 600 }, 250, 100, 300, 2)]
    [InlineData(new[] { 100, 300, 600 }, 0, 0, 100, 1)] // below the first tier
    [InlineData(new[] { 100, 300, 600 }, 99, 0, 100, 1)]
    [InlineData(new[] { 100, 300, 600 }, 100, 100, 300, 2)] // at a threshold: the next level
    [InlineData(new[] { 100, 300, 600 }, 600, 300, 600, 3)] // at the last: the last two thresholds, level n
    [InlineData(new[] { 100, 300, 600 }, 9000, 300, 600, 3)]
    [InlineData(new[] { 100 }, 50, 0, 100, 1)] // one tier
    [InlineData(new[] { 100 }, 500, 0, 100, 1)] // one tier, passed: 0 to its threshold, nothing read before the list
    [InlineData(new[] { 100, 100 }, 100, 100, 100, 2)] // equal thresholds: an empty range
    public void The_bar_measures_from_the_reached_threshold_to_the_next(int[] thresholds, int points, int current, int next, int level)
    {
        var data = BattlePassWindow.GetProgressVisualData(Tiers(thresholds), points);

        Assert.Equal(new BattlePassWindow.VisualData(points, current, next, level), data);
    }

    [Theory]
    [InlineData(150, 200, 0.75f)]
    [InlineData(0, 200, 0f)]
    [InlineData(250, 200, 1f)] // past the range: full, never beyond
    [InlineData(-10, 200, 0f)]
    [InlineData(0, 0, 1f)] // an empty range is a full bar
    [InlineData(5, 0, 1f)]
    public void The_bar_share_is_clamped_and_an_empty_range_is_full(int value, int max, float ratio) =>
        Assert.Equal(ratio, BattlePassWindow.Ratio(value, max), 4);
}

/// <summary>What each tier cell shows: its rows' claim states, its unlocking and the level boundary.</summary>
public class BattlePassTierModelTests
{
    private static readonly List<Reward> Tiers = [.. new[] { 100, 300, 600 }.Select(t => new Reward { pointsAmount = t })];

    private static List<BattlePassScrollerView.Model> Models(int points, int nextFree, int nextPremium, bool premium, int? previousPoints = null) =>
        BattlePassWindow.GetBattlePassModels(Tiers, new BattlePassWindow.PassState(points, nextFree, nextPremium, premium),
            previousPoints is { } p ? BattlePassWindow.GetProgressVisualData(Tiers, p) : null, BattlePassWindow.GetProgressVisualData(Tiers, points));

    [Theory]
    [InlineData(350, 1, 0, true, "Done Ready Awaiting", "Ready Ready Awaiting")]
    [InlineData(350, 1, 0, false, "Done Ready Awaiting", "Awaiting Awaiting Awaiting")] // no premium: the whole row waits
    [InlineData(99, 0, 0, true, "Awaiting Awaiting Awaiting", "Awaiting Awaiting Awaiting")]
    [InlineData(600, 3, 2, true, "Done Done Done", "Done Done Ready")] // the last threshold reached
    [InlineData(300, 0, 3, true, "Ready Ready Awaiting", "Done Done Awaiting")] // an index ahead of the points still waits on them
    public void Each_row_waits_on_points_and_premium_then_is_ready_until_its_index_passes(int points, int nextFree, int nextPremium, bool premium, string free, string paid)
    {
        var models = Models(points, nextFree, nextPremium, premium);

        Assert.Equal(free, string.Join(' ', models.Select(m => m.FreeRewardState)));
        Assert.Equal(paid, string.Join(' ', models.Select(m => m.PremiumRewardState)));
        Assert.Equal([true, false, false], models.Select(m => m.IsFirst));
        Assert.Equal([false, false, true], models.Select(m => m.IsLast));
    }

    [Theory]
    [InlineData(350, null, "Unlocked Unlocked Locked", 1)]
    [InlineData(350, 250, "Unlocked Unlocking Locked", 1)] // only the crossed tier unlocks
    [InlineData(700, 50, "Unlocking Unlocking Unlocking", -1)] // a jump over several tiers; nothing reached after the last
    [InlineData(250, 250, "Unlocked Locked Locked", 0)]
    [InlineData(50, null, "Locked Locked Locked", -1)] // the first tier not reached has no tier before it
    public void Tiers_crossed_since_the_previous_points_unlock_and_the_last_reached_level_is_marked(int points, int? previous, string animations, int lastReached)
    {
        var models = Models(points, 0, 0, false, previous);

        Assert.Equal(animations, string.Join(' ', models.Select(m => m.AnimationState)));
        Assert.Equal(lastReached, models.FindIndex(m => m.IsLastReachedLevelIndex));
    }
}
