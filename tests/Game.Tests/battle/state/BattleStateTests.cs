/*
 * Runs the solo battle state on a rig with the shipped content and follows the player through
 * loading, countdown, play, pause, result and the return to the lobby. Tests start a level with
 * Start or StartPlaying, move time on with Seconds, Frames or Until, and click the buttons of the
 * window on top. Outcomes are read from what the rig collects, such as posted scores, lobby
 * entries, sounds and errors. Several windows appear only after a delay, so time has to be moved
 * past it before they are looked for.
 */
using Battle;
using Core;
using Core.StateManagement;
using R3;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tests.Battle.State;

/// <summary>The solo battle state on the shipped content: load, countdown, pause, the end flow and the way back to the lobby.</summary>
public class BattleStateTests
{
    private const string Level = "level_newbie_1";

    [Fact]
    public void The_countdown_starts_the_track_three_seconds_after_the_battle_is_set_up()
    {
        using var rig = new SoloBattleRig();
        rig.Start(Level);
        rig.Until(() => rig.State.CountDown != null, 2);
        var counter = rig.State.CountDown!;
        var seen = new List<int>();
        // Subscribed before time moves on, so the starting 3 is in the list as well.
        using var watch = counter.Counter.Subscribe(seen.Add);
        var hud = rig.Top<GameplayWindow>();
        Assert.NotNull(hud);
        Assert.Equal("3", hud!.CounterText.Text);

        // 2.95 s stops just short of the three seconds and the 0.1 s below passes them, which pins
        // the start of the track between the two.
        rig.Seconds(2.95);
        Assert.False(rig.State.BattleController!.TimeController.IsPlaying);
        Assert.Equal([3, 2, 1], seen);
        rig.Seconds(0.1);

        Assert.True(rig.State.BattleController!.TimeController.IsPlaying);
        Assert.Equal([3, 2, 1, 0], seen);
        Assert.False(rig.Windows.LoadingWindow.View.Active);
        Assert.Equal(["GS_LevelStarted", "GS_TimeTick0"], rig.SoundEvents.Where(e => e.StartsWith("GS_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_won_battle_posts_its_score_then_shows_the_result_and_the_lobby_opens_where_its_button_says()
    {
        using var rig = new SoloBattleRig();
        // The leaderboard button is offered once every level of the newbie event is finished.
        rig.User.FillWithData(new UserModelPatch { levels = new UserLevelsPatch { levels = [.. rig.Content.TutorialSettings!.levelsForNewbieEvent!.Select(l => new UserLevelsPatch.Level { id = l.levelId, isUnlocked = true, isFinished = true })] } });
        rig.StartPlaying(Level);
        // The battle is cleared when it ends, but the score post is waited for too, as the checks
        // below read it.
        rig.Until(() => rig.State.Battle == null && rig.Board.Updates.Count > 0);
        var update = Assert.Single(rig.Board.Updates);
        Assert.Equal(Level, update.LevelId);
        Assert.True(update.Score > 0);

        // The result window is due about 2 s after the end: still absent at 1.9 s, present at 2.1
        // s.
        rig.Seconds(1.9);
        Assert.Null(rig.Find<GameVictoryWindow>());
        rig.Seconds(0.2);
        var window = rig.Top<GameVictoryWindow>();
        Assert.NotNull(window);
        var model = window!.ActiveModel!;
        Assert.Equal(BattleResult.BattleResultType.Victory, model.BattleResultType);
        Assert.Equal(update.Score, model.ScoreAmount);
        Assert.Equal(rig.Levels.GetLevelMoneyBonus(Level, update.Score).Amount, model.Income);
        Assert.Equal(update.Score.ToString(), window.BigScoreText.Text);
        Assert.False(window.SkipButton.Active);
        // The skip button is hidden when the window opens and must have appeared within these 6 s;
        // the leaderboard button is looked for only after skip has been clicked.
        rig.Seconds(6);
        Assert.True(window.SkipButton.Active);
        Assert.Equal(model.MovesAmount + "/" + model.MaxMovesOnLevel, window.GesturesText.Text);
        window.SkipButton.Click();
        Assert.True(window.LeaderboardButton.Active);

        window.LeaderboardButton.Click();

        var entry = Assert.Single(rig.Lobby.Entries);
        // One comparison covers the whole entry: score and perfects must match the posted update,
        // and the money must match the income shown in the window.
        Assert.Equal(new LobbyBattleSection(Level, LobbyOpenTarget.Leaderboard, true, update.Score, update.Perfects, model.Income), entry);
        Assert.True(rig.Windows.LoadingWindow.View.Active);
        Assert.Empty(rig.Windows.Stack);
    }

    [Fact]
    public void Pausing_stops_the_track_and_resuming_plays_it_again_after_the_window_counts_down()
    {
        using var rig = new SoloBattleRig();
        var controller = rig.StartPlaying(Level);
        rig.Seconds(1);
        var hud = rig.Top<GameplayWindow>()!;

        hud.ExitButton.Click();
        var pause = rig.Top<GameplayPauseWindow>();
        Assert.NotNull(pause);
        // Read after the pause and compared a second later, so equal values mean that the track
        // clock stands still.
        var beats = rig.State.Battle!.Session.Model.TrackTimeBeats.Value;
        rig.Seconds(1);
        Assert.Equal(beats, rig.State.Battle!.Session.Model.TrackTimeBeats.Value);

        pause!.ResumeButton.Click();
        Assert.Equal("3", pause.CountText.Text);
        // The extra 0.02 s carries the check just past the first tick, and the next full second
        // then lands just past the second one.
        rig.Seconds(1.02);
        Assert.Equal("2", pause.CountText.Text);
        rig.Seconds(1);
        Assert.Equal("1", pause.CountText.Text);
        // The pause window closes as the count reaches 1, about 2 s after the click; its label can
        // still be read through the reference kept here.
        Assert.Null(rig.Find<GameplayPauseWindow>());
        rig.Seconds(0.5);

        Assert.True(rig.State.Battle!.Session.Model.TrackTimeBeats.Value > beats);
        // Resuming goes on with the same controller, whereas a restart makes a new one.
        Assert.Same(controller, rig.State.BattleController);
    }

    [Fact]
    public void Exit_from_the_pause_window_cancels_without_a_score_money_or_window_and_returns_to_the_road_map()
    {
        using var rig = new SoloBattleRig();
        rig.StartPlaying(Level);
        // Some play comes first, so the empty board and the zero money below are not just the
        // result of leaving at the very start.
        rig.Seconds(8);
        rig.Top<GameplayWindow>()!.ExitButton.Click();
        var pause = rig.Top<GameplayPauseWindow>()!;

        pause.ExitButton.Click();
        // Exit asks for confirmation, and confirming clears the battle at once, with no frame run
        // in between.
        rig.Top<GenericMessageWindow>()!.ConfirmButton.Click();

        Assert.Null(rig.State.Battle);
        Assert.Empty(rig.Board.Updates);
        // Waits past the 2 s after which a finished battle shows its result, so a late window
        // would be caught.
        rig.Seconds(2.1);
        Assert.Null(rig.Find<GameVictoryWindow>());
        var entry = Assert.Single(rig.Lobby.Entries);
        Assert.Equal(LobbyOpenTarget.RoadMap, entry!.LobbyOpenTarget);
        Assert.False(entry.IsVictory);
        Assert.Equal(0, entry.Money);
    }

    [Fact]
    public void Restart_enters_the_battle_again_with_the_same_player_and_boosters()
    {
        using var rig = new SoloBattleRig();
        rig.StartPlaying(Level);
        var first = rig.State.CurrentModel!;
        var firstController = rig.State.BattleController;
        rig.Top<GameplayWindow>()!.ExitButton.Click();
        var pause = rig.Top<GameplayPauseWindow>()!;

        pause.ExitButton.Click();
        // Closing the message declines the exit and leaves the same pause window on top, from
        // which the restart is then chosen.
        rig.Top<GenericMessageWindow>()!.GetCloseButton().Click();
        Assert.Same(pause, rig.Top<GameplayPauseWindow>());
        pause.RestartButton.Click();
        rig.Top<GenericMessageWindow>()!.ConfirmButton.Click();

        Assert.True(rig.Windows.LoadingWindow.View.Active);
        // The new model exists as soon as the restart is confirmed. The new controller is compared
        // only once the track plays again, since the battle has to be loaded and counted down
        // first.
        var second = rig.State.CurrentModel!;
        Assert.NotSame(first, second);
        Assert.Same(first.BoostersController, second.BoostersController);
        Assert.Same(first.BattleUser, second.BattleUser);
        Assert.Equal(first.LevelContentId, second.LevelContentId);
        rig.Until(() => rig.State.BattleController?.TimeController.IsPlaying == true, 10);
        Assert.NotSame(firstController, rig.State.BattleController);
        // A restart does not count as an ending, so nothing may reach the lobby or the board.
        Assert.Empty(rig.Lobby.Entries);
        Assert.Empty(rig.StartedLevels);
        Assert.Empty(rig.Board.Updates);
    }

    [Fact]
    public void A_forced_completion_wins_with_nothing_but_the_difficulty_bonus()
    {
        using var rig = new SoloBattleRig();
        rig.StartPlaying("level_normal_1");

        rig.Top<GameplayWindow>()!.ActiveModel!.ForceCompletion();
        rig.Seconds(2.1);

        // No gesture was performed, so all 100 points are the difficulty bonus and the perfect
        // count is 0.
        Assert.Equal(("level_normal_1", 100, 0), Assert.Single(rig.Board.Updates));
        var window = rig.Top<GameVictoryWindow>()!;
        Assert.Equal(100, window.ActiveModel!.ScoreAmount);
        Assert.Equal(100, window.DifficultyBonus());
    }

    /// <summary>
    /// Loading fails here by an error, by a stream that completes without a value, or by a scene
    /// with no battle in it. The empty streams raise no error of their own, so handling errors
    /// alone could leave the player on the loading window.
    /// </summary>
    public static TheoryData<string> LoadFailures => ["bundle", "preset", "scene without a battle", "bundle without a value", "preset without a value"];

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void A_failed_load_shows_the_error_window_and_its_button_goes_back_to_the_lobby(string failing)
    {
        // Only the loader named by the case is replaced; the arguments for the others are null.
        using var rig = new SoloBattleRig(
            trackPresets: failing switch
            {
                "preset" => _ => Observable.Throw<(int, string)>(new InvalidOperationException("no preset")),
                "preset without a value" => _ => Observable.Empty<(int, string)>(),
                _ => null,
            },
            bundleLoader: failing switch
            {
                "bundle" => _ => Observable.Throw<Unit>(new InvalidOperationException("no bundle")),
                "bundle without a value" => _ => Observable.Empty<Unit>(),
                _ => null,
            });
        // Switched on beforehand, so finding it inactive later shows that the failure path closed
        // it.
        rig.Windows.ToggleLoading(true);
        // An empty builder under the level's scene name gives a scene that loads but holds no
        // battle. It has to be registered before Start, which loads the scene.
        if (failing == "scene without a battle")
            rig.Host.Loop.Scenes.Registry.Register(rig.Content.GetLevelContentById(Level)!.sceneName!, _ => { });

        rig.Start(Level);
        rig.Seconds(1);

        Assert.Null(rig.State.Battle);
        Assert.False(rig.Windows.LoadingWindow.View.Active);
        Assert.True(rig.Windows.ErrorWindow.View.Active);
        Assert.Null(rig.Find<GameplayWindow>());
        Assert.Contains(rig.Errors, e => e.Line.StartsWith("[BattleState] Unable to load the level 'level_newbie_1'", StringComparison.Ordinal));
        Assert.Empty(rig.Lobby.Entries);

        rig.Windows.ErrorWindow.Button.Click();

        Assert.Equal(LobbyOpenTarget.RoadMap, Assert.Single(rig.Lobby.Entries)!.LobbyOpenTarget);
    }

    [Fact]
    public void A_refused_result_never_reaches_the_result_window()
    {
        using var rig = new SoloBattleRig();
        // The score is sent once and answered with an error, which ends the flow there: 3 s is
        // past the usual delay, yet neither the result window nor a lobby entry appears.
        rig.Board.UpdateAnswer = () => Observable.Throw<Unit>(new InvalidOperationException("refused"));
        rig.StartPlaying(Level);

        rig.Top<GameplayWindow>()!.ActiveModel!.ForceCompletion();
        rig.Seconds(3);

        Assert.Single(rig.Board.Updates);
        Assert.Null(rig.Find<GameVictoryWindow>());
        Assert.Empty(rig.Lobby.Entries);
    }

    [Fact]
    public void A_newbie_level_missing_from_the_profile_still_shows_its_result_and_returns_to_the_lobby()
    {
        // The level is not put into the profile here, unlike in the test of a lost battle, so no
        // money is credited and the token count must stay as it was.
        using var rig = new SoloBattleRig(tutorialCompleted: false, newbieStarted: true);
        var tokens = rig.User.Moneys.GetMoneyAmount("tokens");
        rig.StartPlaying(Level);
        rig.Top<GameplayWindow>()!.ActiveModel!.ForceCompletion();
        rig.Seconds(2.1);

        var window = rig.Top<GameVictoryWindow>();
        Assert.NotNull(window);
        Assert.Equal(tokens, rig.User.Moneys.GetMoneyAmount("tokens"));
        window!.RoadMapButton.Click();
        // With the tutorial not completed, the road map button leads to the tutorial road map
        // instead of the usual one.
        Assert.Equal(LobbyOpenTarget.TutorialRoadmap, Assert.Single(rig.Lobby.Entries)!.LobbyOpenTarget);
    }

    [Fact]
    public void During_the_newbie_event_a_lost_battle_still_finishes_the_level_and_credits_its_money()
    {
        using var rig = new SoloBattleRig(tutorialCompleted: false, newbieStarted: true, motion: BattleMotionMode.Idle);
        // The level is entered as unlocked but not finished, so the finished flag checked at the
        // end can only come from this battle.
        rig.User.FillWithData(new UserModelPatch { levels = new UserLevelsPatch { levels = [new() { id = Level, isUnlocked = true }] } });
        var tokens = rig.User.Moneys.GetMoneyAmount("tokens");
        rig.StartPlaying(Level);

        rig.Until(() => rig.Find<GameVictoryWindow>() != null);

        var window = rig.Top<GameVictoryWindow>()!;
        Assert.Equal(BattleResult.BattleResultType.Defeat, window.ActiveModel!.BattleResultType);
        Assert.True(window.ActiveModel.IsTutor);
        Assert.Equal("LEVEL NOT FINISHED", window.TitleText.Text);
        // The profile is read two frames after the window is found, by when the finish and the
        // money must have been written to it.
        rig.Frames(2);
        Assert.True(rig.User.Levels.Levels.Single(l => l.Id == Level).IsFinished);
        Assert.Equal(tokens + window.ActiveModel.Income, rig.User.Moneys.GetMoneyAmount("tokens"));
    }
}
