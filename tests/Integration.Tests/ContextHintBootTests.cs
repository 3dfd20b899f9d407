/*
 * Follows one hint through its whole life: it opens with the window, closes on its button, is
 * stored as seen, comes back on request and stays away after a restart. The overlay is found
 * through the controller's factory and the window is opened through the game's own resolver, so
 * both are the booted game's real objects.
 */
using UI.ContextTutorial;
using UI.Windows;

namespace Tests.Integration;

/// <summary>The pre-battle window's one-time hint in the booted game, its info button, and the stored preferences across a restart.</summary>
public class ContextHintBootTests
{
    /// <summary>
    /// The window type's full name serves twice: it finds the hint's handler and, behind the
    /// storage prefix, names the preference that marks it as seen. Renaming or moving the type
    /// changes the key.
    /// </summary>
    private static readonly string Key = typeof(PreBattleWindow).FullName!;

    private static ContextTutorialHandler Overlay(BootHarness game) =>
        game.Root.ContextTutorialController!.Factory.Handlers.Single(p => p.Key == Key).Handler;

    /// <summary>
    /// The type check makes a failure to open show up here and not later as a missing hint.
    /// </summary>
    private static PreBattleWindow OpenPreBattle(BootHarness game)
    {
        game.Windows.Open(game.Root.Services!.BattleWindowsResolver!.GetPreBattleWindowModel("level_easy_1", (_, _) => { }));
        return Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue);
    }

    [Fact]
    public async Task The_pre_battle_hint_shows_once_its_info_button_shows_it_again_and_a_restart_remembers_it()
    {
        var game = await LobbyAfterTutorial.StartAsync();
        var overlay = Overlay(game);
        var window = OpenPreBattle(game);
        await game.RunUntilAsync(() => overlay.View.Active, "the pre-battle hint");
        // Showing the hint must not mark it as seen; the key appears only after the player has
        // closed it.
        Assert.False(game.Preferences.HasKey(LocalContextTutorialStorage.Prefix + Key));
        // The button counts once the overlay's animations have shown it, 1.55 s in.
        game.RunSeconds(2);

        Assert.True(overlay.Button.Click());
        // Both are awaited together, as the overlay may be hidden before the preference is
        // written, or the other way round.
        await game.RunUntilAsync(() => !overlay.View.Active && game.Preferences.HasKey(LocalContextTutorialStorage.Prefix + Key), "the hint closed and seen");
        Assert.True(window.InfoButton.Click());
        await game.RunUntilAsync(() => overlay.View.Active, "the hint again from the info button");
        game.RunSeconds(2);
        overlay.Button.Click();
        await game.RunUntilAsync(() => !overlay.View.Active, "the hint closed again");

        await using var again = await game.StartAgainAsync();
        await again.RunUntilAsync(() => again.IsInLobby, "the lobby after the restart");
        OpenPreBattle(again);
        // Absence needs time to be proved: a hint that was going to open gets two seconds to do so
        // before the check.
        again.RunSeconds(2);
        Assert.False(Overlay(again).View.Active);
    }
}
