/*
 * Tests the windows that interrupt or end a battle. OpenPause and OpenResult take a window model
 * from the rig's resolver, open it and run one frame; tests then click buttons and step time. Both
 * windows answer through their model, as a pause result or a lobby target, so tests keep the model
 * and read it after the window has closed. The board tests call CompactLeaderboard directly for
 * its ordering and its choice of rows, and check through the result window that those rows are
 * shown.
 */
using Battle;
using Core;
using Core.StateManagement;
using R3;
using Tests.Battle.State;
using UI.Windows;
using UserContent;
using UserServices.Network;

namespace Tests.Battle.Windows;

/// <summary>The pause window's count and confirmations, the result window's panels and buttons, and its compact board.</summary>
public class PauseAndResultWindowTests
{
    private const string Level = "level_normal_1";

    [Fact]
    public void Resume_counts_three_two_one_a_second_apart_and_closes_right_after_one()
    {
        using var rig = new SoloBattleRig();
        var pause = OpenPause(rig);
        var model = pause.ActiveModel!;
        // Whatever the model held before, the count's end answers Resume, read as the battle reads it: at the full close.
        model.PauseResult = GameplayPauseWindow.PauseResult.Restart;
        var atClose = new List<GameplayPauseWindow.PauseResult>();
        // The result is read inside the callback, so the list holds its value at the full close
        // and not one set later.
        using var watch = rig.Windows.ObserveWindowFullClose<GameplayPauseWindow>().Subscribe(_ => atClose.Add(model.PauseResult));

        pause.ResumeButton.Click();

        Assert.False(pause.Menu.Active);
        Assert.Equal("3", pause.CountText.Text);
        // The samples fall at about 0.98, 1.02, 1.96 and 2.04 s after the click, just before and
        // after each change. The last shows that "1" isn't held for a second: the window leaves
        // the top as soon as it appears.
        rig.Seconds(0.98);
        Assert.Equal("3", pause.CountText.Text);
        rig.Seconds(0.04);
        Assert.Equal("2", pause.CountText.Text);
        rig.Seconds(0.94);
        Assert.Equal("2", pause.CountText.Text);
        Assert.NotNull(rig.Top<GameplayPauseWindow>());
        rig.Seconds(0.08);
        Assert.Equal("1", pause.CountText.Text);
        Assert.Null(rig.Top<GameplayPauseWindow>());
        // The full close comes after the window has left the stack, so a few frames are needed. A
        // single entry also proves that it closed once.
        rig.Frames(2);
        Assert.Equal([GameplayPauseWindow.PauseResult.Resume], atClose);
    }

    [Fact]
    public void Exit_cancelled_then_restart_confirmed_gives_restart()
    {
        using var rig = new SoloBattleRig();
        var pause = OpenPause(rig);
        var model = pause.ActiveModel!;

        pause.ExitButton.Click();
        var question = rig.Top<GenericMessageWindow>()!;
        Assert.Equal(rig.Localization.Translate(GameplayPauseWindow.ConfirmationQuitCode), question.TitleText.Text);
        // Closing the question counts as a no: the same pause window is back on top and its result
        // is still Resume.
        question.GetCloseButton().Click();
        Assert.Same(pause, rig.Top<GameplayPauseWindow>());
        Assert.Equal(GameplayPauseWindow.PauseResult.Resume, model.PauseResult);

        pause.RestartButton.Click();
        rig.Top<GenericMessageWindow>()!.ConfirmButton.Click();

        Assert.Equal(GameplayPauseWindow.PauseResult.Restart, model.PauseResult);
        // Confirming closes the pause window in the same call, with no frames run in between.
        Assert.Null(rig.Top<GameplayPauseWindow>());
    }

