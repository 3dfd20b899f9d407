using Core.StateManagement;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of the header in a real window: over the booted lobby, and inside the pause window of a battle started
/// from it. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb); skipped otherwise.
/// </summary>
public class HeaderSnapshots
{
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Level = "level_easy_1";

    [SnapshotFact]
    public void The_header_over_the_lobby_and_in_the_pause_window_is_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Header snapshots", new BackendOptions { Time = new FakeTimeProvider(DuringEvent) });
        var root = game.Root;
        await game.PastTutorialAsync();
        var user = root.User!;
        // Money by the cheat panel's token grant; a stamina bar below its maximum, as battles leave it, by upload.
        var tokens = user.Moneys.GetMoneyAmount("tokens") + UserServices.Cheats.CheatService.TokensGrant;
        root.CheatService!.AddTokens();
        await game.RunUntilAsync(() => user.Moneys.GetMoneyAmount("tokens") == tokens && !game.Windows.OperatingWindow.IsShown, "the token grant");
        user.ApplyPatch(new UserModelPatch
        {
            stamina = new UserStaminaPatch { amount = 14, maxAmount = user.Stamina.MaxAmount.CurrentValue, lastRefillTime = root.TimeService!.GetTimeMs() },
        });
        // A fresh lobby entry puts the hub main window, and the header with it, over the hub.
        await game.EnterLobbyAgainAsync();
        await game.RunSecondsAsync(2.5);
        SoloBattleSnapshots.Save(game.Host, folder, "header-lobby.png");
        // A fresh profile: the wardrobe, hub, play and match entry badges are all lit.
        var header = ((LobbyState)root.GameMachine!.CurrentState!).Header!.Menu;
        if (!new Platform.UI.Widget?[] { header.CustomizationHandlerView.Badge, header.HubHandlerView.Badge, header.PlayNotificationHandlerView.Badge, header.PvpNotificationHandlerView.Badge }
            .All(b => b!.Active))
            throw new InvalidOperationException("The header's badges are not all lit on a fresh profile.");
        SoloBattleSnapshots.Save(game.Host, folder, "badges-header.png");

        game.Host.Loop.Scenes.FindObjectOfType<LobbyStateDependencies>()!.HubClickController.ClickAreas
            .First(a => a.Type == Controllers.Hub.HubClickType.MusicBox).OnPointerClick();
        Assert.True(BootHarness.ClickLevel((EventWindow)game.Windows.CurrentWindow.CurrentValue!, Level));
        ((PreBattleWindow)game.Windows.CurrentWindow.CurrentValue!).PlayButton.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameplayWindow && !game.Windows.LoadingWindow.View.Active, "the battle");
        await game.RunSecondsAsync(6);
        ((GameplayWindow)game.Windows.CurrentWindow.CurrentValue!).ExitButton.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameplayPauseWindow, "the pause window");
        await game.RunSecondsAsync(2.5);
        SoloBattleSnapshots.Save(game.Host, folder, "header-pause.png");
    }
}
