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
