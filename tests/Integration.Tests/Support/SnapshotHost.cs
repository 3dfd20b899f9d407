using Platform.Loop;
using Platform.UI;

namespace Tests.Integration;

/// <summary>
/// The loop a snapshot test runs on: a real window when SOLO_SNAPSHOTS names a picture folder (under Xvfb), else a
/// headless loop whose painter measures with the window's font widths, so every test run checks the layouts.
/// </summary>
public sealed class SnapshotHost : IDisposable
{
    private readonly DesktopHost? _desktop;
    private readonly RaylibUiFonts? _fonts;

    public SnapshotHost(string title, int width = 1280, int height = 720)
    {
        // SNAPSHOT_SIZE=1024x768 takes the pictures at another window size, to look at them as such a player sees them.
        if (Environment.GetEnvironmentVariable("SNAPSHOT_SIZE")?.Split('x') is [var w, var h] && int.TryParse(w, out var asked) && int.TryParse(h, out var askedHeight)
            && asked > 0 && askedHeight > 0)
        {
            (width, height) = (asked, askedHeight);
        }
        if (Windowed)
        {
            // No frame-rate cap: the loop's time is stepped by hand, so a cap only adds waiting.
            _desktop = new DesktopHost(title, width, height, fps: 0);
            Loop = _desktop.Loop;
            // Fonts load into the window's GL context, so only once the window exists.
            _fonts = new RaylibUiFonts();
            Painter = new RaylibUiPainter(_fonts, BootHarness.ContentRoot);
        }
        else
        {
            Loop = new HeadlessHost(start: DateTimeOffset.UtcNow).Loop;
            Painter = new HeadlessUiPainter(width, height) { Metrics = UiFontMetrics.TryLoad() };
        }
    }

    /// <summary>True when the pictures are wanted: the tests then draw in a real window.</summary>
    public static bool Windowed => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(SoloBattleSnapshots.FolderVariable));

    public GameLoop Loop { get; }

    public IUiPainter Painter { get; }

    public void Dispose()
    {
        if (_desktop == null)
        {
            Loop.Scenes.UnloadAll();
            Loop.Tweens.KillAll();
            return;
        }
        (Painter as IDisposable)?.Dispose();
        _fonts?.Dispose();
        _desktop.Dispose();
    }
}
