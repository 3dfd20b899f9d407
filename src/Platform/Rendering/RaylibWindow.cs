using System.Numerics;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>The desktop window: owns Raylib's window and its lifetime.</summary>
public sealed class RaylibWindow : IDisposable
{
    public RaylibWindow(int width, int height, string title)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public float FrameTime => Raylib.GetFrameTime();

    public void DrawStartFrame(string text, float time)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 26, 38, 255));
        var camera = new Camera3D(new Vector3(4, 3, 4), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Raylib.DrawGrid(10, 1);
        var spin = new Vector3(MathF.Sin(time), 0, MathF.Cos(time));
        Raylib.DrawCube(Vector3.UnitY * 0.5f, 1, 1, 1, new Color(230, 90, 120, 255));
        Raylib.DrawCubeWires(Vector3.UnitY * 0.5f + spin * 0.01f, 1.02f, 1.02f, 1.02f, Color.White);
        Raylib.EndMode3D();
        Raylib.DrawText(text, 20, 20, 24, Color.RayWhite);
        Raylib.EndDrawing();
    }

    /// <summary>Saves the last drawn frame as a PNG at any path (Raylib's own screenshot ignores folders).</summary>
    public void TakeScreenshot(string path)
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
