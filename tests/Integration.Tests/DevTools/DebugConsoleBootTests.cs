/*
 * Boots the game in Develop or Production and checks the debug console from the outside, through
 * taps, the overlay's controls and the corner notification. Taps feeds the host's input and runs
 * the loop between taps, so the trigger sees them spread over play time. The console and overlay
 * objects are fetched once and used again after a reload, which is how the first test shows that
 * they follow the new boot's services.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Sdk;
using Platform.UI;

namespace Tests.Integration.DevTools;

/// <summary>The debug console and its corner trigger in a booted game: there in Develop, absent in Production.</summary>
public class DebugConsoleBootTests
{
    /// <summary>Taps near the screen's bottom-left corner through the loop's pointer input, a tenth of a second apart.</summary>
    private static void Taps(BootHarness game, int count)
    {
        var canvas = game.Game.Canvas;
        // The corner is worked out in canvas units and multiplied by the scale to get the screen
        // position the input expects: at a scale of 2, the 12 units from the left become 24.
        var corner = new Vector2(12, canvas.RootRect.Height - 12) * canvas.Scale;
        for (var i = 0; i < count; i++)
        {
            game.Host.Input.Tap(corner);
            game.RunSeconds(0.1);
        }
        game.RunSeconds(0.4);
    }

    [Fact]
    public async Task In_develop_a_burst_on_the_corner_opens_the_options_whose_game_data_follows_each_boot()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var console = game.Root.DebugConsole!;
        var overlay = (DebugConsoleOverlay)game.Game.Canvas.Root.Find(nameof(DebugConsoleOverlay))!;

        // Four taps are one short of the burst and must leave the console closed.
        Taps(game, 4);
        Assert.False(console.IsVisible);
        Taps(game, 5);

        Assert.True(console.IsVisible);
        Assert.Equal(DebugConsoleTab.Options, console.Tab);
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Equal($"UserId: {game.Root.User!.Id}  (private)", overlay.Labels["UserId"].Text);
        // Switched on in this boot so that the return to off after the reload can be seen.
        overlay.Switches["PerfectShotMode"].Set(true);
        Assert.True(game.Root.CheatService!.PerfectShotMode.Value);
        // Closed before the reload, so the later burst has to open the options afresh.
        overlay.CloseButton.Click();

        var before = game.Root.CheatService;
        var boots = game.Root.BootCount;
        game.Root.ReloadGame();
        await game.RunUntilAsync(() => game.IsInLobby && game.Root.BootCount == boots + 1, "the restarted lobby");

        // A reload builds a new CheatService. The console kept from before must now read from that
        // one, so its perfect-shot entry is off again although it was switched on earlier.
        Assert.NotSame(before, game.Root.CheatService);
        Assert.Equal(["UserId", "Server", "Content", "CDN", "Version"], console.InfoEntries.Select(e => e.Name));
        // Index 1 is the "Server" entry, by the order asserted just above. Value is a call, so the
        // text is fetched at this moment.
        Assert.EndsWith(" Develop", console.InfoEntries[1].Value(), StringComparison.Ordinal);
        Assert.False(console.OptionEntries.Single(e => e.Name == "PerfectShotMode").IsOn);
        Taps(game, 5);
        Assert.False(overlay.Switches["PerfectShotMode"].IsOn.CurrentValue);
    }

    [Fact]
    public async Task In_develop_an_error_flashes_the_corner_notification_for_two_seconds_of_play()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var notification = game.Root.DebugTriggerView!.Notification!;
        // Longer than the two seconds a notification lasts, so one raised during the boot has gone
        // before the test logs its own.
        game.RunSeconds(2.5);
        Assert.False(notification.Active);

        Log.Error("[DebugConsoleBootTests] a deliberate error");
        game.RunSeconds(0.1);
        Assert.True(notification.Active);
        // The checks fall 0.1, 1.9 and 2.2 seconds after the error, which brackets the two-second
        // limit from both sides.
        game.RunSeconds(1.8);
        Assert.True(notification.Active);
        game.RunSeconds(0.3);
        Assert.False(notification.Active);
    }

    [Fact]
    public async Task In_production_there_is_no_console_and_no_trigger_but_the_cheat_service_still_carries_the_user_id()
    {
        await using var game = await BootHarness.StartAsync(environment: NetworkSettings.EnvironmentType.Production);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

        // Both the root's references and the canvas tree are searched, so a console that was built
        // but not exposed would be noticed as well.
        Assert.Null(game.Root.DebugConsole);
        Assert.Null(game.Root.DebugTriggerView);
        Assert.Null(game.Game.Canvas.Root.Find(nameof(DebugConsoleOverlay)));
        Assert.Null(game.Game.Canvas.Root.Find("DebugTrigger"));
        Assert.Equal(game.Root.User!.Id, game.Root.CheatService!.UserId);
        Assert.Equal(0, game.Root.CheatService.GetErrorCount());
    }
}
