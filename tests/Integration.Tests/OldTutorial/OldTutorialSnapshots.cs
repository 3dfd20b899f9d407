/*
 * Walks one windowed game through the older tutorial's windows, one after another, and saves a
 * picture of each. The test method only passes Snapshot to WindowedGame.SaveSnapshots. For each
 * window, Snapshot opens a model from the resolver, lets game time run so the window can draw its
 * state, saves the picture and leaves the window before the next one opens.
 */
using Core.StateManagement;
using Platform.Timeline;
using Presets;
using UI.Windows;
using UI.Windows.OldTutorial;

namespace Tests.Integration.OldTutorial;

/// <summary>
/// Pictures of the older tutorial's windows in a real window: the avatar onboarding, the tutorial game window with
/// its panels, the completed window and the failure window. Runs only when SOLO_SNAPSHOTS names an output folder.
/// </summary>
public class OldTutorialSnapshots
{
    [SnapshotFact]
    public void The_older_tutorial_windows_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Older tutorial snapshots");
        await game.PastTutorialAsync();
        var resolver = game.Root.Services!.WindowsResolver!;

        game.Windows.Open(resolver.GetTutorialWindowModel(new TimelinePlayer(6, game.Host.Loop.Time)));
        var avatar = (AvatarTutorialWindow)game.Windows.CurrentWindow.CurrentValue!;
        await game.RunSecondsAsync(0.6);
        // The picture is taken after this click and its wait, so it shows the state the first
        // button leads to, not the opening one.
        avatar.NextButtons[0].Click();
        await game.RunSecondsAsync(0.6);
        SoloBattleSnapshots.Save(game.Host, folder, "old-avatar-tutorial.png");
        // The last two buttons are pressed with no wait between them. The window does not have to
        // be gone at once, so the code waits until the current window is of another type before
        // opening the next.
        avatar.NextButtons[1].Click();
        avatar.NextButtons[2].Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is not AvatarTutorialWindow, "the onboarding to close");

        var skips = 0;
        game.Windows.Open(resolver.GetTutorialGameWindowModel(() => skips++));
        var tutorialGame = (TutorialGameWindow)game.Windows.CurrentWindow.CurrentValue!;
        // All three panels and the effect are started on the same window, so one picture covers
        // them together.
        tutorialGame.OpenMessagePanel(GestureType.Left);
        tutorialGame.OpenVideoPanel(GestureType.Left);
        tutorialGame.OpenCountDownPanel(GestureType.Left, 3);
        tutorialGame.PlayEffect(true);
        await game.RunSecondsAsync(0.6);
        SoloBattleSnapshots.Save(game.Host, folder, "old-tutorial-game.png");
        game.Windows.Close();
        await game.RunSecondsAsync(0.4);

        game.Windows.Open(resolver.GetTutorialCompletedWindowModel());
        await game.RunSecondsAsync(0.6);
        SoloBattleSnapshots.Save(game.Host, folder, "old-tutorial-completed.png");
        ((TutorialCompletedWindow)game.Windows.CurrentWindow.CurrentValue!).ConfirmButton.Click();
        await game.RunSecondsAsync(0.4);

        var lobbyTargets = new List<LobbyOpenTarget>();
        game.Windows.Open(resolver.GetGameFailureWindowModel(5, 16, null, lobbyTargets.Add, true, game.Root.AnalyticsWrapper));
        await game.RunSecondsAsync(1.4);
        SoloBattleSnapshots.Save(game.Host, folder, "old-failure.png");
        game.Windows.Close();
        await game.RunSecondsAsync(0.4);
    }
}
