using Platform.Loop;
using Platform.Scenes;

namespace Tests.legacy.lines;

/// <summary>A hand-built scene on a headless loop at 64 frames a second, unloaded (and its singletons with it) on dispose.</summary>
internal sealed class MiniScene : IDisposable
{
    public const float Frame = 1f / 64;

    private static int _next;

    public MiniScene(Action<Scene> build)
    {
        Name = "mini-" + Interlocked.Increment(ref _next);
        Host.Scenes.Registry.Register(Name, scene => build(scene));
        Host.Scenes.LoadScene(Name);
        Host.RunFrames(1, Frame);
    }

    public string Name { get; }

    public HeadlessHost Host { get; } = new();

    public LogRecorder Log { get; } = new();

    public Scene Scene => Host.Scenes.GetScene(Name)!;

    public void Run(int frames) => Host.RunFrames(frames, Frame);

    public void RunSeconds(double seconds) => Run((int)Math.Round(seconds / Frame));

    public void Dispose()
    {
        Host.Scenes.UnloadAll();
        Log.Dispose();
    }
}
