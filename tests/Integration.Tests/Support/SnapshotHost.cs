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

    /// <summary>Names another window size for the pictures ("1024x768"), to look at them as a smaller screen shows them.</summary>
    public const string SizeVariable = "SOLO_SNAPSHOT_SIZE";

    public SnapshotHost(string title, int width = 1280, int height = 720)
    {
        (width, height) = SizeFrom(Environment.GetEnvironmentVariable(SizeVariable), width, height);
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

    private static (int Width, int Height) SizeFrom(string? text, int width, int height)
    {
        if (string.IsNullOrEmpty(text))
            return (width, height);
        return text.Split('x') is [var w, var h] && int.TryParse(w, out var x) && int.TryParse(h, out var y) && x > 0 && y > 0
            ? (x, y)
            : throw new InvalidOperationException($"{SizeVariable} is \"{text}\": give a size as WIDTHxHEIGHT, for example 1024x768.");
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
