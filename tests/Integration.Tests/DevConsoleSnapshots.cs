using System.Numerics;
using Platform.Sdk;
using Platform.UI;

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
        // Five quick taps near the screen's bottom-left corner, through the canvas's pointer path.
        var canvas = game.Windows.Canvas;
        var corner = new Vector2(12, canvas.RootRect.Height - 12);
        for (var i = 0; i < 5; i++)
        {
            canvas.Update(UiInputSnapshot.Press(corner * canvas.Scale), canvas.ScreenSize);
            canvas.Update(UiInputSnapshot.Release(corner * canvas.Scale), canvas.ScreenSize);
            await game.RunSecondsAsync(0.1);
        }
        await game.RunSecondsAsync(0.5);

        var console = game.Root.DebugConsole!;
        Assert.True(console.IsVisible);
        Assert.Equal(DebugConsoleTab.Options, console.Tab);
        SoloBattleSnapshots.Save(game.Host, folder, "dev-console.png");
    }
}
