using System.Numerics;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;

namespace Tutorial;

/// <summary>Draws the tutorial panels over the battle: fader bars, the countdown, the next gesture's message and the result bursts.</summary>
/// <remarks>Drawing only reads the panels' state.</remarks>
public sealed class TutorialPanelsView : Component, IOverlayDrawer
{
    private static readonly Rgba Bar = Rgba.FromBytes(10, 10, 18);
    private static readonly Rgba Success = Rgba.FromBytes(90, 230, 120);
    private static readonly Rgba Failure = Rgba.FromBytes(240, 70, 70);

    public TutorialBattleController? Controller { get; set; }

    public void DrawOverlay(IRenderer renderer)
    {
        if (Controller == null)
            return;
        var screen = renderer.Size;
        var scale = screen.Y / 1080f;
        DrawFader(renderer, screen, scale);
        DrawCountDown(renderer, screen, scale);
        DrawMessage(renderer, screen, scale);
        DrawResult(renderer, screen, scale);
    }

    private void DrawFader(IRenderer renderer, Vector2 screen, float scale)
    {
        if (Controller!.TutorialGameFaderPanel is not { } fader)
            return;
        var height = fader.FaderHeight * scale;
        // A bar at its full height is out of sight: the visible part is what it has slid in.
        var top = height - fader.UpFaderY * scale;
        var bottom = height + fader.DownFaderY * scale;
        if (top > 0.5f)
            renderer.DrawRectangle(new RectF(0, 0, screen.X, top), Bar.WithAlpha(0.85f));
        if (bottom > 0.5f)
            renderer.DrawRectangle(new RectF(0, screen.Y - bottom, screen.X, bottom), Bar.WithAlpha(0.85f));
    }

    private void DrawCountDown(IRenderer renderer, Vector2 screen, float scale)
    {
        if (Controller!.CountDownView is not { Alpha: > 0.01f } panel || panel.CountDownText.Length == 0)
            return;
        Centered(renderer, panel.CountDownText, new Vector2(screen.X / 2f, screen.Y * 0.22f), 56f * scale, Rgba.White.WithAlpha(panel.Alpha));
    }

    private void DrawMessage(IRenderer renderer, Vector2 screen, float scale)
    {
        if (Controller!.MessagePanelView is not { Alpha: > 0.01f } panel || panel.MessageText.Length == 0)
            return;
        var size = 40f * scale;
        var width = renderer.MeasureText(panel.MessageText, size).X;
        // A caption in the bottom band, where the fader's bar slides in: higher up it sat on the dancer's head.
        var top = MessageTop(screen.Y, scale);
        var box = new RectF((screen.X - width) / 2f - 24f * scale, top - 12f * scale, width + 48f * scale, size + 24f * scale);
        renderer.DrawRectangle(box, Bar.WithAlpha(0.75f * panel.Alpha));
        renderer.DrawText(panel.MessageText, new Vector2((screen.X - width) / 2f, top), size, Rgba.White.WithAlpha(panel.Alpha));
    }

    /// <summary>The message text's top: its box ends just above the screen's bottom edge.</summary>
    public static float MessageTop(float screenHeight, float scale) => screenHeight - (40f + 12f + 10f) * scale;

    private void DrawResult(IRenderer renderer, Vector2 screen, float scale)
    {
        if (Controller!.GesturePanelView is not { } panel)
            return;
        var center = new Vector2(screen.X / 2f, screen.Y * 0.4f);
        if (panel.SuccessEffect > 0.01f)
            renderer.DrawCircle(center, (60f + 90f * (1f - panel.SuccessEffect)) * scale, Success.WithAlpha(0.5f * panel.SuccessEffect));
        if (panel.FailureEffect > 0.01f)
            renderer.DrawCircle(center, (60f + 90f * (1f - panel.FailureEffect)) * scale, Failure.WithAlpha(0.5f * panel.FailureEffect));
    }

    private static void Centered(IRenderer renderer, string text, Vector2 center, float size, Rgba color)
    {
        var width = renderer.MeasureText(text, size).X;
        var at = new Vector2(center.X - width / 2f, center.Y - size / 2f);
        renderer.DrawText(text, at + new Vector2(2f, 2f), size, Rgba.Black.WithAlpha(0.6f * color.A));
        renderer.DrawText(text, at, size, color);
    }
}