    [Fact]
    public void The_pause_window_shows_score_and_moves_and_offers_exit_and_restart_only_after_the_tutorial()
    {
        using var rig = new SoloBattleRig(tutorialCompleted: false);
        var pause = OpenPause(rig, score: 1234, gestures: 12);

        Assert.Equal("1234", pause.ScoreText.Text);
        Assert.Equal("12/" + rig.Content.GetLevelContentById(Level)!.gestures!.Count, pause.GestureText.Text);
        Assert.False(pause.ExitButton.Active);
        Assert.False(pause.RestartButton.Active);
        Assert.True(pause.ResumeButton.Active);
    }

    [Fact]
    public void A_defeat_shows_the_not_finished_title_no_difficulty_bonus_and_never_the_style_panel()
    {
        using var rig = new SoloBattleRig();
        // The result's own score equals the total passed, so the additional score checked below is
        // 300 - 300 = 0.
        var window = OpenResult(rig, new BattleResult(BattleResult.BattleResultType.Defeat, 5, 2, 300, 3, 0), 300);

        Assert.Equal("LEVEL NOT FINISHED", window.TitleText.Text);
        Assert.Equal(0, window.DifficultyBonus());
        Assert.False(window.StylePanel.Active);
        Assert.True(window.ScorePanel.Active);
        Assert.True(window.IncomePanel.Active);
        // Long enough for the count-ups to end, so the texts hold their final values.
        rig.Seconds(6);
        Assert.Equal("0", window.AdditionalScoreText.Text);
        Assert.Equal("0", window.StyleText.Text);
        Assert.Equal("5/" + window.ActiveModel!.MaxMovesOnLevel, window.GesturesText.Text);
        Assert.Equal("2", window.PerfectText.Text);
        Assert.Equal("3", window.ComboText.Text);
    }

