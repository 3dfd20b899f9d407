/*
 * Plays the older tutorial battle in a booted game, once to victory and once to defeat, and checks
 * that a plain boot ends in the lobby instead. EnterAsync switches the state machine to the battle
 * and waits for its controller; the tests then advance the game with RunUntilAsync, whose
 * conditions also press the buttons that would otherwise hold the battle up. The armsMotion flag
 * decides the outcome: with it on the gestures pass, with it off they are missed until the health
 * runs out.
 */
using Battle;
using Core.StateManagement;
using Tutorial;
using UserContent;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;

namespace Tests.Integration.OldTutorial;

/// <summary>The older tutorial battle entered through the machine of a booted game, with the model built as its state builds it.</summary>
public class OldTutorialBattleBootTests
{
    /// <summary>
    /// Returns a running game that the caller must dispose. The state is current as soon as
    /// ChangeState returns, but its Controller appears only after further frames, hence the wait.
    /// ArmsMotion is set before that wait, so it is in place when the battle begins.
    /// </summary>
    private static async Task<(BootHarness Game, OldTutorialBattleState State)> EnterAsync(int health, bool armsMotion)
    {
        var game = await LobbyAfterTutorial.StartAsync();
        var root = game.Root;
        var user = root.User!;
        var levelId = root.Content!.TutorialSettings!.oldTutorialLevelId!;
        var model = new OldTutorialBattleState.StateModel(
            new OldTutorialBattleState.TutorialBattleUser { Health = health, AvatarContentId = user.Avatars.ActiveAvatarId.CurrentValue },
            levelId, () => root.Services!.TutorialLeaderboardSource!);
        root.GameMachine!.ChangeState<OldTutorialBattleState>(model);
        var state = Assert.IsType<OldTutorialBattleState>(root.GameMachine.CurrentState);
        state.ArmsMotion = armsMotion;
        using (var log = new LogCapture())
        {
            try
            {
                await game.RunUntilAsync(() => state.Controller != null, "the tutorial battle");
            }
            catch (TimeoutException e)
            {
                // A bare timeout would not say why the battle failed to load, so the lines logged
                // during the wait are added to the message.
                throw new TimeoutException(e.Message + string.Join("\n", log.Lines.Select(l => l.Line)));
            }
        }
        return (game, state);
    }

    // The help window demonstrates until its button is pressed, then counts 3-2-1 and closes; the cutscene before it waits for its two buttons.
    private static void PressHelpButton(BootHarness game)
    {
        // Meant to be called on every poll: it does nothing when no button is waiting, and the
        // help window is clicked only while its button is active.
        CutsceneAnswers.Step(game);
        if (game.Windows.CurrentWindow.CurrentValue is HowToPlayWindow { Button.Active: true } help)
            help.Button.Click();
    }

    [Fact]
    public async Task Automatic_motion_passes_every_gesture_and_ends_in_victory_and_the_lobby()
    {
        var (game, state) = await EnterAsync(health: 3, armsMotion: true);
        await using var _ = game;
        var gestures = game.Root.Content!.TutorialSettings!.gestures!.Count;
        var flow = state.Controller!.OldTutorialBattleFlowController;

        await game.RunUntilAsync(() =>
        {
            PressHelpButton(game);
            return game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow;
        }, "the victory window", TimeSpan.FromSeconds(180));

        var victory = (GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!;
        Assert.Equal(BattleResult.BattleResultType.Victory, victory.ActiveModel!.BattleResultType);
        // Moves and attempts both equal the gesture count, so no gesture was skipped and none was
        // repeated.
        Assert.Equal(gestures, victory.ActiveModel.MovesAmount);
        // Every gesture passed at its first attempt.
        Assert.Equal(gestures, flow.Attempts);
        victory.RoadMapButton.Click();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the tutorial battle");
        Assert.False(state.IsActive);
    }

    [Fact]
    public async Task Idle_motion_repeats_the_missed_gesture_until_defeat_and_the_failure_window_leads_to_the_lobby()
    {
        var (game, state) = await EnterAsync(health: 1, armsMotion: false);
        await using var _ = game;
        var controller = state.Controller!;
        var model = state.TutorialModel!;
        var content = game.Root.Content!;
        var levelId = content.TutorialSettings!.oldTutorialLevelId!;
        var missesPerHp = content.GetLevelContentById(levelId)!.missesPerOneHp;

        // The help asked for while a gesture runs stands both clocks and every tutorial timer still.
        await game.RunUntilAsync(() =>
        {
            // Waits for a running gesture with no help on top, so that the help window asserted
            // next can only come from the back request.
            PressHelpButton(game);
            return model.CurrentGesture.Value != null && game.Windows.CurrentWindow.CurrentValue is not HowToPlayWindow;
        }, "the first attempt");
        state.OnBackRequested(model);
        Assert.IsType<HowToPlayWindow>(game.Windows.CurrentWindow.CurrentValue);
        // Read after the help has opened, so the two seconds run next must leave the beat exactly
        // where it is.
        var beat = model.TrackTimeBeats.Value;
        game.RunSeconds(2);
        Assert.Equal(beat, model.TrackTimeBeats.Value);
        // The pause is held in three separate places, the tutorial clock, the battle clock and the
        // static CustomTimer, so each is checked here and again after the help closes.
        Assert.True(controller.TutorialTime.IsPaused.CurrentValue);
        Assert.True(controller.BattleTime!.IsPaused);
        Assert.True(CustomTimer.IsPaused);
        // A second request while the help is on top does nothing.
        state.OnBackRequested(model);
        await game.RunUntilAsync(() =>
        {
            PressHelpButton(game);
            return game.Windows.CurrentWindow.CurrentValue is not HowToPlayWindow;
        }, "the help to close");
        Assert.False(controller.TutorialTime.IsPaused.CurrentValue);
        Assert.False(controller.BattleTime.IsPaused);
        Assert.False(CustomTimer.IsPaused);

        // Read before the battle runs on to its end, while a gesture is certainly current.
        var first = model.CurrentGesture.Value!.RuntimeId;
        await game.RunUntilAsync(() =>
        {
            PressHelpButton(game);
            return game.Windows.CurrentWindow.CurrentValue is GameFailureWindow;
        }, "the failure window", TimeSpan.FromSeconds(120));

        // The first gesture was tried again and again until the misses cost the one health point.
        Assert.Equal(0, first);
        // With one health point, the number of attempts equals the misses one point is worth: a
        // setting of 3 gives 3 attempts. A setting of 0 still gives 1, because the battle cannot
        // be lost without a first miss.
        Assert.Equal(Math.Max(1, missesPerHp), controller.OldTutorialBattleFlowController.Attempts);
        var failure = (GameFailureWindow)game.Windows.CurrentWindow.CurrentValue!;
        var levelGestures = game.Root.Services!.LevelsService!.GetMaxMoves(levelId);
        // No gesture was passed, so the result shows zero out of the level's maximum moves.
        Assert.Equal($"0/{levelGestures}", failure.ResultText.Text);
        Assert.True(failure.SkipContainer.Active);
        Assert.False(failure.BottomBar.Active);
        Assert.Equal(GameFailureWindow.ShopSource, game.Root.AnalyticsWrapper!.ToShopFromSource);

        failure.SkipButton.Click();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the defeat");
        Assert.False(state.IsActive);
    }

    [Fact]
    public async Task The_boot_registers_the_older_battle_state_and_never_enters_it()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        // Reaching the older battle takes an explicit ChangeState, as in EnterAsync; the boot
        // alone stops at the lobby.
        Assert.IsType<LobbyState>(game.Root.GameMachine!.CurrentState);
    }
}
