/*
 * Tests the two windows that close an event, using a BoosterRig whose resolver records money and
 * booster analytics in lists. OpenEnd shows the leaderboard window and OpenReward the reward
 * window, both from server-shaped data that Board and Finish build. Places are 0-based in the test
 * input and 1-based in what the windows show and report. A player index of -1 means that the
 * player is not on the board.
 */
using UserServices.Content;
using Tests.Windows.Boosters;
using UI.Windows;
using UserContent;
using UserServices.Network;

namespace Tests.Windows.EventEnd;

/// <summary>The ended event's board and reward windows: which rows show, plain names, the button's text, main and reset rewards and their analytics.</summary>
public class EventEndWindowsTests
{
    /// <summary>
    /// The player's block is the row before, the player and the row after, placed behind the top
    /// three. Index 11 is place 12, so places 11 to 13 follow. The last place has no row after it
    /// and takes the last three rows instead. Up to index 5, or with no player, the first seven
    /// rows are shown in order; index 6 is the first to leave a gap, since place 4 and 5 are
    /// skipped.
    /// </summary>
    public static TheoryData<int, int, int[]> Boards => new()
    {
        // Rows on the board, the player's 0-based place (−1 absent), the places shown in 7 views (0 for an empty view).
        { 20, 11, [1, 2, 3, 11, 12, 13, 0] },
        { 20, 19, [1, 2, 3, 18, 19, 20, 0] },
        { 20, 4, [1, 2, 3, 4, 5, 6, 7] },
        { 20, 5, [1, 2, 3, 4, 5, 6, 7] },
        { 20, 6, [1, 2, 3, 6, 7, 8, 0] },
        { 20, -1, [1, 2, 3, 4, 5, 6, 7] },
        { 4, 2, [1, 2, 3, 4, 0, 0, 0] },
        { 7, 6, [1, 2, 3, 5, 6, 7, 0] },
        { 0, -1, [0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_rows_are_the_top_three_then_the_player_with_a_row_either_side(int count, int self, int[] places)
    {
        using var rig = new BoosterRig();
        var board = Board(count, self);

        var window = OpenEnd(rig, new NetworkProtocol.EventRewardResponse.RewardData { board = board }, EventEndRoutineKeys.Ok);

        // An empty view is mapped to 0 before its text is parsed, because there is no place number
        // to read in it.
        Assert.Equal(places, window.Views.Select(v => v.IsEmpty ? 0 : int.Parse(v.PlaceText.Text, System.Globalization.CultureInfo.InvariantCulture)));
        // The check on self matters for -1: self + 1 would then be 0 and match the empty views,
        // which must not be marked as the player.
        Assert.Equal(places.Select(p => p == self + 1 && self >= 0), window.Views.Select(v => v.IsSelf));
    }

    [Fact]
    public void Rows_sort_by_score_keeping_the_servers_order_for_ties_and_show_names_exactly_as_written()
    {
        using var rig = new BoosterRig();
        // The lowest score is sent first to show that sorting happens, and the two scores of 50
        // show that the tie keeps the order in which they were sent.
        var board = new NetworkProtocol.EventBoard
        {
            users =
            [
                new() { name = "low", score = 10 },
                new() { name = "<color=red>first</color>", score = 50 },
                new() { name = "second", score = 50, self = true },
            ],
        };

        var window = OpenEnd(rig, new NetworkProtocol.EventRewardResponse.RewardData { board = board }, EventEndRoutineKeys.Reward);

        Assert.Equal(["<color=red>first</color>", "second", "low", "", "", "", ""], window.Views.Select(v => v.NameText.Text));
        // One run with no colour of its own means the tag was laid out as ordinary text. A name
        // parsed as markup would lose the tag or gain a colour.
        var shown = Assert.Single(window.Views[0].NameText.Runs);
        Assert.Equal("<color=red>first</color>", shown.Text);
        Assert.Null(shown.Color);
        Assert.Equal(rig.Solo.Localization.Translate(EventEndRoutineKeys.Reward), window.ButtonText.Text);
        window.Button.Click();
        // Gives the window time to close before the stack is checked.
        rig.Seconds(1);
        Assert.Null(rig.Top<EventEndWindow>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_row_shows_the_finish_reward_of_its_place_and_an_event_without_them_shows_none(bool withRewards)
    {
        using var rig = new BoosterRig();
        var settings = new EventSettingsContent
        {
            finishRewards = withRewards
                ? [Finish("impact_tokens_1000"), Finish("impact_tokens_500")]
                : null,
        };

        // Three players leave the fourth view empty, which is why four views are compared below.
        var window = OpenEnd(rig, new NetworkProtocol.EventRewardResponse.RewardData { board = Board(3, 0) }, EventEndRoutineKeys.Ok, settings);

        if (!withRewards)
        {
            // With no finish rewards at all, filled and empty rows alike carry no reward id.
            Assert.All(window.Views, v => Assert.Null(v.RewardImpactId));
            return;
        }
        // The second place and beyond take the last entry; an empty row takes the first.
        Assert.Equal(["impact_tokens_1000", "impact_tokens_500", "impact_tokens_500", "impact_tokens_1000"],
            window.Views.Take(4).Select(v => v.RewardImpactId));
    }

    /// <summary>
    /// The first number is the player's index and the second the place reported, with 0 for no
    /// report. Index 2 is third place and is still reported; index 3 is fourth and is not.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void A_money_reward_is_reported_only_for_the_first_three_places(int self, int reportedPlace)
    {
        using var rig = new BoosterRig();
        var data = new NetworkProtocol.EventRewardResponse.RewardData { board = Board(5, self), rewardImpacts = ["impact_tokens_500"], resetImpacts = [] };

        var window = OpenReward(rig, data);

        Assert.NotNull(window.MainView);
        // The reward is shown in all four cases, so the place decides only whether the money is
        // reported.
        Assert.True(window.HasRewardGroup.Active);
        Assert.False(window.NoRewardGroup.Active);
        if (reportedPlace == 0)
            Assert.Empty(rig.MoneyEvents);
        else
            Assert.Equal([(EventRewardWindow.MoneySource, EventRewardWindow.MoneySubSourcePrefix + reportedPlace, 500)], rig.MoneyEvents);
    }

    [Fact]
    public void A_box_reward_first_on_the_board_is_shown_but_reports_no_money()
    {
        using var rig = new BoosterRig();
        // First place would qualify for a money report, so the empty list below comes from the
        // kind of reward and not from the place.
        var data = new NetworkProtocol.EventRewardResponse.RewardData { board = Board(3, 0), rewardImpacts = ["impact_box_event_finish"] };

        var window = OpenReward(rig, data);

        Assert.NotNull(window.MainView);
        Assert.Empty(rig.MoneyEvents);
    }

    [Fact]
    public void Without_a_main_reward_the_no_reward_state_shows_and_reset_rewards_still_show_booster_ones_reported()
    {
        using var rig = new BoosterRig();
        // The player is second, a place that does report money for a main reward. The 250 tokens
        // are only a reset reward, so they are shown without a money event, while the booster
        // beside them is reported.
        var data = new NetworkProtocol.EventRewardResponse.RewardData
        {
            board = Board(3, 1),
            rewardImpacts = [],
            resetImpacts = ["impact_booster_energy_drink", "impact_tokens_250"],
        };

        var window = OpenReward(rig, data);

        Assert.Null(window.MainView);
        Assert.False(window.HasRewardGroup.Active);
        Assert.True(window.NoRewardGroup.Active);
        Assert.Equal(2, window.ResetViews.Count);
        Assert.Equal([("booster_energy_drink", EventRewardWindow.ResetBoosterSource)], rig.BoosterEvents);
        Assert.Empty(rig.MoneyEvents);
        window.Button.Click();
        rig.Seconds(1);
        Assert.Null(rig.Top<EventRewardWindow>());
    }

    private static EventSettingsContent.FinishRewardData Finish(string impactId) => new() { impacts = [new ImpactData { impactId = impactId }] };

    /// <summary>
    /// Scores fall by 10 from 1000, so index i is place i + 1 after sorting. A self of -1 matches
    /// no index and marks nobody, and a count of 0 gives an empty board.
    /// </summary>
    private static NetworkProtocol.EventBoard Board(int count, int self) => new()
    {
        users = [.. Enumerable.Range(0, count).Select(i => new NetworkProtocol.EventUser { name = "player " + i, score = 1000 - i * 10, self = i == self })],
    };

    /// <summary>
    /// Without settings an empty EventSettingsContent is used, which suits the tests that do not
    /// look at finish rewards.
    /// </summary>
    private static EventEndWindow OpenEnd(BoosterRig rig, NetworkProtocol.EventRewardResponse.RewardData data, string button, EventSettingsContent? settings = null)
    {
        rig.Solo.Windows.Open(rig.Resolver.GetEventEndWindow(data, settings ?? new EventSettingsContent(), button));
        rig.Frames(3);
        return rig.Top<EventEndWindow>()!;
    }

    private static EventRewardWindow OpenReward(BoosterRig rig, NetworkProtocol.EventRewardResponse.RewardData data)
    {
        rig.Solo.Windows.Open(rig.Resolver.GetEventRewardWindow(data));
        rig.Frames(3);
        return rig.Top<EventRewardWindow>()!;
    }

    /// <summary>
    /// Takes the keys from the routine's own constants, so the tests use the same button texts as
    /// the running game.
    /// </summary>
    private static class EventEndRoutineKeys
    {
        public const string Ok = Core.StateManagement.EventEndRoutine.OkButtonKey;
        public const string Reward = Core.StateManagement.EventEndRoutine.RewardButtonKey;
    }
}
