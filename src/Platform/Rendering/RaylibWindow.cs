using Raylib_cs;

namespace Platform.Rendering;

/// <summary>The desktop window: owns Raylib's window and its lifetime.</summary>
public sealed class RaylibWindow : IDisposable
{
    public RaylibWindow(int width, int height, string title, int targetFps = 60)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        // Escape belongs to the game: the start scene decides when it quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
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
