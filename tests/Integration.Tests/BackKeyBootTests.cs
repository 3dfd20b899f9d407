using Controllers.Hub;
using UI.Windows;
using AgreementWindow = UI.Windows.FirstSession.UserAgreementWindow.UserAgreementWindow;

namespace Tests.Integration;

/// <summary>The back key through the game's root: the boot leaves it to the host, a window takes it, the bare hub quits.</summary>
public class BackKeyBootTests
{
    [Fact]
    public async Task The_boot_quits_a_window_without_a_back_keeps_it_a_shop_goes_back_and_the_hub_main_window_quits()
    {
        // The develop cheat panel's skip grants by upload, which only a develop run's backend takes.
        await using var game = await BootHarness.StartAsync(SeededBackend.Options());
        Assert.Null(game.Root.GameMachine?.CurrentState);
        Assert.False(game.Root.PressBack());

        await game.RunUntilAsync(() => game.IsInLobby && game.Windows.CurrentWindow.CurrentValue is AgreementWindow, "the agreement");
        Assert.True(game.Root.PressBack());
        game.RunSeconds(0.5);
        Assert.IsType<AgreementWindow>(game.Windows.CurrentWindow.CurrentValue);

        // The debug console's skip is the shortcut to a returning player's hub.
        var boots = game.Root.BootCount;
        game.Root.CheatService!.SkipBothTutorials();
        await game.RunUntilAsync(() => game.Root.BootCount == boots + 1 && game.IsInLobby, "the restarted boot's lobby");
        await LobbyPrompts.DeclineAsync(game.Windows, (c, w) => game.RunUntilAsync(c, w));
        Assert.IsType<HubMainWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.False(game.Root.PressBack());

        game.Area(HubClickType.Shop).OnPointerClick();
        Assert.IsType<ShopWindow>(game.Windows.CurrentWindow.CurrentValue);
        // The shop's first opening shows its context hint over it: the first press closes the hint.
        game.RunSeconds(2);
        Assert.True(game.Root.PressBack());
        game.RunSeconds(2);
        Assert.IsType<ShopWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.True(game.Root.PressBack());
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is HubMainWindow, "the hub main window");
        Assert.Equal(0, game.QuitCount);
    }
}
