using Core.StateManagement;
using Platform.UI;
using R3;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>The window over the hub in the booted game: its settings button, its tutorial gate and its money badge.</summary>
public class HubMainWindowTests
{
    private sealed class BadgeSpy
    {
        public List<Widget> Initialised { get; } = [];

        public int Disposed { get; private set; }

        public IDisposable Init(Widget badge)
        {
            Initialised.Add(badge);
            return Disposable.Create(() => Disposed++);
        }
    }

    private static async Task<BootHarness> BootAsync(bool tutorialCompleted)
    {
        var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        game.Root.User!.ApplyPatch(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = tutorialCompleted } });
        return game;
    }

    private static HubMainWindow Open(BootHarness game, BadgeSpy badge)
    {
        var anchor = game.Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!.DollMountingAnchor;
        game.Windows.Open(new HubMainWindow.Model(anchor, badge.Init), isDisplacing: true);
        return Assert.IsType<HubMainWindow>(game.Windows.CurrentWindow.CurrentValue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_settings_button_works_either_way_and_the_money_badge_waits_for_the_finished_tutorial(bool tutorialCompleted)
    {
        await using var game = await BootAsync(tutorialCompleted);
        var badge = new BadgeSpy();
        var window = Open(game, badge);

        Assert.Equal(tutorialCompleted, window.IsMoneyBadgeInitialised);
        Assert.Equal(tutorialCompleted ? [window.MoneyBadge] : [], badge.Initialised);
        Assert.True(window.SettingsButton.Click());
        var soon = Assert.IsType<GenericMessageWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(game.Root.LocalizationService!.Translate(LobbyState.ComingSoonKey), soon.DescriptionText.Text);
        Assert.Same(window, game.Windows.Stack[0]);
    }

    [Fact]
    public async Task Each_opening_initialises_a_fresh_badge_view_and_closing_ends_it()
    {
        await using var game = await BootAsync(tutorialCompleted: true);
        var badge = new BadgeSpy();

        Open(game, badge);
        game.Windows.CloseAllWindows();
        Assert.Equal(1, badge.Disposed);
        var window = Open(game, badge);

        Assert.Equal(2, badge.Initialised.Count);
        Assert.Equal(1, badge.Disposed);
        Assert.True(window.IsMoneyBadgeInitialised);
        game.Windows.CloseAllWindows();
        Assert.False(window.IsMoneyBadgeInitialised);
        Assert.Equal(2, badge.Disposed);
    }

    [Fact]
    public async Task The_header_shows_over_the_hub_main_window_and_hides_when_nothing_is_open()
    {
        await using var game = await BootAsync(tutorialCompleted: true);
        game.Root.GameMachine!.ChangeState<LobbyState>(null);
        await game.RunUntilAsync(() => game.IsInLobby && game.Windows.CurrentWindow.CurrentValue is HubMainWindow, "the hub main window");
        var header = ((LobbyState)game.Root.GameMachine.CurrentState!).Header!.Menu;

        Assert.True(header.View.ActiveInHierarchy);
        game.Windows.CloseAllWindows();
        Assert.False(header.View.ActiveInHierarchy);
    }
}
