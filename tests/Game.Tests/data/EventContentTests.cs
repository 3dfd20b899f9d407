/*
 * Checks the shipped content against what the event window needs: skill prices in the token money,
 * texts in both languages, and title codes and levels that resolve. Several texts are looked up
 * through the window's own key constants, so changing such a constant fails here until the content
 * has the new key.
 */
using UI.Windows;
using UserContent;

namespace Tests.Data;

/// <summary>What the event window reads of the shipped content.</summary>
public class EventContentTests
{
    /// <summary>
    /// Loaded once on first use and shared by the tests, so they must only read it. A failed load
    /// is remembered too and fails them all with the same exception.
    /// </summary>
    private static readonly Lazy<ContentStorage> Content = new(ContentFilesTests.LoadAll);

    [Fact]
    public void Every_skill_step_is_priced_in_the_token_money_the_stats_total_is_shown_in()
    {
        var c = Content.Value;
        var tokens = c.Settings!.tokensMoneyId;

        Assert.False(string.IsNullOrEmpty(tokens));
        // Assert.All passes on an empty list, so an empty skill list is ruled out first.
        Assert.NotEmpty(c.Skills!);
        Assert.All(c.Skills!.SelectMany(s => (s.upgrades ?? []).Select(u => (s.id, u))), step =>
            Assert.True(step.u?.moneyId == tokens, $"{step.id} has a step priced in {step.u?.moneyId}"));
    }

    [Theory]
    [InlineData(EventWindow.TitleKey)]
    [InlineData("UI_event_tab_stats")]
    [InlineData("UI_event_tab_leaderboard")]
    [InlineData("UI_event_tab_roadmap")]
    [InlineData("UI_event_tab_goals")]
    [InlineData(GoalsTab.EmptyKey)]
    [InlineData(LeaderboardTab.EmptyKey)]
    [InlineData(GoalProgressView.CompleteKey)]
    [InlineData(GoalProgressView.ClaimKey)]
    [InlineData(StatsTab.UpgradeTitleCode)]
    [InlineData(StatsTab.ResetTitleCode)]
    [InlineData(StatsTab.NoBuyTitleCode)]
    [InlineData(StatsTab.NoBuyDescriptionCode)]
    [InlineData("UI_stats_buy")]
    [InlineData("UI_stats_reset")]
    [InlineData("UI_stats_shop")]
    public void The_event_windows_texts_exist_in_both_languages(string key)
    {
        // A missing entry gives null, which the null-safe reads below turn into a failure that
        // names the key.
        var text = Content.Value.GetLocalizationById(key);

        Assert.False(string.IsNullOrEmpty(text?.english), $"{key} has no English text");
        Assert.False(string.IsNullOrEmpty(text?.spanish), $"{key} has no Spanish text");
    }

    [Fact]
    public void Every_event_names_its_goal_titles_and_levels_that_exist()
    {
        var c = Content.Value;

        Assert.All(c.Events!, e =>
        {
            Assert.All(new[] { e.scoreGoalTitleCode, e.perfectGoalTitleCode, e.trackGoalTitleCode }, code => Assert.NotNull(c.GetLocalizationById(code)));
            Assert.All(e.levels!, l => Assert.NotNull(c.GetLevelContentById(l!.levelId)));
            Assert.True(e.roomSize > 0);
        });
    }
}
