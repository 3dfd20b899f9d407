using Platform.Input;
using Platform.Logging;
using Platform.Loop;
using Platform.Rendering;
using Platform.UI;
using UI.Windows;

namespace Desktop;

/// <summary>
/// A start the game cannot make, told in the error window: a player who opened the game from the desktop sees no
/// terminal. Either of its buttons, Escape or the window's close button ends the game.
/// </summary>
internal static class StartFailureScreen
{
    // Long enough for the window's appear animation to finish before a smoke run takes its picture.
    private const double SmokeSeconds = 1.5;

    public static void Show(DesktopHost host, Func<SystemLanguage, string> text, string? smokePath)
    {
        var loop = host.Loop;
        var language = SystemLanguages.FromEnvironment();
        UI.GamePictures.Install();
        using var fonts = new RaylibUiFonts(BaseLocals.Codepoints(language));
        using var painter = new RaylibUiPainter(fonts, Path.Combine(AppContext.BaseDirectory, "content"));
        var canvas = new UiCanvas();
        new UiCanvasLayer(canvas, painter, () => loop.Input).Attach(loop);
        var windows = new WindowsService(canvas, new UiTime(loop.Frames, loop.Time), new CodeWindowTemplateSource(), () => null, language, host.Quit);
        windows.Init(new WindowsService.Model());
        windows.ToggleError(text(language), host.Quit);
        windows.ErrorWindow.SetButtonText(BaseLocals.CloseButton(language));
        host.Run(() =>
        {
            if (loop.Input.WasPressed(Key.Escape))
                host.Quit();
            if (smokePath == null || loop.Clock.RealTime < SmokeSeconds)
                return;
            loop.Renderer.TakeScreenshot(Path.GetFullPath(smokePath));
            Log.Info($"[Desktop] Smoke screenshot saved to {smokePath}");
            host.Quit();
        });
    }
}
