using Core.StateManagement;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of the hub in a real window: the dressed avatar standing in the room, and a neon arch tried on with the
/// room still dark around it. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb); skipped otherwise.
/// </summary>
public class HubTryOnSnapshots
{
    private const string Tried = "hub_arch_neon";

    [SnapshotFact]
    public void The_dressed_avatar_in_the_hub_and_a_tried_on_item_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Hub try-on snapshots");
        var root = game.Root;
        await game.PastTutorialAsync();
        var user = root.User!;
        // The tried item is bought in the shop.
        await game.BuyAsync("shop_" + Tried);
        root.GameMachine!.ChangeState<LobbyState>(null);
        // A fresh lobby entry asks its questions again: the picture is of the room, not of them.
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        await LobbyPrompts.DeclineAsync(game.Windows, game.RunUntilAsync);
        var anchor = root.WindowsResolver!.LobbyDependencies!.DollMountingAnchor;
        await game.RunUntilAsync(() => anchor.Children.Count > 0, "the avatar standing in the room");
        await game.RunSecondsAsync(3.5);
        SoloBattleSnapshots.Save(game.Host, folder, "hub-avatar.png");

        var lobby = (LobbyState)root.GameMachine.CurrentState!;
        lobby.NavigationFactory!.OpenHubCustomizationTryWindow(Tried);
        var window = game.Windows.Stack.OfType<HubCustomizationTryWindow>().Single();
        await game.RunUntilAsync(() => window.Buttons.Active, "the tried arch in place");
        // Half way up the grading ramp: the room still dim, the arch already bright.
        await game.RunSecondsAsync(1.2);
        SoloBattleSnapshots.Save(game.Host, folder, "hub-try.png");
        window.CancelButton.Click();
        await game.RunSecondsAsync(1);
    }
}