    [Fact]
    public void A_victory_counts_its_numbers_up_then_moves_through_the_money_to_the_board()
    {
        // Created before the rig and so disposed after it, which lets it record errors from the
        // rig's whole life.
        using var log = new LogRecorder();
        using var rig = new SoloBattleRig();
        var window = OpenResult(rig, new BattleResult(BattleResult.BattleResultType.Victory, 30, 20, 900, 8, 0), 1000, money: 77);

        Assert.Equal("VICTORY!", window.TitleText.Text);
        Assert.Equal("1000", window.BigScoreText.Text);
        Assert.Equal(GameVictoryWindow.FormatMultiplier(window.CommonEarnMultiplier), window.EarnMultiplierText.Text);
        // The small multiplier starts from zero and counts up, while the large one shows its final
        // value at once.
        Assert.Equal("X0.00", window.SmallEarnMultiplierText.Text);
        rig.Seconds(6);
        // The total of 1000 less the result's own 900.
        Assert.Equal("100", window.AdditionalScoreText.Text);
        Assert.Equal(GameVictoryWindow.FormatMultiplier(window.CommonEarnMultiplier), window.SmallEarnMultiplierText.Text);
        Assert.True(window.SkipButton.Active);

        window.SkipButton.Click();
        // The skip button hides on the click, so a second press can't jump over the money tab. It
        // is clicked again only after the money has counted up.
        Assert.False(window.SkipButton.Active);
        rig.Seconds(0.5);
        Assert.Equal(2, window.CurrentTab);
        rig.Seconds(4);
        Assert.Equal("77", window.TokenIncomeText.Text);
        window.SkipButton.Click();

        Assert.Equal(3, window.CurrentTab);
        Assert.True(window.Tab3.Active);
        // After the tutorial the last skip stays in this window and shows the board; before it,
        // the same skip closes everything.
        Assert.Same(window, rig.Top<GameVictoryWindow>());
        // The count-up's end is its completion, not a failure.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Before_the_tutorial_the_skip_from_the_money_goes_to_the_tutorial_road_map()
    {
        using var rig = new SoloBattleRig(tutorialCompleted: false);
        var window = OpenResult(rig, new BattleResult(BattleResult.BattleResultType.Victory, 3, 1, 90, 2, 0), 90);
        var model = window.ActiveModel!;
        Assert.False(window.ScorePanel.Active);
        rig.Seconds(6);

        window.SkipButton.Click();
        rig.Seconds(2);
        window.SkipButton.Click();

        Assert.Equal(LobbyOpenTarget.TutorialRoadmap, model.LobbyOpenTarget);
        // The second skip closes all windows instead of showing the board.
        Assert.Empty(rig.Windows.Stack);
    }

    [Theory]
    [InlineData(true, LobbyOpenTarget.RoadMap)]
    [InlineData(false, LobbyOpenTarget.TutorialRoadmap)]
    public void The_road_map_button_records_where_the_lobby_opens_and_closes_every_window(bool tutorialCompleted, LobbyOpenTarget target)
    {
        using var rig = new SoloBattleRig(tutorialCompleted);
        var window = OpenResult(rig, new BattleResult(BattleResult.BattleResultType.Victory, 3, 1, 90, 2, 0), 90);
        var model = window.ActiveModel!;
        // Set to a value neither case expects, so the test passes only if the button writes the
        // target itself.
        model.LobbyOpenTarget = LobbyOpenTarget.Shop;

        window.RoadMapButton.Click();

        Assert.Equal(target, model.LobbyOpenTarget);
        Assert.Empty(rig.Windows.Stack);
    }

    [Fact]
    public void The_result_board_shows_the_rows_around_the_player_with_their_true_places()
    {
        using var rig = new SoloBattleRig();
        // Scores fall with the index, so p9 holds place 10. Only two rows follow it, too few to
        // start the board there, so the five rows end with the player: places 6 to 10.
        rig.Board.Rows.AddRange(Enumerable.Range(0, 12).Select(i => new NetworkProtocol.EventUser { name = "p" + i, score = 1000 - i * 10, self = i == 9 }));
        var window = OpenResult(rig, new BattleResult(BattleResult.BattleResultType.Victory, 3, 1, 90, 2, 0), 90);

        Assert.Equal([6, 7, 8, 9, 10], window.Rows.Select(r => r.ActiveModel!.Place));
        Assert.Equal(["6", "7", "8", "9", "10"], window.Rows.Select(r => r.PlaceText.Text));
        Assert.Equal(LeaderboardRowState.Self, window.Rows[4].Look.State);
        Assert.All(window.Rows.Take(4), r => Assert.Equal(LeaderboardRowState.Enemy, r.Look.State));
    }

    [Fact]
    public void A_short_board_leaves_the_extra_rows_empty()
    {
        using var rig = new SoloBattleRig();
        // Listed lowest first, so the player's first place comes from sorting by score and not
        // from the list order.
        rig.Board.Rows.AddRange([new() { name = "b", score = 5 }, new() { name = "a", score = 9, self = true }]);
        var window = OpenResult(rig, new BattleResult(BattleResult.BattleResultType.Victory, 3, 1, 90, 2, 0), 90);

        Assert.Equal([true, true, false, false, false], window.Rows.Select(r => r.Look.State != LeaderboardRowState.Empty));
        Assert.Equal(("a", 1), (window.Rows[0].NameText.Text, window.Rows[0].ActiveModel!.Place));
    }

    /// <summary>
    /// The board starts at the player only when at least five rows follow. At position 14 of 20
    /// five do, giving 14 to 18; at 15 only four do, so it ends with the player, giving 11 to 15. A
    /// start below zero moves to 0, which is why 4 rows with the player at 3 show all four. Without
    /// a player the top rows are shown.
    /// </summary>
    public static TheoryData<int, int, int[]> Boards => new()
    {
        // rows, the player's position (-1: none), the positions shown
        { 20, 2, [2, 3, 4, 5, 6] },
        { 20, 7, [7, 8, 9, 10, 11] },
        { 20, 17, [13, 14, 15, 16, 17] },
        { 20, 14, [14, 15, 16, 17, 18] },
        { 20, 15, [11, 12, 13, 14, 15] },
        { 20, 16, [12, 13, 14, 15, 16] },
        { 20, 0, [0, 1, 2, 3, 4] },
        { 20, 4, [4, 5, 6, 7, 8] },
        { 20, -1, [0, 1, 2, 3, 4] },
        { 4, 3, [0, 1, 2, 3] },
        { 5, 4, [0, 1, 2, 3, 4] },
        { 6, 5, [1, 2, 3, 4, 5] },
        { 0, -1, [] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_compact_board_starts_at_the_player_while_enough_rows_follow_else_ends_with_them(int rows, int self, int[] shown)
    {
        // Each score is one below the previous, so the order by score equals the index and the
        // names can serve as positions.
        var board = Enumerable.Range(0, rows).Select(i => new NetworkProtocol.EventUser { name = "p" + i, score = 1000 - i, self = i == self }).ToList();

        var sub = CompactLeaderboard.CreateSubBoard(board, 5);

        Assert.Equal(shown.Select(i => "p" + i), sub.Select(r => r.Name));
        // Places count from 1 on the full board, not within the rows shown.
        Assert.Equal(shown.Select(i => i + 1), sub.Select(r => r.Place));
    }

    [Fact]
    public void Equal_scores_keep_the_servers_order()
    {
        // Only c moves, having the highest score. The tied b and a keep their order although a
        // comes first by name, and the null row is dropped.
        var board = CompactLeaderboard.Order([new() { name = "b", score = 5 }, null, new() { name = "a", score = 5 }, new() { name = "c", score = 7 }]);

        Assert.Equal(["c", "b", "a"], board.Select(u => u.name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_window_shows_the_header_only_after_the_tutorial(bool tutorialCompleted)
    {
        using var rig = new SoloBattleRig(tutorialCompleted: tutorialCompleted);
        var pause = OpenPause(rig);

        Assert.Equal(tutorialCompleted, pause.Header.View.Active);
    }

    [Fact]
    public void Every_opening_of_the_pause_window_shows_a_running_stamina_countdown()
    {
        using var rig = new SoloBattleRig();
        // One stamina point, below the maximum and refilled just now, keeps the refill countdown
        // running through the test.
        rig.User.FillWithData(new UserModels.UserModelPatch
        {
            stamina = new UserModels.UserStaminaPatch { amount = 1, maxAmount = rig.Stamina.MaxStaminaAmount, lastRefillTime = rig.Clock.GetTimeMs() },
        });

        // Repeated because a later opening must start its countdown again after the earlier window
        // was closed.
        for (var opening = 0; opening < 3; opening++)
        {
            var pause = OpenPause(rig);
            var timer = pause.Header.StaminaView.TimerText;
            var first = timer.Text;
            // More than a second, so a text that counts seconds has to change.
            rig.Seconds(1.1);

            Assert.NotEqual(string.Empty, first);
            Assert.NotEqual(first, timer.Text);
            rig.Windows.Close(pause);
            rig.Seconds(1);
        }
    }

    /// <summary>
    /// The frame lets the window finish opening before it is read. The return value is the current
    /// window, so a caller can open the next one only after closing this one.
    /// </summary>
    private static GameplayPauseWindow OpenPause(SoloBattleRig rig, int score = 10, int gestures = 1)
    {
        rig.Windows.Open(rig.Resolver.GetGameplayPauseWindowModel(score, gestures, Level, []));
        rig.Frames(1);
        return rig.Top<GameplayPauseWindow>()!;
    }

    /// <summary>
    /// The score argument is the total and is separate from the score inside the result; the window
    /// shows the difference as the additional score. The maximum of moves comes from the level
    /// service, so tests read it back from the model.
    /// </summary>
    private static GameVictoryWindow OpenResult(SoloBattleRig rig, BattleResult result, int score, int money = 10)
    {
        rig.Windows.Open(rig.Resolver.GetGameVictoryWindowModel(Level, result, score, money, rig.Levels.GetMaxMoves(Level), false));
        rig.Frames(1);
        return rig.Top<GameVictoryWindow>()!;
    }
}
