using Core.StateManagement;
using R3;
using UI.Windows;
using UserModels;
using UserServices;

namespace Tests.Integration;

/// <summary>
/// Pictures of the hub in a real window: the hub main window over the room once the tutorial is completed, and the
/// sign-in window over it. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb); skipped otherwise.
/// </summary>
public class HubSnapshots
{
    [SnapshotFact]
    public void The_hub_main_window_and_the_login_window_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Hub snapshots", signIn: true);
        var root = game.Root;
        await game.PastTutorialAsync();
        // The mascot glides in over three seconds.
        await game.RunSecondsAsync(3.5);
        SoloBattleSnapshots.Save(game.Host, folder, "hub-main.png");

        using var link = root.WindowsResolver!.AuthWindowService!.TryAuth(false, AuthSource.Manually, AuthType.Discord).Subscribe();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is AuthLoginWindow, "the login window");
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "auth-login.png");
        ((AuthLoginWindow)game.Windows.CurrentWindow.CurrentValue!).CancelButton.Click();
        await game.RunSecondsAsync(0.5);
    }
}
