/*
 * Drives the support desk overlay in a real window and saves a picture of it. Draw gets the output
 * folder from WindowedGame.SaveSnapshots, stores one request, sends a second through the overlay's
 * own input and button, and takes the screenshot once the list holds the new text. It steps the
 * loop by hand, after Start and again after the click, before it reads the outcome of either.
 */
using Platform.Loop;
using Platform.Sdk;
using Platform.UI;

namespace Tests.Integration;

/// <summary>
/// A picture of the support desk's overlay in a real window, opened on the help centre with two requests stored.
/// Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb, see scripts/smoke.sh).
/// </summary>
public class SupportDeskSnapshot
{
    [SnapshotFact]
    public void The_support_desk_overlay_is_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(Draw);
    }

    private static Task Draw(string folder)
    {
        using var host = new DesktopHost("Support desk snapshot", 1280, 720, fps: 0);
        var canvas = new UiCanvas();
        // Disposal runs in reverse order, so the painter and the fonts go before the window whose
        // GL context they need.
        using var fonts = new RaylibUiFonts();
        using var painter = new RaylibUiPainter(fonts, Path.Combine(AppContext.BaseDirectory, "content"));
        new UiCanvasLayer(canvas, painter, () => host.Loop.Input).Attach(host.Loop);
        using var data = new TempFolder();
        var desk = new SupportDeskSdk(data.Path);
        desk.Overlay.Attach(canvas.Root, UI.Windows.WindowsService.SupportDeskLayer);
        desk.Start(host.Loop.Frames);
        for (var i = 0; i < 10; i++)
            host.Loop.RunFrame(1f / 60);
        Assert.Equal(SupportDeskStatus.Initialized, desk.Status);

        desk.SupportProvider!.Store([new SupportRequest("r1", "My stamina did not refill overnight", 1, true, 2)]);
        desk.ShowHelpCenter();
        desk.Overlay.Input.SetText("The song stutters on level 3");
        desk.Overlay.SendButton.Click();
        // Half a second of loop time lets the sent request reach the list before it is read and
        // pictured.
        for (var i = 0; i < 30; i++)
            host.Loop.RunFrame(1f / 60);

        Assert.Contains("The song stutters on level 3", desk.Overlay.RequestsText, StringComparison.Ordinal);
        var path = Path.GetFullPath(Path.Combine(folder, "support-desk.png"));
        host.Loop.Renderer.TakeScreenshot(path);
        Assert.True(File.Exists(path), $"No picture at {path}");
        return Task.CompletedTask;
    }
}
