/*
 * Checks three small pieces of application plumbing: the switch for the engine console, the pause
 * stream and the battle camera setup. The console test changes a static switch on Log, so the
 * class belongs to a collection that does not run in parallel with others, and the test turns the
 * switch back on when it ends.
 */
using Platform.Loop;
using Platform.Logging;
using Platform.Scenes;
using R3;
using Support;

namespace Tests.core;

[Collection(EngineConsoleCollection.Name)]
public class AppWatchersTests
{
    private sealed class ListSink : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(LogLevel level, string line) => Lines.Add(line);
    }

    [Theory]
    [InlineData(NetworkSettings.EnvironmentType.Develop, true)]
    [InlineData(NetworkSettings.EnvironmentType.Production, false)]
    public void The_engine_console_writes_only_in_the_develop_environment(NetworkSettings.EnvironmentType environment, bool written)
    {
        var inner = new ListSink();
        var console = new EngineConsoleSink(inner);
        var manager = new SceneObject("log").AddComponent<LogManager>();
        try
        {
            var group = manager.Init(new LogManager.Model(new NetworkSettings(environment, "http://127.0.0.1:1")));
            // Disposed before the write, so the test shows that the setting made by Init outlives
            // its group.
            group.Dispose();
            console.Write(LogLevel.Error, "[Test] Unable to do it.");

            Assert.Equal(written, inner.Lines.Count == 1);
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the production case would leave the
            // console off for later tests.
            Log.EngineConsoleEnabled = true;
        }
    }

    [Fact]
    public void The_pause_stream_reaches_current_subscribers_only()
    {
        var host = new HeadlessHost();
        var watcher = host.Scenes.Persistent.CreateObject("app").AddComponent<AppStateWatcher>();
        var early = new List<bool>();
        watcher.ObservePause.SafeSubscribe(early.Add);

        // The early subscriber hears true in this frame. The late one joins afterwards and gets no
        // replay, and the second paused frame brings no change, so its first value is the false
        // that follows.
        host.Loop.ApplicationPaused = true;
        host.RunFrames(1);
        var late = new List<bool>();
        watcher.ObservePause.SafeSubscribe(late.Add);
        host.RunFrames(1);
        host.Loop.ApplicationPaused = false;
        host.RunFrames(1);

        Assert.Equal([true, false], early);
        Assert.Equal([false], late);
    }

    [Fact]
    public void The_camera_stack_refuses_a_missing_camera()
    {
        var stack = new SceneObject("stack").AddComponent<RootCameraStack>();
        stack.Init(new RootCameraStack.Model());
        // A real camera is accepted first, so the exception below comes from the null argument and
        // not from the setup.
        stack.SetupBattleCamera(new SceneObject("cam").AddComponent<Camera>());
        Assert.Throws<ArgumentNullException>(() => stack.SetupBattleCamera(null!));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineConsoleCollection
{
    public const string Name = "Engine console switch";
}
