/*
 * Boots the whole game and checks how the lobby is entered, left and entered again: failed and
 * competing scene loads, the way into a battle and back, tutorial unlocks, and the stamina dialog
 * over the hub. Each test starts its own game and backend, then alternates between acting on the
 * game and stepping frames until the effect shows, since nothing in the game's loop moves between
 * steps. Tests that need the tutorial out of the way skip it or start after it; the others begin
 * as a new player.
 */
using Core.StateManagement;
using Platform.Logging;
using UI.Windows;

namespace Tests.Integration;

public class BootLobbyTests
{
    [Fact]
    public async Task A_lobby_scene_that_cannot_load_ends_in_the_error_window_whose_button_restarts()
    {
        // Without the scene registered the state machine still enters LobbyState, but the lobby
        // never becomes ready, so the test waits for the error window instead of IsInLobby.
        await using var game = await BootHarness.StartAsync(withLobbyScene: false);
        var error = game.Windows.ErrorWindow;

        await game.RunUntilAsync(() => error.IsShown, "the error window");

        Assert.Equal(LobbyState.SceneLoadFailedMessage, error.ErrorText);
        Assert.False(((LobbyState)game.Root.GameMachine!.CurrentState!).IsLobbyReady);
        error.Button.Click();
        // The first boot's error window may still be up, so the boot count has to reach 2 as well.
        // The scene is still missing, which makes the second boot end the same way.
        await game.RunUntilAsync(() => game.Root.BootCount == 2 && error.IsShown, "the error window after the restart");
    }

    [Fact]
    public async Task Entering_the_lobby_twice_in_one_frame_builds_one_lobby_from_the_later_entry()
    {
        // Opened before the game starts, so errors logged during the boot also count in the last
        // check.
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var machine = game.Root.GameMachine!;
        var scenes = game.Host.Scenes;

        // No frame runs between the two calls, so the second entry arrives before the first has
        // had a frame to load its scene.
        machine.ChangeState<LobbyState>(null);
        machine.ChangeState<LobbyState>(null);
        game.RunSeconds(1);

        Assert.True(game.IsInLobby);
        Assert.False(game.Windows.ErrorWindow.IsShown);
        Assert.Single(scenes.LoadedScenes, s => s.Name == LobbyState.StateSceneName);
        // One lobby, so one tutorial: its first window once.
        Assert.IsType<UI.Windows.FirstSession.UserAgreementWindow.UserAgreementWindow>(Assert.Single(game.Windows.Stack));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_scene_asked_for_after_the_lobby_in_the_same_frame_stays()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var scenes = game.Host.Scenes;
        scenes.Registry.Register("Elsewhere", scene => scene.CreateObject("Marker"));

        // Both requests fall in the same frame and the later one must win: only Elsewhere is
        // loaded in the end, while the machine stays in a LobbyState that is not ready and raises
        // no error.
        game.Root.GameMachine!.ChangeState<LobbyState>(null);
        scenes.LoadScene("Elsewhere");
        game.RunSeconds(1);

        Assert.Equal(["Elsewhere"], scenes.LoadedScenes.Select(s => s.Name));
        Assert.False(game.Windows.ErrorWindow.IsShown);
        Assert.False(((LobbyState)game.Root.GameMachine.CurrentState!).IsLobbyReady);
    }

    [Fact]
    public async Task A_level_row_opens_its_pre_battle_window_whose_play_starts_the_solo_battle()
    {
        await using var game = await BootHarness.StartAsync(SeededBackend.Options());
        // The develop cheat panel's skip is the shortcut past the first session.
        await game.SkipTutorialsAsync();
        var roadMap = game.OpenRoadMap();
        var first = roadMap.ActiveModel!.GetLevelModels()[0].LevelId;

        // ClickLevel returns false when the card is missing or does not answer, so this checks the
        // click itself before the window is looked at.
        Assert.True(BootHarness.ClickLevel(roadMap, first));
        var pre = Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(first, pre.ActiveModel!.LevelId);
        pre.PlayButton.Click();
        // The state becomes current before its battle has to exist, hence a second wait for Battle
        // below.
        await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is Battle.BattleState, "the level start");

