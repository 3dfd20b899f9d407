using Platform.Sdk;

namespace Tests.Integration;

/// <summary>
/// A picture of the debug console's options tab in a real Develop window, opened by a burst of taps on the hidden
/// corner trigger. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb).
/// </summary>
public class DevConsoleSnapshots
{
    [SnapshotFact]
    public void The_debug_console_options_tab_is_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Debug console snapshot");
        await game.PastTutorialAsync();
        await game.RunSecondsAsync(1);
        var trigger = game.Root.DebugTriggerView!.Trigger!;
        for (var i = 0; i < 5; i++)
        {
            Assert.True(trigger.Click());
            await game.RunSecondsAsync(0.1);
        }
        await game.RunSecondsAsync(0.5);

        var console = game.Root.DebugConsole!;
        Assert.True(console.IsVisible);
        Assert.Equal(DebugConsoleTab.Options, console.Tab);
        SoloBattleSnapshots.Save(game.Host, folder, "dev-console.png");
    }
}
