using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Loop;

/// <summary>The loop without a window: scripted input, a renderer that draws nothing and hand-stepped frames.</summary>
public sealed class HeadlessHost
{
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public HeadlessHost(SceneRegistry? scenes = null, DateTimeOffset? start = null)
    {
        Loop = new GameLoop(Input, Renderer, start ?? DefaultStart, scenes);
    }

    public GameLoop Loop { get; }

    public ScriptedInput Input { get; } = new();

    public HeadlessRenderer Renderer { get; } = new();

    public SceneManager Scenes => Loop.Scenes;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void RunFrames(int frames, float deltaTime = 1f / 60)
    {
        for (var i = 0; i < frames; i++)
            Loop.RunFrame(deltaTime);
    }

    /// <summary>Runs whole frames of <paramref name="deltaTime"/> covering <paramref name="seconds"/> (rounded to the nearest frame).</summary>
    public void RunSeconds(double seconds, float deltaTime = 1f / 60) =>
        RunFrames((int)Math.Round(seconds / deltaTime), deltaTime);

    /// <summary>Runs frames until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float deltaTime = 1f / 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Loop.RunFrame(deltaTime);
        }
        return condition();
    }
}
