/*
 * Opens the hub main window over a booted lobby and checks its settings button, the money badge
 * and the header that belongs to it. BootAsync decides whether the tutorial is finished, and Open
 * puts the window up directly through its model; the header test instead re-enters the lobby and
 * lets it open the window itself.
 */
using Core.StateManagement;
using Platform.UI;
using R3;
using UI.Windows;
using UserModels;
using UserServices.GameNotifications;

namespace Tests.Integration;

/// <summary>The window over the hub in the booted game: its settings button, its tutorial gate and its money badge.</summary>
public class HubMainWindowTests
{
    /// <summary>
    /// The lobby must be reached before the tutorials are skipped. The caller owns the returned
    /// harness and has to dispose of it.
    /// </summary>
    private static async Task<BootHarness> BootAsync(bool tutorialCompleted)
    {
        var game = await BootHarness.StartAsync(SeededBackend.Options());
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        // The develop cheat panel's skip is the shortcut past the first session.
        if (tutorialCompleted)
            await game.SkipTutorialsAsync();
        return game;
    }

    private static HubMainWindow Open(BootHarness game)
    {
        game.Windows.Open(game.Root.WindowsResolver!.GetHubMainWindowModel(), isDisplacing: true);
        return Assert.IsType<HubMainWindow>(game.Windows.CurrentWindow.CurrentValue);
    }

    /// <summary>
    /// Clears the notification for the tokens currency alone, its id taken from the content
    /// settings.
    /// </summary>
    private static void DropMoneyBadge(BootHarness game) =>
        game.Root.WindowsResolver!.GameNotificationsController!.GetHandler<MoneyGameNotificationHandler>()
            .DropNotification(new MoneyNotificationParameter(game.Root.Content!.Settings!.tokensMoneyId!));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_settings_button_works_either_way_and_the_money_badge_waits_for_the_finished_tutorial(bool tutorialCompleted)
    {
        await using var game = await BootAsync(tutorialCompleted);
        var window = Open(game);

        // A fresh install has never looked at its tokens.
        Assert.Equal(tutorialCompleted, window.MoneyBadge.Active);
        Assert.True(window.SettingsButton.Click());
        var settings = Assert.IsType<GameSettingsWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Contains(game.Root.CheatService!.UserId, settings.UserIdLabel.Text);
        // The settings open on top, leaving the hub main window at index 0 of the stack.
        Assert.Same(window, game.Windows.Stack[0]);
    }

    [Fact]
    public async Task The_money_badge_follows_its_handler_while_open_and_a_closed_window_no_longer_listens()
    {
        await using var game = await BootAsync(tutorialCompleted: true);
        var window = Open(game);
        Assert.True(window.MoneyBadge.Active);
        var handler = game.Root.WindowsResolver!.GameNotificationsController!.GetHandler<MoneyGameNotificationHandler>();

        // Closed while lit: a view still listening would light it again on the next change.
        game.Windows.CloseAllWindows();
        // The notification has not been dropped yet, so this change still reports a reason to
        // light the badge.
        handler.PublishChange();
        Assert.False(window.MoneyBadge.Active);

        // Reopening gives the same window object, so its badge must be worked out anew on each
        // opening; it lights again because the notification is still there.
        Assert.Same(window, Open(game));
        Assert.True(window.MoneyBadge.Active);
        // Dropped while the window is open, so the badge has to go out through its subscription,
        // without a reopening.
        DropMoneyBadge(game);
        Assert.False(window.MoneyBadge.Active);
    }

    [Fact]
    public async Task The_header_shows_over_the_hub_main_window_and_hides_when_nothing_is_open()
    {
        await using var game = await BootAsync(tutorialCompleted: true);
        // Entering the lobby again with the tutorial done makes the game open the window on its
        // own.
        game.Root.GameMachine!.ChangeState<LobbyState>(null);
        await game.RunUntilAsync(() => game.IsInLobby && game.Windows.CurrentWindow.CurrentValue is HubMainWindow, "the hub main window");
        // Read only after the wait, so that the header comes from the lobby state that is current
        // after the change.
        var header = ((LobbyState)game.Root.GameMachine.CurrentState!).Header!.Menu;

        Assert.True(header.View.ActiveInHierarchy);
        game.Windows.CloseAllWindows();
        Assert.False(header.View.ActiveInHierarchy);
    }
}
