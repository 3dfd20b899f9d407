using Raylib_cs;

namespace Platform.Rendering;

/// <summary>The desktop window: owns Raylib's window and its lifetime.</summary>
public sealed class RaylibWindow : IDisposable
{
    /// <exception cref="WindowUnavailableException">There is no display, or the window could not be opened on it.</exception>
    public RaylibWindow(int width, int height, string title, int targetFps = 60)
    {
        // Raylib goes on after a failed start and crashes in it: refuse before and check after. Our own connection
        // stays open until the window has its own, so the server cannot start over (and drop it) in between.
        using var display = HoldDisplay(out var reason) ?? throw new WindowUnavailableException(reason!);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("the display refused to open it");
        // Escape belongs to the game: the start scene decides when it quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
    }

    /// <summary>Why no window can open here, found before trying; null when the display answers (or the system needs none).</summary>
    /// <remarks>Raylib's window system on Linux is X11: it needs DISPLAY, and crashes inside its start when that display does not answer.</remarks>
    public static string? MissingDisplay()
    {
        using var display = HoldDisplay(out var reason);
        return display == null ? reason : null;
    }

    // A display that refuses for longer than this is not there.
    private static readonly TimeSpan DisplayPatience = TimeSpan.FromSeconds(2);

    private static IDisposable? HoldDisplay(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux())
            return NoHold.Instance;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "there is no display (DISPLAY is not set)";
            return null;
        }
        var held = X11Probe.Open(DisplayPatience);
        if (held == null)
            reason = $"the display {display} does not answer";
        return held;
    }

    private sealed class NoHold : IDisposable
    {
        public static readonly NoHold Instance = new();

        public void Dispose()
        {
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>A minimised window stands for an application sent to the background.</summary>
    public bool Minimized => Raylib.IsWindowMinimized();

    /// <summary>Seconds the last frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public static void SetTargetFps(int fps) => Raylib.SetTargetFPS(fps);

    /// <summary>Saves the last drawn frame as a PNG at any path (Raylib's own screenshot ignores folders).</summary>
    public static void TakeScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (!Raylib.ExportImage(image, path))
                throw new IOException($"Unable to write the screenshot '{path}'.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
