using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Loop;

/// <summary>The loop in a Raylib window at the window's frame rate, until the window closes or <see cref="Quit"/>.</summary>
public sealed class DesktopHost : IDisposable
{
    private readonly RaylibWindow _window;
    private readonly RaylibRenderer _renderer;
    // Set from signal threads too.
    private volatile bool _quit;

    public DesktopHost(string title, int width = 1280, int height = 720, int fps = 60, SceneRegistry? scenes = null)
    {
        _window = new RaylibWindow(width, height, title, fps);
        _renderer = new RaylibRenderer();
        Loop = new GameLoop(new RaylibInput(), _renderer, TimeProvider.System.GetUtcNow(), scenes);
    }

    public GameLoop Loop { get; }

    /// <summary>Ends the run after the current frame; callable from any thread.</summary>
    public void Quit() => _quit = true;

    /// <summary>Runs frames; <paramref name="afterFrame"/> sees each finished frame (e.g. to take a screenshot).</summary>
    public void Run(Action? afterFrame = null)
    {
        while (!_quit && !_window.CloseRequested)
        {
            Loop.ApplicationPaused = _window.Minimized;
            Loop.RunFrame(_window.FrameTime);
            afterFrame?.Invoke();
        }
        // Window close, Escape and the game's own quit all end here.
        Loop.PauseForQuit();
    }

    public void Dispose()
    {
        // Components release what they loaded while the window and the audio device still exist.
        Loop.Scenes.UnloadAll();
        Loop.Tweens.KillAll();
        Loop.Pipeline.ReleaseTargets();
        _renderer.Dispose();
        _window.Dispose();
    }
}
