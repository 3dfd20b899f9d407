using Core.StateManagement;
using Platform.UI;
using R3;
using Tutorial;
using Tutorial.NewMetaTutorial;
using UI.Windows;
using UI.Windows.FirstSession.AvatarSelectionWindow;
using UI.Windows.FirstSession.FinishTutorEventWindow;
using UI.Windows.FirstSession.GreetingsWindow;
using UI.Windows.FirstSession.QuestCompleteWindow;
using UI.Windows.FirstSession.UserAgreementWindow;
using UserModels;

namespace Tests.Integration.OldTutorial;

/// <summary>The older hub tutorial initialised in a loaded lobby, as a caller would: its five services, then Init.</summary>
public class OldHubTutorialBootTests
{
    // Answers the window the tutorial put on top: closes it, or presses the button its step waits for.
    private static void Answer(WindowsService windows)
    {
        switch (windows.CurrentWindow.CurrentValue)
        {
            case FinishTutorEventWindow finish:
                finish.ConfirmButton.Click();
                break;
            case UserAgreementWindow or GreetingsWindow or AvatarSelectionWindow or UI.Windows.FirstSession.TutorialDialogWindow.TutorialDialogWindow or QuestToDoWindow or ImpactBoxWindow:
                windows.Close();
                break;
        }
    }

    [Fact]
    public async Task The_older_hub_tutorial_waits_at_its_first_placeholder_for_the_battle_flag_and_then_plays_to_the_end_storing_its_checkpoints()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var root = game.Root;
        var user = root.User!;
        var services = root.Services!;
        var lobby = Assert.IsType<LobbyState>(root.GameMachine!.CurrentState);
        // No road of the game reaches the older hub tutorial, so its starting flags are set by hand.
        var tutorialPatch = user.Tutorial.ToPatch();
        tutorialPatch.isTutorialCompleted = false;
        tutorialPatch.nextTutorialStepIndex = 0;
        user.ApplyPatch(new UserModelPatch { tutorial = tutorialPatch });
        user.Tutorial.SetBattleTutorialCompleted(false);
        var stored = new List<int>();
        using var storedWatch = user.Tutorial.NextTutorialStepIndex.Skip(1).Subscribe(stored.Add);
        var startIndex = services.TutorialService!.NextTutorialStepIndex;

        // The lobby scene holds it; nothing in the game initialised it.
        var tutorial = game.Host.Scenes.FindObjectOfType<OldTutorialMetaController>()!;
        Assert.NotNull(tutorial);
        Assert.Null(tutorial.Disposables);
        tutorial.SetServices(new OldTutorialMetaController.Services
        {
            User = user,
            Content = root.Content!,
            Windows = game.Windows,
            Resolver = services.WindowsResolver!,
            Dialogs = new TutorialDialogs(game.Windows, services.WindowsResolver!),
            Time = new UiTime(game.Host.Loop.Frames, game.Host.Loop.Time),
            RewardModels = root.RewardModelFactory,
        });
        var finished = 0;
        using var finishWatch = tutorial.ObserveLocalRoutineFinish.Subscribe(_ => finished++);
        using var run = tutorial.Init(new OldTutorialMetaController.Model(services.TutorialService, lobby.NavigationFactory!, services.LevelsService!,
            root.AnalyticsWrapper, services.AnalyticsService));

        // The three preboarding windows, then the cut-scene placeholder holds while the flag is false.
        await game.RunUntilAsync(() =>
        {
            Answer(game.Windows);
            return services.TutorialService.NextTutorialStepIndex == startIndex + 3;
        }, "the preboarding windows");
        for (var i = 0; i < 300; i++)
        {
            Answer(game.Windows);
            game.Host.Loop.RunFrame(BootHarness.FrameTime);
        }
        Assert.Equal(startIndex + 3, services.TutorialService.NextTutorialStepIndex);
        Assert.Equal(0, finished);
        Assert.Empty(stored);

        user.Tutorial.SetBattleTutorialCompleted(true);
        await game.RunUntilAsync(() =>
        {
            Answer(game.Windows);
            return finished > 0;
        }, "the end of the older hub tutorial", TimeSpan.FromSeconds(60));

        Assert.Equal(startIndex + OldTutorialMetaController.StepCount, services.TutorialService.NextTutorialStepIndex);
        Assert.True(user.Tutorial.IsTutorialCompleted.CurrentValue);
        // Only the checkpoints stored the index (the end-level steps and the reward), then completion kept the last one.
        Assert.Equal(new[] { 10, 16, 22, 29 }.Select(i => startIndex + i), stored.Distinct());

        // The walk-in builder the list leaves out: the tutor under its anchor, done 6.5 seconds after the walk-in starts.
        var anchor = tutorial.HubCutsceneAvatarAnchor!;
        var dollsBefore = anchor.Children.Count;
        var ended = false;
        using var walkIn = tutorial.CreateEventCutsceneStep().PlayStep().Subscribe(_ => ended = true);
        await game.RunUntilAsync(() => anchor.Children.Count > dollsBefore, "the tutor under its anchor");
        game.RunSeconds(7);
        Assert.False(ended);
        game.RunSeconds(1);
        Assert.True(ended);
    }
}