        var battle = (Battle.BattleState)game.Root.GameMachine!.CurrentState!;
        await game.RunUntilAsync(() => battle.Battle != null, "the battle");
        Assert.Equal(first, battle.Battle!.Level.Id);
    }

    [Fact]
    public async Task A_player_still_in_the_tutorial_plays_a_tutorial_level_as_the_tutorial_battle_for_no_stamina()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var user = game.Root.User!;
        // Read before play is pressed, so that a cost taken at the start of the battle would show
        // in the last check.
        var stamina = user.Stamina.Amount.CurrentValue;

        ((LobbyState)game.Root.GameMachine!.CurrentState!).OpenPreBattleWindow(user.Levels.Levels.First(l => l.IsUnlocked).Id!);
        Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue).PlayButton.Click();
        // The pattern asks for the state and its controller together; the state alone could be
        // current before the battle is set up.
        await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is Tutorial.TutorialBattleState { Controller: not null }, "the tutorial level as the tutorial battle");

        Assert.Equal(stamina, user.Stamina.Amount.CurrentValue);
    }

    [Fact]
    public async Task A_won_solo_battle_returns_to_a_lobby_that_knows_the_level_it_played()
    {
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync(SeededBackend.Options());
        // The develop cheat panel's skip is the shortcut past the first session.
        await game.SkipTutorialsAsync();
        // Taken after the tutorial skip and compared at the end, to show that the way back from
        // the battle did not go through a restart.
        var boots = game.Root.BootCount;
        // The first level of the running event's road map.
        var level = game.Root.Content!.Events!.SelectMany(e => e.levels ?? []).First()!.levelId!;
        var lobbyState = (LobbyState)game.Root.GameMachine!.CurrentState!;

        lobbyState.OpenPreBattleWindow(level);
        ((PreBattleWindow)game.Windows.CurrentWindow.CurrentValue!).PlayButton.Click();
        // The battle is played through by the harness's motion source, which performs the gestures
        // the battle arms. The limit counts real time, not loop time, and is raised from the
        // default 20 seconds to cover a whole battle.
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow, "the result window", TimeSpan.FromSeconds(60));
        ((GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!).RoadMapButton.Click();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the battle");

        // The machine must come back to the very same LobbyState object, not a new one of that
        // type.
        Assert.Same(lobbyState, game.Root.GameMachine.CurrentState);
        Assert.False(game.Windows.ErrorWindow.IsShown);
        Assert.Equal(boots, game.Root.BootCount);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_tutorial_battle_back_in_the_lobby_unlocks_the_next_tutorial_level_here_and_on_the_server()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var content = game.Root.Content!;
        var tutorial = content.TutorialSettings!.levels!.Select(l => l!.levelId!).ToList();
        var user = game.Root.User!;
        // The starting point for the count of 2 below: a new player holds only the first tutorial
        // level.
        Assert.Equal([tutorial[0]], user.Levels.Levels.Select(l => l.Id));

        // Hands the lobby the result of a won battle directly, so the unlock is tested without
        // playing one.
        game.Root.GameMachine!.ChangeState<LobbyState>(new LobbyState.Model
        {
            BattleToLobby = new LobbyState.Model.BattleToLobbyModel { LevelContentId = tutorial[0], IsVictory = true, LobbyOpenTarget = LobbyOpenTarget.TutorialRoadmap },
        });
        // IsInLobby alone could pass before the unlock has been applied, so the level count is
        // part of the condition.
        await game.RunUntilAsync(() => game.IsInLobby && user.Levels.Levels.Count == 2, "the unlocked level");

        Assert.Equal(tutorial.Take(2), user.Levels.Levels.Select(l => l.Id));
        Assert.All(user.Levels.Levels, l => Assert.True(l.IsUnlocked));
        // Read with a separate request, so it shows that the unlock reached the server and not
        // just the local model.
        var server = await game.ServerLevelsAsync();
        Assert.Contains(tutorial[1], server);
    }

    [Fact]
    public async Task Stamina_refilled_in_the_lobby_opens_its_dialog_over_the_hub_main_window()
    {
        // That upload's reply must not land after the stamina below and take it back.
        await using var game = await LobbyAfterTutorial.StartAsync();
        var user = game.Root.User!;
        // Besides checking the flag, this call waits for the requests in flight, which keeps a
        // late reply from overwriting the patch below.
        Assert.True((await game.ServerProfileAsync())!.tutorial!.isTutorialCompleted);
        var max = user.Stamina.MaxAmount.CurrentValue;
        var period = game.Root.Content!.Settings!.staminaRefillPeriodMs;

        // One below the maximum, so a single refill period is enough to fill it. The last refill
        // time is passed on unchanged.
        user.ApplyPatch(new UserModels.UserModelPatch
        {
            stamina = new UserModels.UserStaminaPatch { amount = max - 1, maxAmount = max, lastRefillTime = user.Stamina.LastRefillTime.CurrentValue },
        });
        // Two frames, in which the upload can start; otherwise the wait for it below could pass
        // before it had begun.
        game.RunSeconds(2 * BootHarness.FrameTime);
        var refillAt = user.Stamina.LastRefillTime.CurrentValue + period;
        // Frames keep running while the upload crosses the real network, so the refill is measured from the game's clock.
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the upload");
        // Stops one second short of the refill: if it is 30 seconds away, 29 are run and the hub
        // window must still be on top. The 2 seconds after that carry the clock past it.
        game.RunSeconds((refillAt - game.Root.TimeService!.GetTimeMs()) / 1000.0 - 1);
        Assert.IsType<HubMainWindow>(game.Windows.CurrentWindow.CurrentValue);
        game.RunSeconds(2);
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is StaminaRecoveredWindow, "the refilled dialog");

        Assert.Equal(max, user.Stamina.Amount.CurrentValue);
        // The bottom of the stack is still the hub window, so the dialog was opened over it and
        // did not replace it.
        Assert.Equal(typeof(HubMainWindow), game.Windows.Stack[0].GetType());

        // Continue follows the road-map command: every window closes and the event window opens on its road map.
        ((StaminaRecoveredWindow)game.Windows.CurrentWindow.CurrentValue!).ContinueButton.Click();
        game.RunSeconds(0.1);
        var events = Assert.IsType<EventWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(EventTabType.RoadmapTab, events.TabPresenter.FocusTabType);
        Assert.Equal([nameof(EventWindow)], game.Windows.Stack.Select(w => w.GetType().Name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Gesture_recording_exists_only_with_its_switch_on(bool recording)
    {
        await using var game = await BootHarness.StartAsync(recording: recording);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

        // With the switch off the recorder must be null, not merely idle.
        Assert.Equal(recording, game.Root.GestureRecorder != null);
    }
}
