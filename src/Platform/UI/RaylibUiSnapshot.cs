using Platform.Rendering;
using Raylib_cs;

namespace Platform.UI;

/// <summary>Draws a canvas in its own window for a few frames and saves the last one as a PNG (for checks under Xvfb).</summary>
public static class RaylibUiSnapshot
{
    public static void Render(UiCanvas canvas, int width, int height, string path, int frames, Action<int>? beforeFrame = null, IEnumerable<int>? codepoints = null)
    {
        using var window = new RaylibWindow(width, height, "UI snapshot");
        using var fonts = new RaylibUiFonts(codepoints);
        using var painter = new RaylibUiPainter(fonts);
        for (var frame = 0; frame < frames; frame++)
        {
            beforeFrame?.Invoke(frame);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 26, 38, 255));
            canvas.Draw(painter);
            Raylib.EndDrawing();
        }
        RaylibWindow.TakeScreenshot(path);
    }
}
